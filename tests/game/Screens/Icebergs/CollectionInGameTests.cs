/*
 * Takes a skin purchase and an iceberg unlock through the complete headless game and checks that
 * the result reaches the score, storage, the level and analytics. Each test starts a GameRun, lets
 * it settle, credits the score it needs, opens the screen from the main menu and clicks. Game
 * steps run on simulated time, whereas analytics counts are polled through CountSoon.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>The shop and the collection inside the whole game, reached from the main menu.</summary>
public class CollectionInGameTests
{
    [Fact]
    public void A_skin_bought_from_the_main_menu_is_paid_from_the_balance_only_and_reaches_the_cannon()
    {
        using var run = new GameRun();
        GameRun.Seconds(0.5f);
        var ui = run.Parts.Screens.Switcher;
        // 130 fish less the price of 100 leave the 30 that the balance check below expects.
        run.Score.IncreaseGFScore(130, false);
        run.Parts.Screens.Menu.OpenShop();
        GameRun.Seconds(0.3f);
        var shop = ui.Find<ShopGroup>()!;
        Assert.True(shop.IsActive);
        var c = shop._skinController!;
        Assert.Equal(12, c._scrollObjects.Count);
        c._buyNewCharacter!.Click();
        GameRun.Seconds(2f);

        // Which skin is won is not fixed, so its id is read back from storage. Zero is also the
        // default for a missing key and would mean that nothing was won.
        int won = StorageModule.GetValue(GlobalConstants.ActiveSkinId, 0);
        Assert.NotEqual(0, won);
        Assert.Equal(30, run.Score.GoldenFishScore.Value);
        Assert.Equal(0, run.Score.GoldenFishInSession.Value);
        Assert.Equal(PlayerSkinName(won), run.Parts.Level.Player.GetPenguin()?.Name);
        Assert.Equal(1, CountSoon(run, "Unique_Penguin_collected_1"));
        Assert.Equal(1, CountSoon(run, "unique_penguin_1", AnalyticsSink.Attribution));

        shop.Hide();
        GameRun.Seconds(0.4f);
        run.Parts.Screens.Menu.ClickStart();
        GameRun.Seconds(0.2f);
        Assert.True(run.Parts.Screens.SessionScore.IsActive);
        Assert.True(run.Score.GoldenFishInSession.Value >= 0);
    }

    /// <summary>The analytics sink is written once the services are ready, which may take a few frames.</summary>
    static int CountSoon(GameRun run, string name, string destination = AnalyticsSink.Analytics)
    {
        // Limits the wait by the real clock while advancing one game frame per pass. After five
        // seconds it returns 0, so the caller's assertion fails instead of the test hanging.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int n = run.Count(name, destination);
        while (n == 0 && watch.Elapsed.TotalSeconds < 5)
        {
            FlowWorld.Frames(1);
            Thread.Sleep(2);
            n = run.Count(name, destination);
        }
        return n;
    }

    static string PlayerSkinName(int id) => "Penguin " + Floeshot.Game.Level.Models.PenguinModels.Skins[id].Name;

    [Fact]
    public void Unlocking_the_next_iceberg_in_the_game_makes_it_current_and_builds_the_level_there()
    {
        using var run = new GameRun();
        GameRun.Seconds(0.5f);
        // Exactly the threshold of the iceberg at index 1. It is a total to reach, not a price, so
        // it is still 100 at the end.
        run.Score.IncreasePenguinSavedScore(100);
        run.Parts.Screens.Menu.OpenIcebergSceen();
        GameRun.Seconds(0.3f);
        var group = run.Parts.Screens.Switcher.Find<IcebergGroup>()!;
        var cell = group._icebergsController!._scrollObjects[1];
        Assert.True(cell._buttonToCanOpen!.SceneObject.ActiveInHierarchy);
        cell._buttonToCanOpen.Click();
        GameRun.Seconds(0.5f);

        Assert.Equal(1, CameraController.IndexCurrentIsland);
        Assert.True(run.Parts.World.Icebergs[1].IsOpen);
        var finish = run.Parts.Level.Level.PlatformsInLvl[^1];
        Assert.InRange(finish.Transform.Position.X - WorldBuilder.IslandPosition(1).X, -40f, 40f);
        // Event names count icebergs from one, so index 1 is reported as 2.
        Assert.Equal(1, CountSoon(run, "Unlock_Iceberg_2"));
        Assert.Equal(100, run.Score.PenguinSavedScore.Value);
    }
}
