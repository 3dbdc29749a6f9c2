/*
 * Drives the whole game through its screens and looks for faults a player would notice.
 * ScreenFaultTests searches for controls that react while unseen, uses the debug panel to jump
 * between levels, and checks the iceberg bar and the cue for a held finger. CrossFadeTests samples
 * the alpha of several screens frame by frame and fails when two show together. A test owns one
 * GameRun, and game time passes in its Seconds calls, so the waits between steps decide which part
 * of a fade is examined.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>Faults a player meets on the screens of the whole game: taps on what cannot be seen, a debug jump that strands the game.</summary>
public class ScreenFaultTests
{
    /// <summary>Below this a control is not seen (its drawn alpha, group fades included).</summary>
    const float Seen = 0.1f;

    [Fact]
    public void The_rate_prompts_later_cannot_be_tapped_while_it_is_still_invisible()
    {
        using var run = new GameRun();
        var rate = run.Parts.Screens.Rate;
        rate.ShowOffer(true, null);
        GameRun.Seconds(1.5f);
        var later = rate._laterText!;
        // Guards the test itself: if the option could already be seen at 1.5 s, the tap below
        // would prove nothing about hidden controls.
        Assert.True(later.DrawColor(later.Color).A < Seen, "the later option is meant to be still hidden here");
        GameRun.Tap(later.Rect.Center);
        GameRun.Seconds(0.2f);
        Assert.True(rate.IsShown);
        // Reading with a default of 0 means that a value not yet stored passes as well.
        Assert.Equal(0, StorageModule.GetValue(GlobalConstants.RateLater, 0));

        // once it has faded in, it closes the prompt as before
        GameRun.Seconds(2.5f);
        // About 4.2 s after the offer opened, the same point must now close the prompt and store
        // 1.
        GameRun.Tap(later.Rect.Center);
        GameRun.Seconds(1.5f);
        Assert.False(rate.IsShown);
        Assert.Equal(1, StorageModule.GetValue(GlobalConstants.RateLater, 0));
    }

    [Fact]
    public void No_screen_offers_a_control_that_cannot_be_seen()
    {
        // Set before the game starts. Ads then load in 0.1 s without failing and end by
        // themselves, so they fit into the spans watched below.
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.1f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = 0.2f };
        using var run = new GameRun();
        var ui = run.Parts.Screens.Switcher;
        var faults = new SortedSet<string>();
        // Looks at the controls after every second frame, so one second gives 30 looks. The sorted
        // set keeps a fault once, however many frames it lasts.
        void Watch(float seconds)
        {
            for (int f = 0; f < seconds * 60f; f += 2)
            {
                GameRun.Seconds(2f / 60f);
                foreach (var fault in InvisiblePressables()) faults.Add(fault);
            }
        }

        // Screens are opened and left one after another, with a watch after both steps, so fades
        // in and out are covered. A new screen needs the same pair of steps here to be checked.
        Watch(0.6f);
        ui.ShowGroup<SettingsGroup>(); Watch(0.6f);
        run.Parts.Screens.Settings.ButtonClose(); Watch(0.4f);
        ui.ShowGroup<ShopGroup>(); Watch(0.6f);
        ui.Find<ShopGroup>()!.Hide(null); Watch(0.4f);
        ui.ShowGroup<IcebergGroup>(); Watch(0.6f);
        ui.Find<IcebergGroup>()!.Hide(null); Watch(0.4f);
        // The prompt is watched for 4.5 s because its later option fades in well after the rest.
        run.Parts.Screens.Rate.ShowOffer(true, null); Watch(4.5f);
        run.Parts.Screens.Rate.RateGame(0); Watch(1.5f);
        ui.ShowGroup<QuitConfirmGroup>(); Watch(0.6f);
        ui.Find<QuitConfirmGroup>()!.Stay(); Watch(0.4f);
        var debug = Cheat();
        debug.SceneObject.SetActive(true); Watch(0.4f);
        debug.Hide(); Watch(0.2f);

        // The end screens further down belong to a played level, so a session is started before
        // the level is lost.
        run.Session.StartSession(); Watch(1f);
        run.Score.GoldenFishInSession.Value = 7;
        run.Parts.Level.Level.Lose("Seal"); Watch(11f);       // the revive offer, its countdown, the restart panel
        ui.ShowGroupOnly<SuccessFinishGroup>(); Watch(4f);
        ui.ShowGroupWithFinishAction(typeof(WheelGroup), null); Watch(1f);
        ui.Find<WheelGroup>()!._rollIt!.Click(); Watch(13f);
        ui.Find<WheelGroup>()!.Close(); Watch(0.5f);
        ui.ShowGroupWithFinishAction(typeof(OpenNewIcebergGroup), null); Watch(2f);
        ui.Find<OpenNewIcebergGroup>()!._buttonContinue!.Click(); Watch(3.5f);

        Assert.True(faults.Count == 0, "pressable while unseen: " + string.Join("; ", faults));
    }

    /// <summary>
    /// Every control a tap at its middle would reach, whose own pictures and labels are all
    /// unseen. A clear area covering the whole screen (a menu's play area, a backdrop) is the
    /// screen itself, and the debug panel's corner is hidden by design.
    /// </summary>
    static IEnumerable<string> InvisiblePressables()
    {
        // Layout runs first because the rectangles, the drawn list and the hit test are read right
        // after it. As this is an iterator, it runs when the caller starts its foreach.
        UISystem.Layout();
        var drawn = UISystem.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            // A graphic that takes no taps, or whose group lets them through or is switched off,
            // cannot be pressed and is no fault.
            if (!g.RaycastTarget || !g.GroupBlocksInput || !g.GroupInteractable || !g.IsAlive) continue;
            if (g.Rect.W < 2 || g.Rect.H < 2) continue;
            // A graphic covered at its middle by another is skipped, since the tap would land on
            // the other one.
            if (!ReferenceEquals(UISystem.HitTest(g.Rect.Center), g)) continue;
            var handler = HandlerAbove(g);
            // The nearest handler decides: if it is not interactable the graphic is dropped, even
            // if another handler sits higher up.
            if (handler == null || !((IUIPointerHandler)handler).IsInteractable) continue;
            if (g.Rect.W >= Screen.LogicalWidth - 1 && g.Rect.H >= Screen.LogicalHeight - 1) continue;
            if (handler.GetComponent<CheatZoneDetector>() != null) continue;
            // The whole control is judged, not this graphic alone. A clear tap area with a visible
            // label under the same handler passes, and one with nothing visible is reported by its
            // path.
            if (!AnySeen(drawn, handler.Transform)) yield return Path(handler.Transform);
        }
    }

    /// <summary>
    /// Climbs from the graphic's own object towards the root and returns the first live, enabled
    /// pointer handler. A disabled or destroyed one is passed over and the climb goes on; null
    /// means that no object on the way has one.
    /// </summary>
    static Component? HandlerAbove(UIGraphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is IUIPointerHandler && c.Enabled && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// True as soon as one drawn graphic at or below root has a drawn alpha of at least Seen;
    /// exactly 0.1 counts as visible. Graphics under one unit wide or high are ignored, since they
    /// show nothing a player could aim at.
    /// </summary>
    static bool AnySeen(IReadOnlyList<UIGraphic> drawn, Transform root)
    {
        for (int i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            if (g.Rect.W < 1 || g.Rect.H < 1) continue;
            bool under = false;
            // Climbs from the graphic until it meets root or runs out of parents, so root's own
            // graphic counts too.
            for (var t = g.Transform; t != null && !under; t = t.Parent) under = ReferenceEquals(t, root);
            if (under && g.DrawColor(g.Color).A >= Seen) return true;
        }
        return false;
    }

    /// <summary>
    /// Names are inserted at the front while climbing, so the result reads from the root down, as
    /// in "A/B/C".
    /// </summary>
    static string Path(Transform t)
    {
        var names = new List<string>();
        for (; t != null; t = t.Parent!) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void A_level_jump_made_in_play_leaves_the_game_at_the_menu_ready_to_play_the_level()
    {
        using var run = new GameRun();
        var cheat = Cheat();
        var level = run.Parts.Level.Level;
        run.Session.StartSession();
        GameRun.Seconds(1.5f);

        // The jump takes its level number from this text field, so the text has to be set before
        // the event is sent.
        cheat.LevelInput!.Text = "25";
        cheat.SendLevelEvent();
        GameRun.Seconds(0.6f);
        Assert.True(run.Parts.Screens.Menu.IsActive);
        Assert.False(run.Parts.Screens.SessionScore.IsActive);
        Assert.Equal(25, level.LvlNumber);
        Assert.Equal(0, run.Score.SessionScore.Value);

        // the player plays it as any level: shooting, and a loss that counts
        GameRun.Tap(new Vector2(270, 560));
        GameRun.Seconds(0.5f);
        Assert.True(level.InSession);
        Assert.True(run.Parts.Level.Shooter.CanShoot);
        // The loss must register on the level and also bring up the failed screen, which shows
        // that the jump left the session in working order.
        level.Lose("Seal");
        Assert.True(level.IsLost);
        GameRun.Seconds(0.5f);
        Assert.True(run.Parts.Screens.Failed.IsActive);
    }

    [Theory]
    [InlineData(typeof(SuccessFinishGroup))]
    [InlineData(typeof(ShopGroup))]
    [InlineData(typeof(WheelGroup))]
    public void A_level_jump_on_an_end_screen_plays_the_level_entered(Type screen)
    {
        using var run = new GameRun();
        var cheat = Cheat();
        var ui = run.Parts.Screens.Switcher;
        run.Session.StartSession();
        GameRun.Seconds(1f);
        // Sets up one of three end screens. The shop and the wheel both have a next step waiting
        // for when they close, and the jump must not let that step bring the level-complete screen
        // over the menu.
        if (screen == typeof(SuccessFinishGroup)) ui.ShowGroupOnly<SuccessFinishGroup>();
        else if (screen == typeof(ShopGroup))
        {
            // the shop opened from the level-complete screen's offer, which leads on when it closes
            ui.ShowGroupOnly<SuccessFinishGroup>();
            GameRun.Seconds(0.5f);
            run.Parts.Screens.Success.OnClickOpenNewPenguin();
        }
        else ui.ShowGroupWithFinishAction<WheelGroup>(() => ui.ShowGroupOnly<SuccessFinishGroup>());
        GameRun.Seconds(1f);

        cheat.LevelInput!.Text = "7";
        cheat.SendLevelEvent();
        GameRun.Seconds(1f);
        Assert.True(run.Parts.Screens.Menu.IsActive);
        Assert.False(run.Parts.Screens.Success.IsActive);
        // The running level and the stored number are checked separately, since either could be
        // left at the old level.
        Assert.Equal(7, run.Parts.Level.Level.LvlNumber);
        Assert.Equal(7, StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, 0));

        GameRun.Tap(new Vector2(270, 560));
        GameRun.Seconds(0.5f);
        Assert.True(run.Parts.Level.Level.InSession);
        // Checked again after the start, so that starting play does not move on to a different
        // level.
        Assert.Equal(7, run.Parts.Level.Level.LvlNumber);
    }

    [Theory]
    [InlineData(true)]    // reached in this level
    [InlineData(false)]   // reached before, still waiting to be unlocked
    public void The_next_iceberg_bar_is_full_whenever_an_iceberg_is_within_reach(bool reachedNow)
    {
        using var run = new GameRun();
        var success = run.Parts.Screens.Success;
        // Progress is put at 0.3 so that a full bar at the end can only come from the call that
        // reports an iceberg within reach.
        run.Score.IcebergProgress.Value = 0.3f;
        run.Session.StartSession();
        GameRun.Seconds(1f);
        run.Parts.Screens.Switcher.ShowGroupOnly<SuccessFinishGroup>();
        success.OnHaveCanOpenIceberg(true, reachedNow);
        // Leaves time for the bar to fill before it is compared with 1 to three decimals.
        GameRun.Seconds(3.2f);
        Assert.Equal(1f, success._progresIcebergImage.FillAmount, 3);
        Assert.True(success._openNewIcebergsButton.ActiveSelf);
    }

    [Fact]
    public void A_held_finger_sees_the_size_fill_and_is_told_to_tap_again_once_the_igloo_has_grown()
    {
        using var run = new GameRun();
        var charge = run.Parts.Screens.Charge;
        var shooter = run.Parts.Level.Shooter;
        var at = new Vector2(270, 600);
        GameRun.Seconds(1.5f);
        GameRun.Tap(at);                 // the menu's play area starts the level
        GameRun.Seconds(1f);
        // The finger stays down from here until the next Simulate call, however many frames pass.
        Input.Simulate(true, at);
        float fullest = 0f;
        // Runs at most 1200 frames, or 20 s, and stops at the first frame with the cue.
        for (int f = 0; f < 20 * 60 && !charge.CueShown; f++)
        {
            GameRun.Seconds(1f / 60f);
            // The highest fill is kept because the bar may have emptied again by the time the cue
            // appears.
            fullest = MathF.Max(fullest, charge._fill.FillAmount);
            // While the shooter can shoot and still follows this touch, holding has an effect, so
            // the cue must stay away.
            if (shooter.CanShoot && shooter.StartTouch) Assert.False(charge.CueShown);
        }
        Assert.True(charge.CueShown, "no cue while the finger was held in vain");
        Assert.True(fullest > 0.5f, "the size bar never filled: " + fullest);
        // The state the cue stands for: a shot is possible, but the finger being held no longer
        // counts as a started touch.
        Assert.True(shooter.CanShoot && !shooter.StartTouch);
        GameRun.Seconds(0.3f);
        Assert.True(charge._tapAgain.Alpha > 0.9f);

        // FiredCount is static, so the test compares it with this earlier reading and not with a
        // fixed number.
        int fired = ShootController.FiredCount;
        Input.Simulate(false, at);
        GameRun.Seconds(0.3f);
        Assert.False(charge.CueShown);
        Assert.True(charge._tapAgain.Alpha < 0.05f);
        Input.Simulate(true, at);
        GameRun.Seconds(0.5f);
        Assert.True(ShootController.FiredCount > fired);
        Assert.False(charge.CueShown);
        // Input is static too, so the simulated finger is withdrawn here and not left for the next
        // test.
        Input.Simulate(null, at);
    }

    /// <summary>
    /// Needs a started game, since it looks up the layer by name. Passing true finds the module
    /// even while its panel is inactive.
    /// </summary>
    static CheatModule Cheat() => SceneObject.Find("CheatLayer")!.GetComponentInChildren<CheatModule>(true)!;
}

/// <summary>Screens that follow one another never show through each other: the one coming waits for the one going.</summary>
public class CrossFadeTests
{
    /// <summary>Above this alpha a drawn screen shows.</summary>
    const float Shows = 0.02f;

    /// <summary>
    /// Gives the alpha at which a screen shows. An inactive object, or a canvas that is disabled or
    /// missing, gives 0 whatever its group says; a shown screen without a UIGroup gives 1.
    /// </summary>
    static float Shown(IGroupUI g)
    {
        if (!g.SceneObject.ActiveInHierarchy || !(g.GetComponent<UICanvas>()?.Enabled ?? false)) return 0f;
        return g.GetComponent<UIGroup>()?.Alpha ?? 1f;
    }

    /// <summary>Runs frames and lists each frame on which two of the screens showed at once.</summary>
    static List<string> Overlaps(float seconds, params IGroupUI[] screens)
    {
        var seen = new List<string>();
        for (int f = 0; f < seconds * 60f; f++)
        {
            // The frame runs before the look, so the state at the moment of the call is not
            // sampled; one second gives 60 samples.
            GameRun.Seconds(1f / 60f);
            // An alpha of exactly 0.02 does not count as showing. A bad frame gives an entry such
            // as "ShopGroup 0.40 + IcebergGroup 0.10", in the order the screens were passed.
            var showing = screens.Where(s => Shown(s) > Shows).Select(s => s.GetType().Name + " " + Shown(s).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).ToList();
            if (showing.Count > 1) seen.Add(string.Join(" + ", showing));
        }
        return seen;
    }

    [Fact]
    public void The_play_display_comes_in_once_the_menu_has_faded_out()
    {
        using var run = new GameRun();
        var s = run.Parts.Screens;
        GameRun.Seconds(1.5f);
        GameRun.Tap(new System.Numerics.Vector2(270, 560));
        Assert.Empty(Overlaps(0.8f, s.Menu, s.SessionScore));
        // Without this the test would also pass if neither screen ever appeared.
        Assert.True(Shown(s.SessionScore) > 0.99f);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("penguin")]
    [InlineData("iceberg")]
    public void Leaving_the_level_complete_screen_never_shows_two_screens_at_once(string way)
    {
        using var run = new GameRun();
        var s = run.Parts.Screens;
        var ui = s.Switcher;
        var shop = ui.Find<ShopGroup>()!;
        var icebergs = ui.Find<IcebergGroup>()!;
        run.Session.StartSession();
        GameRun.Seconds(1f);
        ui.ShowGroupOnly<SuccessFinishGroup>();
        // Lets the level-complete screen finish coming in, so the overlaps measured later belong
        // to leaving it.
        GameRun.Seconds(4f);
        // The same four screens are watched on each way out, so a screen that flashes up where it
        // does not belong is caught as well.
        var all = new IGroupUI[] { s.Success, s.Menu, shop, icebergs };
        var overlaps = new List<string>();
        switch (way)
        {
            case "continue":
                s.Success.ButtonContinueClick();
                overlaps.AddRange(Overlaps(0.8f, all));
                break;
            case "penguin":
                s.Success.OnClickOpenNewPenguin();
                overlaps.AddRange(Overlaps(1f, all));
                // Closing the shop has to lead on to the menu, so this second change of screens is
                // measured like the first.
                shop.Hide(null);
                overlaps.AddRange(Overlaps(1f, all));
                break;
            default:
                s.Success.OnClickOpenNewIceberg();
                overlaps.AddRange(Overlaps(1f, all));
                icebergs.Hide(null);
                overlaps.AddRange(Overlaps(1f, all));
                break;
        }
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps.Distinct().Take(8)));
        // The three ways share one ending, the menu fully faded in.
        Assert.True(s.Menu.IsActive && Shown(s.Menu) > 0.99f);
    }

    [Theory]
    [InlineData(typeof(WheelGroup))]
    [InlineData(typeof(OpenNewIcebergGroup))]
    public void A_bonus_screen_takes_the_play_display_away_while_it_is_up(Type bonus)
    {
        using var run = new GameRun();
        var s = run.Parts.Screens;
        run.Session.StartSession();
        GameRun.Seconds(1f);
        // Makes sure the play display was up before the bonus screen came, or its absence later
        // would mean nothing.
        Assert.True(Shown(s.SessionScore) > 0.99f);
        s.Switcher.ShowGroupWithFinishAction(bonus, null);
        // This call also runs the 0.8 s in which the two screens change places; the checks below
        // look at the result.
        var overlaps = Overlaps(0.8f, s.SessionScore, s.Switcher.Find(bonus)!);
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps.Take(4)));
        Assert.False(s.SessionScore.IsActive);
        Assert.True(Shown(s.Switcher.Find(bonus)!) > 0.99f);
    }
}
