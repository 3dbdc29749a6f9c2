/*
 * Plays the real start of the game, from the preloader scene into the main scene, and checks what
 * stands there afterwards: scene, stored score, session, screens, events and log. A test first
 * puts any save file into the FlowWorld's data folder, then calls StartGame, and from then on
 * works through MainController.Instance. The order matters, because the score takes its figures
 * from the store during the start. xUnit builds a new instance of the class for each test, so each
 * has its own FlowWorld, which Dispose takes down.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class MainFlowTests : IDisposable
{
    readonly FlowWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Cuts the preloader's minimum time to 0.1 s, then steps single frames until the controller
    /// reports Started. After 60 frames it returns without failing, so a start that hangs shows up
    /// in the caller's assertions.
    /// </summary>
    void StartGame()
    {
        HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0.1);
        Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
        for (int i = 0; i < 60 && !(MainController.HasInstance && MainController.Instance!.Started); i++) FlowWorld.Frames(1);
    }

    [Fact]
    public void The_game_starts_through_the_preloader_into_the_main_scene_in_order()
    {
        // A stored third level: the score loads it, the session builds it, the menu shows it.
        File.WriteAllText(Path.Combine(_world.DataDir, "LocalSave.json"),
            "{\"format\": 1, \"values\": {\"\u0421urrentLvl\": {\"type\": \"int\", \"value\": 2}}}");
        // The stored key begins with the Cyrillic letter U+0421; with a Latin C the level would
        // read as 0. Levels count from zero, so the stored 2 is the third level.
        StartGame();
        Assert.Equal(GameComposition.MainScene, Engine.Scenes.ActiveScene.Name);
        var main = MainController.Instance!;
        var parts = _world.Game.Main!;
        // The first frame ran the whole sequence: audio, the score from the store, the session
        // (which reads the score) with its level, then the screens with the main menu.
        Assert.NotNull(Velmora.Audio.LocalizationManager.storage);
        Assert.Equal(2, main.ScoreController!.Level.Value);
        Assert.Equal(2, parts.Session.LvlNumber);
        Assert.Equal(2, parts.Level.Level.LvlNumber);
        Assert.True(parts.Screens.Switcher.Find<MainMenuGroup>()!.IsActive);
        Assert.Equal(new[] { "MainMenuGroup", "ScoreCrystalGroup" }, Harness.Screens);
        Assert.True(Haptics.Initialized);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(Harness.InteractiveAtRealSeconds >= 0.1);
        // A loading screen that is gone and one that is merely inactive both pass.
        Assert.False(SceneObject.Find("LoadingScreen")?.ActiveInHierarchy ?? false);

        FlowWorld.Frames(2);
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
        // Raised with no subscriber first, which must not throw.
        main.ChangeColorScoreToWhite();
        int heard = 0;
        Action h = () => heard++;
        MainController.ChangeColorToWhite += h;
        main.ChangeColorScoreToWhite();
        // The event is static, so a handler left on it would outlive this test.
        MainController.ChangeColorToWhite -= h;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_damaged_save_still_starts_the_game_and_is_replaced_by_a_good_file()
    {
        var path = Path.Combine(_world.DataDir, "LocalSave.json");
        // The text breaks off inside its second key, after one whole entry, and that entry's 77
        // must survive.
        File.WriteAllText(path, "{\"format\": 1, \"values\": {\"GoldenFishScore\": {\"type\": \"int\", \"value\": 77}, \"Be");
        StartGame();
        Assert.Equal(GameComposition.MainScene, Engine.Scenes.ActiveScene.Name);
        Assert.Equal(77, MainController.Instance!.ScoreController!.GoldenFishScore.Value);
        Assert.Equal(1, _world.Logs.Count(LogLevel.Error));
        Assert.Single(Directory.GetFiles(_world.DataDir, "LocalSave.damaged-*.json"));
        // The pause writes the store, so the file must parse as whole JSON again.
        Engine.SimulatePause(true);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(77, (int)doc["values"]!["GoldenFishScore"]!["value"]!);
    }
}
