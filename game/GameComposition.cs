using Floeshot.Game.Bot;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.Promo;
using Floeshot.Game.Screens;
using Floeshot.Game.Showcase;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game;

/// <summary>
/// The game put together, in one place: the scenes in build order and the concrete pieces each
/// one is built of, in the order they are made (which is the order they wake and update). The
/// executable makes one and registers its scenes; tests and showcases make their own.
/// </summary>
public sealed class GameComposition
{
    public const string PreloaderScene = "Preloader";
    public const string MainScene = "Main";

    /// <param name="autoplay">A bot plays every main scene built (<c>--autoplay</c>).</param>
    public GameComposition(bool autoplay = false) { Autoplay = autoplay; }

    public bool Autoplay { get; }

    /// <summary>The parts of the main scene built last; none before the first is built.</summary>
    public MainSceneParts? Main { get; private set; }

    /// <summary>The icon the game's window shows, in the sizes the desktop picks from.</summary>
    public IReadOnlyList<WindowIcon> WindowIcons => GameIcon.WindowSizes();

    /// <summary>The two shipped scenes (the preloader first, at build index 0), then every showcase.</summary>
    public void Register(SceneManager scenes)
    {
        scenes.Register(PreloaderScene, BuildPreloader);
        scenes.Register(MainScene, BuildMain);
        foreach (var (name, build) in Showcases.All())
            if (!scenes.HasScene(name)) scenes.Register(name, build);
    }

    /// <summary>
    /// The first scene: one persistent object with the service provider and the shipped services
    /// (connectivity, services SDK, analytics, remote configuration, game services, date and
    /// time, the ad network), and the loading screen under it.
    /// </summary>
    public static void BuildPreloader(Scene scene)
    {
        var services = ServicesBuilder.ForFirstScene().Build();
        services.Loading!.AddComponent<LoadingScreen>();
    }

    /// <summary>
    /// The main scene: the main controller, the tuning data, the bot when asked for, then the
    /// world, the level content, the screens with the debug panel and the desktop keys, the level
    /// play, the session and the promotion download. The main controller gets the session and
    /// the screens it starts.
    /// </summary>
    public void BuildMain(Scene scene)
    {
        var main = new SceneObject("MainController").AddComponent<MainController>();
        new SceneObject("RemoteConfigData").AddComponent<RemoteConfigDataController>();
        var bot = Autoplay ? new SceneObject("AutoplayBot").AddComponent<AutoplayBot>() : null;

        var world = WorldBuilder.Build();
        // The scene is staged behind the loading screen: what the first frames of the menu and
        // the first finishes would otherwise make is made now (every enemy set's first copy with
        // its models, the igloo's burst chunks), and the floes' snow is drawn in its warm-up.
        world.Enemies.ReserveOneOfEach();
        PlatformModels.PrepareIglooBursts();
        IceModels.AddSnowWarmUp();
        var content = LevelContent.Load();
        var screens = GameScreens.Build();
        var cheat = CheatPanel.Build(screens.Switcher.GetComponentInChildren<SelectSkinController>(true),
            screens.Switcher.GetComponentInChildren<SelectIcebergsController>(true));
        var keys = DesktopKeys.Place(screens, cheat.Cheat);
        var level = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks, screens.Rate, screens.Dots);
        screens.Charge.Shooter = level.Shooter;
        keys._pause!._level = level.Level;

        var session = new SceneObject("SessionController").AddComponent<SessionController>();
        session._levelController = level.Level;
        session._icebergs = world.Icebergs;
        session._levels = content.Levels;
        session._weatherController = world.Weather;
        if (content.Levels.Length == 0) Log.Error("GameComposition: no level assets were read; no level can be built.");

        new SceneObject("CrossPromo").AddComponent<CrossPromoDownloader>();

        main._sessionController = session;
        main._uiController = screens.Switcher;
        var parts = new MainSceneParts { World = world, Level = level, Screens = screens, Session = session, Content = content };
        if (bot != null) bot.Parts = parts;
        Main = parts;
    }
}
