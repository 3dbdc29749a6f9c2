using System.Text.Json;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;

namespace Floeshot.Game.Tests.Screens.End;

/// <summary>
/// A headless run with the real services behind the end screens: the store, analytics into a
/// temporary data folder, and rewarded videos from the simulated ad network (quick and reliable).
/// </summary>
sealed class EndWorld : IDisposable
{
    readonly TempFolder _data = new("floeshot-end");
    public string DataDir => _data.Path;
    public LogRecorder Logs { get; } = new();
    public UIController UI { get; }
    public SuccessFinishGroup Success { get; }
    public UnsuccessFinishGroup Failed { get; }
    public SessionController Session { get; }
    public ScoreController Score => MainController.Instance!.ScoreController!;
    public int FinishedCompleted, FinishedLost, Revived;

    public EndWorld(params (string Key, string Value)[] config) : this(0f, config) { }

    /// <param name="failureRate">share of the ad network's loads that fail</param>
    public EndWorld(float failureRate, params (string Key, string Value)[] config)
    {
        Log.ConsoleLevel = LogLevel.Error;
        TestEngine.Start();
        Application.PersistentDataPath = DataDir;
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.1f, FailureRate = failureRate, VideoSeconds = 1f, AutoCloseSeconds = 0.2f };
        TestServices.Builder()
            .RemoteConfig<ScriptedRemoteConfig>(remote => { foreach (var (k, v) in config) remote.Values[k] = v; })
            .Ads<AdsProviderNetwork>()
            .Build();
        TestEngine.Frames(3);
        Velmora.Audio.AudioController.Initialize();
        // Only the score controller is wanted here: given no session and no screens, the main
        // controller brings only that.
        new SceneObject("MainController").AddComponent<MainController>();
        new SceneObject("Config").AddComponent<RemoteConfigDataController>().Initialize();
        Session = new SceneObject("Session").AddComponent<SessionController>();
        Session.SessionFinished += completed => { if (completed) FinishedCompleted++; else FinishedLost++; };
        Session.SessionRevived += () => Revived++;
        TestEngine.Frames(2);

        var root = Ui.Screen("Screens");
        UI = new SceneObject("UI").AddComponent<UIController>();
        Success = Ui.Group<SuccessFinishGroup>(root, "Success", 20);
        Failed = Ui.Group<UnsuccessFinishGroup>(root, "Failed", 20);
        UI.uiGroupElemnts.Add(Success);
        UI.uiGroupElemnts.Add(Failed);
        UI.uiGroupElemnts.Add(IcebergScreen.Build(root, sortingOrder: 30));
        UI.uiGroupElemnts.Add(ShopScreen.Build(root, sortingOrder: 30));
        UI.uiGroupElemnts[2].SceneObject.SetActive(false);
        UI.uiGroupElemnts[3].SceneObject.SetActive(false);
        TestEngine.Frames(1);
        UI.Initialize();
    }

    /// <summary>Waits until the ad network has a video loaded and the provider announces it.</summary>
    public void WaitForVideo()
    {
        for (int i = 0; i < 600 && !(ServiceProvider.Ads?.RVAvailable ?? false); i++) TestEngine.Frames(1);
        if (!(ServiceProvider.Ads?.RVAvailable ?? false)) throw new InvalidOperationException("no rewarded video became available");
    }

    /// <summary>Steps until the video panel has closed and the result has reached the screen.</summary>
    public void WatchVideo(bool toTheEnd)
    {
        var ad = SimulatedAdNetwork.Showing ?? throw new InvalidOperationException("no video is showing");
        if (!toTheEnd)
        {
            TestEngine.Frames(5);
            SimulatedAdNetwork.Close(ad, false);
        }
        for (int i = 0; i < 600 && (SimulatedAdNetwork.IsShowing || ServiceProvider.Ads!.QueuedActions > 0); i++) TestEngine.Frames(1);
        TestEngine.Frames(2);
    }

    /// <summary>Events that reached the sink, as (destination, name, parameters as text).</summary>
    public List<(string Destination, string Name, Dictionary<string, string> Parameters)> Events()
    {
        var list = new List<(string, string, Dictionary<string, string>)>();
        var path = Path.Combine(DataDir, AnalyticsSink.FileName);
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var p = new Dictionary<string, string>();
            foreach (var prop in doc.RootElement.GetProperty("parameters").EnumerateObject()) p[prop.Name] = prop.Value.ToString();
            list.Add((doc.RootElement.GetProperty("destination").GetString()!, doc.RootElement.GetProperty("name").GetString()!, p));
        }
        return list;
    }

    public void Dispose()
    {
        TestEngine.Stop();
        SimulatedAdNetwork.Settings = null;
        Logs.Dispose();
        _data.Dispose();
    }
}
