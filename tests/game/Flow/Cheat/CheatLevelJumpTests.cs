/*
 * Runs the whole game headless, types a level into the cheat panel and follows the jump to the
 * store, the session, the score display and the analytics file.
 */
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class CheatLevelJumpTests : IDisposable
{
    readonly FlowWorld _world = new();

    public void Dispose() => _world.Dispose();

    CheatModule StartGame()
    {
        HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0);
        Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Loading depends on real time as well as frames, so the loop sleeps a little after each
        // step. After 30 seconds it gives up, and the check below fails the test.
        while (!(MainController.HasInstance && MainController.Instance!.Started && SessionController.HasInstance) && watch.Elapsed.TotalSeconds < 30)
        {
            FlowWorld.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(SessionController.HasInstance);
        var layer = SceneObject.Find("CheatLayer");
        Assert.NotNull(layer);
        var panel = layer!.GetComponentInChildren<CheatModule>(true);
        Assert.NotNull(panel);
        return panel!;
    }

    [Theory]
    [InlineData("25", 25)]
    [InlineData("2147483647", CheatModule.MaxLevel)]   // later levels still count up without wrapping
    public void Jumping_stores_the_level_builds_it_and_sends_every_milestone(string input, int level)
    {
        var cheat = StartGame();
        cheat.LevelInput!.Text = input;
        cheat.SendLevelEvent();
        // Gives the jump a few frames to take effect before the level is read back.
        FlowWorld.Frames(5);
        Assert.Equal(level, StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, 0));
        Assert.Equal(level, SessionController.Instance!.LvlNumber);
        Assert.Equal(level, MainController.Instance!.ScoreController!.Level.Value);

        var sent = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(_world.DataDir, AnalyticsSink.FileName)))
            if (line.Contains("\"reach level ")) sent.Add(line);
        // All ten milestones are expected whatever the level, so a jump to 25 sends as many as a
        // jump to the maximum. They must come in the order of ReachLevelMilestones.
        Assert.Equal(10, sent.Count);
        for (int i = 0; i < 10; i++)
            Assert.Contains("\"reach level " + CheatModule.ReachLevelMilestones[i] + "\"", sent[i]);
    }
}
