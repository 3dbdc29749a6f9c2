using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests.Screens;

/// <summary>Rewarded videos answered at once with a chosen result.</summary>
sealed class FakeAds : AdsProvider
{
    public bool Ready = true;
    public bool Reward = true;
    public readonly List<string> Placements = new();

    protected override void InitAds()
    {
        _isInitialized = true;
        _rvIsReady = Ready;
    }

    public override void ShowRV(string placement, Action<bool>? onClosed, string? rewardType = null, int? rewardAmount = null)
    {
        Placements.Add(placement);
        onClosed?.Invoke(Reward);
    }
}

/// <summary>A remote configuration whose values the test sets; unnamed parameters give the defaults.</summary>
sealed class ScriptedRemoteConfig : BaseRemoteConfigProvider
{
    public readonly Dictionary<string, string> Values = new();
    public override string? GetParameter(string key) =>
        Values.TryGetValue(key, out var v) && v.Length > 0 ? v : base.GetParameter(key);
}

/// <summary>
/// A headless run with the services placed directly, a temporary save, the tuning controller, a
/// score controller and the screen switcher: what the shop and the collection need around them.
/// </summary>
sealed class CollectionWorld : IDisposable
{
    public string DataDir { get; }
    public LogRecorder Logs { get; } = new();
    public FakeAds Ads { get; }
    public ScoreController Score { get; }
    public UIController Ui { get; }
    public UIRect Root { get; }

    /// <param name="seed">Stored values written before the score controller loads them.</param>
    public CollectionWorld(Action? seed = null, params (string Key, string Value)[] remote)
    {
        Log.ConsoleLevel = LogLevel.Error;
        TestEngine.Start(seed: 7);
        DataDir = Path.Combine(Path.GetTempPath(), "floeshot-collection-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;

        var o = new SceneObject("Services");
        o.SetActive(false);
        var provider = o.AddComponent<ServiceProvider>();
        provider.UtilizePreloaderScene = false;
        o.AddComponent<InternetChecker>().URL = ""; // no probe: online
        o.AddComponent<BaseServicesInitializer>();
        o.AddComponent<AnalyticsProvider>();
        var config = o.AddComponent<ScriptedRemoteConfig>();
        foreach (var (k, v) in remote) config.Values[k] = v;
        o.AddComponent<BaseGameServicesProvider>();
        o.AddComponent<DateTimeModule>();
        Ads = o.AddComponent<FakeAds>();
        o.SetActive(true);
        for (int i = 0; i < 300 && ServiceProvider.Ads == null; i++) TestEngine.Frames(1);
        if (ServiceProvider.Ads == null) throw new InvalidOperationException("the services did not start");

        seed?.Invoke();
        new SceneObject("RemoteConfigData").AddComponent<RemoteConfigDataController>();
        Score = new ScoreController();
        Root = Floeshot.Game.Screens.Ui.Screen("Screens");
        Ui = new SceneObject("UI").AddComponent<UIController>();
        Logs.Clear();
    }

    public ShopGroup Shop()
    {
        var g = ShopScreen.Build(Root, Score);
        Ui.uiGroupElemnts.Add(g);
        g.Initialize();
        return g;
    }

    public IcebergGroup Icebergs()
    {
        var g = IcebergScreen.Build(Root, Score);
        Ui.uiGroupElemnts.Add(g);
        g.Initialize();
        return g;
    }

    public static void Frames(int n) => TestEngine.Frames(n);
    public static void Seconds(float s) => TestEngine.Seconds(s);

    public static void Set(string key, int value) => StorageModule.SetValue(key, value);
    public static bool Has(string key) => StorageModule.HasKey(key);
    public static int Get(string key) => StorageModule.GetValue(key, -99);

    public void Dispose()
    {
        TestEngine.Stop();
        Logs.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
