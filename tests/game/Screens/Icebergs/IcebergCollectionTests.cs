/*
 * Checks the iceberg collection: progress towards the next iceberg, unlocking, the award boxes and
 * the remote list of thresholds. Open builds a CollectionWorld from seeded storage and normally
 * shows the group, after which a test clicks cells or raises the saved total and looks at cells,
 * storage and score. The fixture listens to two static events and records what they raise in
 * _reach and _opened. Cells are indexed from zero, and the one at index 0 is open from the start.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class IcebergCollectionTests : IDisposable
{
    /// <summary>
    /// Set by Open and released in Dispose. It stays null if building the world throws, which is
    /// why Dispose tests for it.
    /// </summary>
    CollectionWorld? _world;
    /// <summary>
    /// Keeps each announcement in order. Tests read the last entry, since building and showing the
    /// collection may already have raised some.
    /// </summary>
    readonly List<(bool Have, bool New)> _reach = new();
    readonly List<int> _opened = new();

    void OnReach(bool have, bool isNew) => _reach.Add((have, isNew));
    void OnOpen(int id, Action? after) => _opened.Add(id);

    public IcebergCollectionTests()
    {
        // Subscribed before a world exists, so that announcements made while it is being built are
        // recorded too.
        SelectIcebergsController.HaveCanOpenIceberg += OnReach;
        SkinIceberg.OpenNewIceberg += OnOpen;
    }

    public void Dispose()
    {
        // Taken off the static events before the world is disposed, so nothing raised during the
        // teardown reaches this finished fixture.
        SelectIcebergsController.HaveCanOpenIceberg -= OnReach;
        SkinIceberg.OpenNewIceberg -= OnOpen;
        _world?.Dispose();
    }

    (CollectionWorld W, IcebergGroup G, SelectIcebergsController C) Open(int saved, Action? seed = null, bool show = true,
        params (string, string)[] remote)
    {
        // Storage is filled from inside the constructor so that the collection can start from it
        // as from a saved game. The extra seed runs after the saved total and may therefore
        // override it.
        _world = new CollectionWorld(() =>
        {
            CollectionWorld.Set(GlobalConstants.SavedPenguins, saved);
            seed?.Invoke();
        }, remote);
        var g = _world.Icebergs();
        if (show) { _world.Ui.ShowGroup<IcebergGroup>(); CollectionWorld.Frames(2); }
        return (_world, g, g._icebergsController!);
    }

    /// <summary>
    /// A missing component counts as inactive. Because parents are included, this can be true only
    /// while the group itself is shown.
    /// </summary>
    static bool Active(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Progress_shows_the_way_to_the_first_locked_iceberg_and_its_threshold_offers_the_unlock()
    {
        var (w, _, c) = Open(99);
        var second = c._scrollObjects[1];
        Assert.Equal("99/100", second._text!.Text);
        Assert.True(second._panelWithCount!.ActiveInHierarchy);
        // 99 saved out of the 100 needed for the first locked iceberg gives 0.99.
        Assert.Equal(0.99f, w.Score.IcebergProgress.Value, 4);
        Assert.False(c._scrollObjects[2]._panelWithCount!.ActiveSelf);   // later cells get the text only
        Assert.Equal("99/550", c._scrollObjects[2]._text!.Text);
        Assert.Equal((false, false), _reach[^1]);
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.HaveUnopenedIceberg));

        w.Score.IncreasePenguinSavedScore(1);   // also while hidden, through the bound total
        // The second flag is true because no stored key yet marks this iceberg as unlockable.
        // Reaching the threshold writes that key, as checked below, and the next test seeds it to
        // get false.
        Assert.Equal((true, true), _reach[^1]);
        Assert.True(Active(second._buttonToCanOpen));
        Assert.False(second._panelWithCount.ActiveSelf);
        Assert.True(CollectionWorld.Has(GlobalConstants.CanBeUnlockedIcebergKey(1)));
        Assert.False(second.IsOpened);
    }

    [Fact]
    public void A_threshold_reached_in_an_earlier_run_is_no_longer_new()
    {
        Open(100, () => CollectionWorld.Set(GlobalConstants.CanBeUnlockedIcebergKey(1), 1));
        Assert.Equal((true, false), _reach[^1]);
    }

    [Theory]
    [InlineData(99, false, false)]
    [InlineData(99, true, false)]
    [InlineData(100, false, true)]
    [InlineData(100, true, true)]
    public void A_locked_iceberg_opens_only_at_its_threshold_whichever_part_of_the_cell_is_tapped(int saved, bool unlockButton, bool opens)
    {
        var (w, _, c) = Open(saved);
        var cell = c._scrollObjects[1];
        if (unlockButton) cell._buttonToCanOpen!.Click(); else cell._selectButton!.Click();
        CollectionWorld.Frames(2);
        Assert.Equal(opens, cell.IsOpened);
        Assert.Equal(opens, CollectionWorld.Has(GlobalConstants.UnlockedIcebergKey(1)));
        // Compares the whole list, so a tap that opened the iceberg twice, or opened another one,
        // would fail as well.
        Assert.Equal(opens ? new[] { 1 } : Array.Empty<int>(), _opened.ToArray());
        Assert.Equal(saved, w.Score.PenguinSavedScore.Value);   // thresholds are totals, not prices
        if (opens) Assert.Equal("100/550", c._scrollObjects[2]._text!.Text);
    }

    [Fact]
    public void Only_the_first_locked_iceberg_can_be_reached_even_with_a_total_past_later_thresholds()
    {
        // 3000 is enough for index 1 at 100 and index 2 at 550 too, yet icebergs open strictly in
        // order and only index 1 may be offered.
        var (_, _, c) = Open(3000);
        var later = c._scrollObjects[3];
        later._selectButton!.Click();
        CollectionWorld.Frames(2);
        Assert.False(later.IsOpened);
        Assert.Empty(_opened);
        Assert.True(Active(c._scrollObjects[1]._buttonToCanOpen));
        Assert.False(Active(later._buttonToCanOpen));
    }

    [Fact]
    public void Unlocking_moves_the_camera_to_the_new_island_and_rebuilds_the_level_there()
    {
        var (w, g, c) = Open(150);
        var world = WorldBuilder.Build();
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, null, world.Camera, world.Fireworks);
        // The level and session are wired by hand to the same score as the collection, so that an
        // unlock click can travel on to the camera and the level rebuild.
        rig.Level._scoreController = w.Score;
        var session = new SceneObject("Session").AddComponent<SessionController>();
        session._levelController = rig.Level;
        int resets = 0;
        session.SessionReseted += () => resets++;
        CollectionWorld.Frames(1);
        rig.Level.Initialize();
        rig.Level.InitializeLvl(content.Levels[2], 2);
        CollectionWorld.Frames(2);
        var before = rig.Level.PlatformsInLvl[^1].Transform.Position;
        // Confirms that the level first stands near the starting island. Without this the position
        // check after the unlock could pass although nothing had moved.
        Assert.InRange(before.X, -40f, 40f);

        c._scrollObjects[1]._buttonToCanOpen!.Click();
        CollectionWorld.Frames(3);
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.ActiveIcebergId));
        Assert.Equal(1, CameraController.IndexCurrentIsland);
        // One unlock must reset the session exactly once.
        Assert.Equal(1, resets);
        var after = rig.Level.PlatformsInLvl[^1].Transform.Position;
        Assert.InRange(after.X - WorldBuilder.IslandPosition(1).X, -40f, 40f);
        Assert.True(world.FinishCameras[1].Enabled);
        Assert.False(world.FinishCameras[0].Enabled);
        Assert.True(c._scrollObjects[1]._selectingImage!.Enabled);
        Assert.False(c._scrollObjects[0]._selectingImage!.Enabled);
        _ = g;
    }

    [Fact]
    public void An_award_box_credits_its_fish_once_in_the_step_that_marks_it_received()
    {
        // The key is stored with the value 0 and the iceberg still counts as open, so it is the
        // presence of the key that matters, not its value.
        var (w, g, c) = Open(0, () => CollectionWorld.Set(GlobalConstants.UnlockedIcebergKey(2), 0));
        var cell = c._scrollObjects[2];
        Assert.True(cell.IsOpened);
        Assert.True(Active(cell._collectAwardButton));
        Assert.True(cell._awardBoxImage!.Enabled);
        int before = w.Score.GoldenFishScore.Value;

        cell._collectAwardButton!.Click();
        // No frame runs between the click and these two checks, so the fish and the received mark
        // must both be written in the click and not at the end of an animation.
        Assert.Equal(before + 350, w.Score.GoldenFishScore.Value);
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.ReceivedAwardKey(2)));
        // Tries again by direct call and by click while the animation may still be running. The
        // stored mark has to turn both away.
        cell.GetAward();
        cell._collectAwardButton.Click();
        Assert.Equal(before + 350, w.Score.GoldenFishScore.Value);

        // closing mid-animation neither loses nor repeats the award
        CollectionWorld.Seconds(0.2f);
        g.Hide();
        CollectionWorld.Seconds(0.5f);
        w.Ui.ShowGroup<IcebergGroup>();
        CollectionWorld.Frames(2);
        Assert.False(cell._awardBoxImage.Enabled);
        Assert.False(Active(cell._collectAwardButton));
        cell.GetAward();
        // Long enough for a credit that was merely delayed to show up. The balance is then
        // compared in the score and in storage.
        CollectionWorld.Seconds(3f);
        Assert.Equal(before + 350, w.Score.GoldenFishScore.Value);
        Assert.Equal(before + 350, StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0));
    }

    [Fact]
    public void A_collected_award_stays_collected_in_the_next_run()
    {
        var (_, _, c) = Open(0, () =>
        {
            CollectionWorld.Set(GlobalConstants.UnlockedIcebergKey(1), 0);
            CollectionWorld.Set(GlobalConstants.ReceivedAwardKey(1), 1);
        });
        var cell = c._scrollObjects[1];
        Assert.True(cell.ReceivedAward);
        Assert.False(cell._awardBoxImage!.Enabled);
        Assert.False(Active(cell._collectAwardButton));
    }

    [Fact]
    public void The_seventh_iceberg_which_the_reward_list_does_not_cover_has_no_award_box()
    {
        var (w, _, c) = Open(0, show: false);
        c.OpenAll_Debug();
        w.Ui.ShowGroup<IcebergGroup>();
        CollectionWorld.Frames(2);
        var seventh = c._scrollObjects[6];
        Assert.True(seventh.IsOpened);
        Assert.False(seventh.HasAward);
        Assert.False(seventh._awardBoxImage!.Enabled);
        Assert.False(Active(seventh._collectAwardButton));
        int before = w.Score.GoldenFishScore.Value;
        // Called directly because the button is inactive. For an index beyond the reward list it
        // must return without paying, storing a mark or logging an error.
        seventh.GetAward();
        CollectionWorld.Seconds(2f);
        Assert.Equal(before, w.Score.GoldenFishScore.Value);
        Assert.False(CollectionWorld.Has(GlobalConstants.ReceivedAwardKey(6)));
        Assert.Equal(0, w.Logs.Count(LogLevel.Error));
        Assert.True(c._scrollObjects[5]._awardBoxImage!.Enabled);   // the sixth still has its box
    }

    [Fact]
    public void With_every_iceberg_open_the_progress_is_full_and_nothing_is_left_to_reach()
    {
        var (w, _, c) = Open(0, show: false);
        c.OpenAll_Debug();
        // The saved total is 0, so this 1 is not a ratio to a threshold but the value used once no
        // locked iceberg remains.
        Assert.Equal(1f, w.Score.IcebergProgress.Value);
        Assert.Equal((false, false), _reach[^1]);
        Assert.Equal(0, CollectionWorld.Get(GlobalConstants.HaveUnopenedIceberg));
        for (int i = 0; i < 7; i++) Assert.True(CollectionWorld.Has(GlobalConstants.UnlockedIcebergKey(i)));
    }

    [Theory]
    [InlineData("0;100")]                         // shorter than the cells
    [InlineData("0;100;x;1400;2500;4000;7000")]   // a piece that is no number
    [InlineData("0;100;-550;1400;2500;4000;7000")] // a negative threshold
    public void Broken_remote_thresholds_fall_back_to_the_built_in_list(string prices)
    {
        var (w, _, c) = Open(99, remote: ("ConfigIcebergPrices", prices));
        // Each row is unusable at index 2: the entry is missing, is not a number or is negative.
        // The 550 can therefore come only from the built-in list.
        Assert.Equal(550, SelectIcebergsController.ThresholdAt(2));
        Assert.Equal("99/550", c._scrollObjects[2]._text!.Text);
        w.Score.IncreasePenguinSavedScore(1);
        Assert.True(Active(c._scrollObjects[1]._buttonToCanOpen));
    }

    [Fact]
    public void Unlocking_reports_the_iceberg_to_analytics()
    {
        var (w, _, c) = Open(100);
        c._scrollObjects[1]._buttonToCanOpen!.Click();
        CollectionWorld.Frames(2);
        // The cell at index 1 is reported as 2, one above its index.
        Assert.True(w.Logs.Contains(LogLevel.Info, "Log event 2"));
    }
}
