/*
 * Brings up the engine, then the services, then the stored values, and only then the controllers,
 * so a test finds a world that has already loaded its seed. A test adds a screen by calling Shop
 * or Icebergs, and the static helpers step the engine or reach the store. The engine and the store
 * are static, so one world has to be disposed before the next is made.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;

namespace Floeshot.Game.Tests.Screens;

/// <summary>
/// A headless run with the services placed directly, a temporary save, the tuning controller, a
/// score controller and the screen switcher: what the shop and the collection need around them.
/// </summary>
sealed class CollectionWorld : IDisposable
{
    readonly TempFolder _data = new("floeshot-collection-tests-");
    public string DataDir => _data.Path;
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
        Application.PersistentDataPath = DataDir;

        // A local, because C# does not let a lambda assign a get-only property, even in the
        // constructor.
        FakeAds? ads = null;
        TestServices.Builder()
            .RemoteConfig<ScriptedRemoteConfig>(config => { foreach (var (k, v) in remote) config.Values[k] = v; })
            .Ads(o => ads = o.AddComponent<FakeAds>())
            .Build();
        Ads = ads!;
        // The services need some frames to start. The limit of 300 turns a failed start into a
        // clear exception instead of an endless loop.
        for (int i = 0; i < 300 && ServiceProvider.Ads == null; i++) TestEngine.Frames(1);
        if (ServiceProvider.Ads == null) throw new InvalidOperationException("the services did not start");

        seed?.Invoke();
        new SceneObject("RemoteConfigData").AddComponent<RemoteConfigDataController>();
        Score = new ScoreController();
        Root = Floeshot.Game.Screens.Ui.Screen("Screens");
        Ui = new SceneObject("UI").AddComponent<UIController>();
        Logs.Clear();
    }

    /// <summary>
    /// The group joins the switcher's list so that ShowGroup can reach it, and is initialized here
    /// by hand.
    /// </summary>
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
    /// <summary>
    /// Returns -99 for a missing key, which keeps it apart from a stored 0, the value an unlocked
    /// skin has.
    /// </summary>
    public static int Get(string key) => StorageModule.GetValue(key, -99);

    public void Dispose()
    {
        TestEngine.Stop();
        Logs.Dispose();
        _data.Dispose();
    }
}
