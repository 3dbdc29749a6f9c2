using System.Runtime.CompilerServices;
using Floeshot.Game.Level;
using Floeshot.Game.Promo;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Flow;

/// <summary>
/// Puts every component of the game into the main scene and wires them to each other, and
/// fills the main controller's start steps.
/// </summary>
public static class MainScene
{
    /// <summary>The parts of the main scene built last.</summary>
    public static MainSceneParts? Current { get; private set; }

#pragma warning disable CA2255 // the game assembly wires its own scenes when it is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        MainController.InitializeAudio ??= InitializeAudio;
        MainController.InitializeSession ??= InitializeSession;
        MainController.InitializeScreens ??= InitializeScreens;
        MainController.SessionManualUpdate ??= SessionManualUpdate;
        Engine.Resetting += static () => Current = null;
    }

    /// <summary>Puts the game's own start steps in place (tests that replaced them call this to restore them).</summary>
    public static void InstallStartSteps()
    {
        MainController.InitializeAudio = InitializeAudio;
        MainController.InitializeSession = InitializeSession;
        MainController.InitializeScreens = InitializeScreens;
        MainController.SessionManualUpdate = SessionManualUpdate;
    }

    static void InitializeAudio() => AudioController.Initialize();

    static void InitializeSession(MainController main)
    {
        if (SessionController.HasInstance) SessionController.Instance!.Initialize();
        else Log.Error("MainScene: no session controller in the scene.");
    }

    static void InitializeScreens(MainController main)
    {
        if (!UIController.HasInstance) { Log.Error("MainScene: no screen switcher in the scene."); return; }
        var ui = UIController.Instance!;
        ui.Initialize();
        ui.ShowGroupOnly(typeof(MainMenuGroup));
        // The golden-fish counter is on screen from the start and never hides.
        ui.Find<ScoreCrystalGroup>()?.Show(null);
    }

    static void SessionManualUpdate()
    {
        if (SessionController.HasInstance) SessionController.Instance!.ManualUpdate();
    }

    /// <summary>Builds the world, the level play, the screens and the session into the scene being made.</summary>
    public static MainSceneParts Assemble()
    {
        var world = WorldBuilder.Build();
        var content = LevelContent.Load();
        var screens = GameScreens.Build();
        var cheat = CheatPanel.Build(screens.Switcher.GetComponentInChildren<SelectSkinController>(true),
            screens.Switcher.GetComponentInChildren<SelectIcebergsController>(true));
        DesktopKeys.Place(screens, cheat.Cheat);
        var level = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks, screens.Rate, screens.Dots);

        var session = new SceneObject("SessionController").AddComponent<SessionController>();
        session._levelController = level.Level;
        session._icebergs = world.Icebergs;
        session._levels = content.Levels;
        session._weatherController = world.Weather;
        if (content.Levels.Length == 0) Log.Error("MainScene: no level assets were read; no level can be built.");

        new SceneObject("CrossPromo").AddComponent<CrossPromoDownloader>();

        var parts = new MainSceneParts { World = world, Level = level, Screens = screens, Session = session, Content = content };
        Current = parts;
        return parts;
    }
}
