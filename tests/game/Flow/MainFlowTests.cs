using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class MainFlowTests : IDisposable
{
    readonly FlowWorld _world = new();
    readonly List<string> _steps = new();

    // the game's own start steps, put back afterwards: a test that starts the real game later needs them
    readonly (Action?, Action<MainController>?, Action<MainController>?, Action?) _hooks =
        (MainController.InitializeAudio, MainController.InitializeSession, MainController.InitializeScreens, MainController.SessionManualUpdate);

    public MainFlowTests()
    {
        MainController.InitializeAudio = () => _steps.Add("audio");
        MainController.InitializeSession = m => _steps.Add("session:" + (m.ScoreController != null));
        MainController.InitializeScreens = m => _steps.Add("screens");
        MainController.SessionManualUpdate = () => _steps.Add("update");
    }

    public void Dispose()
    {
        (MainController.InitializeAudio, MainController.InitializeSession, MainController.InitializeScreens, MainController.SessionManualUpdate) = _hooks;
        _world.Dispose();
    }

    void StartGame()
    {
        HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0.1);
        Engine.Scenes.LoadSceneImmediate(GameScenes.PreloaderScene);
        for (int i = 0; i < 60 && !(MainController.HasInstance && MainController.Instance!.Started); i++) FlowWorld.Frames(1);
    }

    [Fact]
    public void The_game_starts_through_the_preloader_into_the_main_scene_in_order()
    {
        StartGame();
        Assert.Equal(GameScenes.MainScene, Engine.Scenes.ActiveScene.Name);
        var main = MainController.Instance!;
        Assert.NotNull(main.ScoreController);
        // Start runs the sequence, then the first per-frame call follows in the same frame.
        Assert.Equal(new[] { "audio", "session:True", "screens", "update" }, _steps);
        Assert.True(Haptics.Initialized);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(Harness.InteractiveAtRealSeconds >= 0.1);
        Assert.False(SceneObject.Find("LoadingScreen")?.ActiveInHierarchy ?? false);

        FlowWorld.Frames(2);
        Assert.Equal(3, _steps.Count(s => s == "update"));
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));

        Engine.Shutdown();
        Assert.True(File.Exists(Path.Combine(_world.DataDir, "LocalSave.json")));
    }

    [Fact]
    public void Rate_and_social_buttons_open_the_store_page_and_send_their_events()
    {
        StartGame();
        var main = MainController.Instance!;
        Application.IsDebugBuild = true;
        main.RateGame();
        Assert.Contains("market://details?id=com.floeshot.game", Application.OpenedLinks);
        main.OpenInstagram();
        main.OpenInstagram();
        main.OpenFacebook();
        int insta = 0;
        foreach (var e in _world.Logs.Entries) if (e.Message == "AnalyticsProvider: SendEvent \"Instagram_Icon_tap\"") insta++;
        Assert.Equal(2, insta);
        Assert.True(_world.Logs.Contains(LogLevel.Info, "AnalyticsProvider: SendEvent \"Facebook_Icon_tap\""));
    }

    [Fact]
    public void The_colour_change_reaches_subscribers_and_is_harmless_without_them()
    {
        StartGame();
        var main = MainController.Instance!;
        main.ChangeColorScoreToWhite();
        int heard = 0;
        Action h = () => heard++;
        MainController.ChangeColorToWhite += h;
        main.ChangeColorScoreToWhite();
        MainController.ChangeColorToWhite -= h;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_damaged_save_still_starts_the_game_and_is_replaced_by_a_good_file()
    {
        var path = Path.Combine(_world.DataDir, "LocalSave.json");
        File.WriteAllText(path, "{\"format\": 1, \"values\": {\"GoldenFishScore\": {\"type\": \"int\", \"value\": 77}, \"Be");
        StartGame();
        Assert.Equal(GameScenes.MainScene, Engine.Scenes.ActiveScene.Name);
        Assert.Equal(77, MainController.Instance!.ScoreController!.GoldenFishScore.Value);
        Assert.Equal(1, _world.Logs.Count(LogLevel.Error));
        Assert.Single(Directory.GetFiles(_world.DataDir, "LocalSave.damaged-*.json"));
        Engine.SimulatePause(true);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(77, (int)doc["values"]!["GoldenFishScore"]!["value"]!);
    }
}
