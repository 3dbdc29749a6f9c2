/*
 * Drives the cannon frame by frame and checks when it fires, which penguin object leaves it, and
 * what a loss, a revive or a pause does to the shots. Tests with a single target go through Start,
 * which initializes the level, runs two frames and opens the session; after that a test presses or
 * lifts the finger and advances time through TestEngine. Shots are counted as differences of the
 * static ShootController.FiredCount. The durations in the tests rest on the timings from
 * UseSettings: 0.1 s between shots and 0.5 s of flight.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Velmora.Audio;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class ShootingTests : IDisposable
{
    readonly LevelFixture _f = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the fixture and its settings are fresh
    /// every time.
    /// </summary>
    public ShootingTests() => UseSettings(_f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A level with one stage whose target grows by the given hit counts: (2, 3) takes two hits to
    /// the first up-size and three more to the finish. MakeLevel's own first platform is replaced
    /// to get exact counts.
    /// </summary>
    LevelAsset OneTarget(params int[] upsizes)
    {
        var level = _f.MakeLevel(40, 5, 1);
        level._platforms[0] = new PlatformAsset { Name = "small", upsizes = upsizes, _platforms = PlatformModels.TemplatesFor("small") };
        return level;
    }

    /// <summary>
    /// Keep this order: the level has to exist and have run its first frames before the session
    /// opens, and tests press the finger only afterwards.
    /// </summary>
    void Start(LevelAsset level)
    {
        _f.Level.InitializeLvl(level, 0);
        TestEngine.Frames(2);
        _f.Level.StartSession();
    }

    [Fact]
    public void A_held_finger_fires_a_size_one_by_one_and_the_slider_shows_the_fired_share()
    {
        Start(OneTarget(3, 3));
        // The counter is static, so a test compares it with a value taken beforehand instead of
        // expecting it to start at zero.
        int before = ShootController.FiredCount;
        var shares = new List<float>();
        LevelFixture.Finger(true);
        for (int i = 0; i < 50; i++)
        {
            // Comparing the count on both sides of a single frame catches the exact frame of a
            // shot, so the slider is read once per shot.
            int fired = ShootController.FiredCount;
            TestEngine.Frames(1);
            if (ShootController.FiredCount != fired)
            {
                shares.Add(_f.Shooter._countPenguinsSlider.Target);
                if (shares.Count == 3) Assert.False(_f.Shooter.CanShoot); // the last of the size stops the firing
            }
        }
        Assert.Equal(3, ShootController.FiredCount - before);
        // The comparison is exact: two of three shots must show as 0.66, so the share is cut to
        // two decimals and not rounded to 0.67.
        Assert.Equal(new[] { 0.33f, 0.66f, 1f }, shares);
        Assert.Equal(3 + 10, _f.Score.SessionScore.Value); // three arrivals and the up-size // all three arrived (0.5 s flights)
    }

    /// <summary>
    /// Follows the two penguins of the first size through landing and back into the cannon, then
    /// swaps the template while one of them is still a spare.
    /// </summary>
    [Fact]
    public void A_landed_penguin_is_loaded_again_whole_and_a_new_look_drops_the_spares()
    {
        Start(OneTarget(2, 6));
        int reserved = _f.Shooter.SpareCount; // built with the level
        Assert.True(reserved >= 6);
        // Taken before the first shot as the reference for the reload, which has flown and landed
        // in between and must come back at the same world size.
        var worldScale = _f.Shooter.CurrentBullet!.Transform.LossyScale;
        var fired = new List<Penguin>();
        LevelFixture.Finger(true);
        for (int i = 0; i < 72; i++)
        {
            var loaded = _f.Shooter.CurrentBullet;
            TestEngine.Frames(1);
            // The penguin loaded before the frame has left if another one, or none, is loaded
            // after it. The null check skips frames that begin with an empty cannon, and the limit
            // of two keeps shots of the next size out.
            if (loaded != null && loaded != _f.Shooter.CurrentBullet && fired.Count < 2) fired.Add(loaded);
        }
        // both of the first size landed; the reload for the next size is one of them, whole again
        Assert.Equal(2, fired.Count);
        var reload = _f.Shooter.CurrentBullet!;
        Assert.Contains(reload, fired);
        Assert.True(reload.SceneObject.ActiveInHierarchy);
        Assert.True(reload._fakeShadow!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(worldScale, reload.Transform.LossyScale) < 1e-3f);
        Assert.Equal(_f.Shooter._currentPlatform, reload.Transform.Parent);
        // Traced from the start: loading the second shot takes one spare, the two landings give
        // two back and the reload takes one, so reserved - 1 + 2 - 1 = reserved.
        Assert.Equal(reserved, _f.Shooter.SpareCount); // two landed; the second shot and the reload came from the spares

        // another skin: the spares of the old look are destroyed at once, and the new look's built
        var spare = fired.Find(p => p != reload)!;
        _f.Shooter.ChangeBullet(new Template("Other look", () => PenguinModels.Create(1)));
        TestEngine.Frames(1);
        Assert.True(spare.SceneObject.IsDestroyed);
        Assert.Equal(reserved + 1, _f.Shooter.SpareCount); // a full set of spares of the new look
    }

    [Fact]
    public void A_penguin_is_on_the_flight_layer_only_between_launch_and_arrival()
    {
        Start(OneTarget(3, 3));
        var loaded = _f.Shooter.CurrentBullet!;
        int left = _f.Target.HitsLeft();
        Assert.False(loaded.InFlight); // waiting in the cannon: out of the enemies' reach
        LevelFixture.Finger(true);
        // Three frames are enough for the launch but far shorter than the 0.5 s flight; lifting
        // the finger right after keeps the next penguin in the cannon.
        TestEngine.Frames(3);
        LevelFixture.Finger(false);
        Assert.True(loaded.InFlight);
        // Passing true includes inactive children, so no part of the penguin may stay behind on
        // another layer.
        Assert.All(loaded.SceneObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Penguin.FlightLayer, t.SceneObject.Layer));
        var next = _f.Shooter.CurrentBullet!;
        Assert.NotSame(loaded, next);
        Assert.False(next.InFlight);
        TestEngine.Seconds(0.6f); // arrived
        Assert.Equal(left - 1, _f.Target.HitsLeft());
        Assert.False(loaded.InFlight);
    }

    /// <summary>
    /// A finger held across an up-size must not fire into the new size, even though CanShoot is
    /// already true again.
    /// </summary>
    [Fact]
    public void After_an_up_size_the_finger_must_touch_again()
    {
        Start(OneTarget(2, 3));
        LevelFixture.Finger(true);
        // Long enough for both shots of the first size to fly and for the up-size to finish.
        TestEngine.Seconds(1.2f);
        int fired = ShootController.FiredCount;
        Assert.Equal(3, _f.Target.HitsToFinish);
        Assert.True(_f.Shooter.CanShoot);
        TestEngine.Seconds(0.5f);
        Assert.Equal(fired, ShootController.FiredCount); // still held: nothing fires
        LevelFixture.Finger(false);
        // The lift needs frames of its own; without them the press below would look like the same
        // unbroken hold.
        TestEngine.Frames(2);
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.4f);
        // With 0.1 s between shots, 0.4 s has room for the three shots, and the size needs no more
        // than three.
        Assert.Equal(fired + 3, ShootController.FiredCount);
    }

    /// <summary>
    /// A loss destroys penguins that were fired, which LiveBullets lists, but not the one waiting
    /// in the cannon. The same object is followed through both states: it survives the first loss,
    /// is fired after the revive and is gone after the second loss.
    /// </summary>
    [Fact]
    public void A_loss_right_after_an_up_size_leaves_the_reload_on_the_cannon_and_a_revive_fires_it_first()
    {
        Start(OneTarget(1, 3));
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.8f);
        var reload = _f.Shooter.CurrentBullet!;
        Assert.NotNull(reload);
        Assert.DoesNotContain(reload.SceneObject, _f.Shooter.LiveBullets);
        _f.Level.Lose("Seals");
        TestEngine.Frames(1);
        Assert.False(reload.SceneObject.IsDestroyed);
        LevelFixture.Finger(false);
        _f.Level.Revive();
        TestEngine.Frames(1);
        LevelFixture.Finger(true);
        TestEngine.Frames(2);
        Assert.Contains(reload.SceneObject, _f.Shooter.LiveBullets);
        // once fired it vanishes at a loss like the others
        _f.Level.Lose("Seals");
        TestEngine.Frames(1);
        Assert.True(reload.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// A revive must count from the hits that really arrived. Four of six shots were in the air at
    /// the loss, so the supply goes back to six and not to the two that were left to fire.
    /// </summary>
    [Fact]
    public void A_revive_takes_the_hits_the_target_still_needs()
    {
        Start(OneTarget(6));
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.35f); // four fired, none arrived yet
        _f.Level.Lose("Orcas");
        // Twice the flight time, so a shot that still counted would have arrived by now.
        TestEngine.Seconds(1f);
        Assert.Equal(6, _f.Target.HitsLeft()); // the flights in the air never hit
        _f.Level.Revive();
        Assert.Equal(6, _f.Shooter.CountBullet);
    }

    [Fact]
    public void The_charge_sound_stops_after_the_finger_lifts_also_once_the_loop_plays()
    {
        // With 200 hits needed, the roughly 30 shots of three seconds cannot end the size, so
        // firing stops through the finger alone.
        Start(OneTarget(200));
        LevelFixture.Finger(true);
        TestEngine.Seconds(3f); // 0.5 s wait + 1.9 s rising sound, then the loop
        // Recent can hold earlier requests of the same name; the last one is the loop now playing.
        var loop = SoundRequests.Recent.Last(r => r.Name == "accumulation_final");
        Assert.False(loop.Stopped);
        LevelFixture.Finger(false);
        TestEngine.Seconds(0.8f); // SpeedShoot + 0.15 s
        Assert.True(loop.Stopped);
        Assert.False(_f.Shooter.IsCharging);
    }

    [Fact]
    public void Touching_again_during_the_stop_delay_keeps_the_charge_sound()
    {
        Start(OneTarget(200));
        LevelFixture.Finger(true);
        TestEngine.Seconds(3f);
        var loop = SoundRequests.Recent.Last(r => r.Name == "accumulation_final");
        LevelFixture.Finger(false);
        // The stop is due 0.5 + 0.15 = 0.65 s after the lift, so this touch comes in time to
        // cancel it. The full second that follows runs past that moment and would reveal a stop
        // that was still pending.
        TestEngine.Seconds(0.3f);
        LevelFixture.Finger(true);
        TestEngine.Seconds(1f);
        Assert.False(loop.Stopped);
        Assert.True(_f.Shooter.IsCharging);
    }

    [Fact]
    public void The_last_six_of_a_stage_are_the_penguins_out_of_the_igloo_behind()
    {
        var level = _f.MakeLevel(40, 8, 3);
        _f.Level.InitializeLvl(level, 0);
        TestEngine.Frames(2);
        _f.Level.StartSession();
        LevelFixture.Finger(true);
        TestEngine.Seconds(1f); // the first igloo bursts
        LevelFixture.Finger(false);
        TestEngine.Seconds(3.5f); // stage change: the rescued penguins stand on the conquered platform
        var rescued = _f.Level.CurrentPlatform!.PenguinsInsideIgloo!.GetBullets();
        Assert.NotEmpty(rescued);
        var fired = new List<SceneObject?>();
        LevelFixture.Finger(true);
        // Ends at eight shots, or after 60 frames if the cannon stalls, in which case the count
        // below fails.
        for (int i = 0; i < 60 && fired.Count < 8; i++)
        {
            var loaded = _f.Shooter.CurrentBullet?.SceneObject;
            int before = ShootController.FiredCount;
            TestEngine.Frames(1);
            if (ShootController.FiredCount != before) fired.Add(loaded);
        }
        // eight to the finish: two new copies while more than six are left, then the rescued ones
        Assert.Equal(8, fired.Count);
        Assert.DoesNotContain(fired[0], rescued);
        Assert.DoesNotContain(fired[1], rescued);
        // The rescued penguins go in array order: rescued[0] is the third shot and rescued[5] the
        // eighth. Math.Min covers an igloo that held fewer than six.
        for (int i = 0; i < Math.Min(6, rescued.Length); i++) Assert.Same(rescued[i], fired[2 + i]);
    }

    [Fact]
    public void The_penguins_standing_on_a_conquered_platform_are_the_cannons_spares()
    {
        var level = _f.MakeLevel(40, 8, 3);
        _f.Level.InitializeLvl(level, 0);
        TestEngine.Frames(2);
        _f.Level.StartSession();
        // A snapshot from before the first shot. Finding the rescued penguins in it proves that
        // they were moved out of existing ones and not created at the stage change.
        var before = new HashSet<Penguin>(AllPenguins());
        LevelFixture.Finger(true);
        TestEngine.Seconds(1f); // the first igloo bursts
        LevelFixture.Finger(false);
        TestEngine.Seconds(3.5f);
        var rescued = _f.Level.CurrentPlatform!.PenguinsInsideIgloo!.GetBullets();
        Assert.NotEmpty(rescued);
        foreach (var r in rescued)
        {
            var p = r.GetComponent<Penguin>()!;
            Assert.Contains(p, before);
            Assert.True(r.ActiveInHierarchy);
            Assert.False(p.InFlight);
            Assert.True(p._fakeShadow!.ActiveInHierarchy);
            Assert.Equal(p._baseScale, r.Transform.LocalScale);
        }
    }

    /// <summary>
    /// Searches inactive objects as well, so hidden spares are found. The result is lazy and walks
    /// the live scene, so copy it before running frames, as the caller does.
    /// </summary>
    static IEnumerable<Penguin> AllPenguins()
    {
        foreach (var root in Engine.Scenes.ActiveScene.Roots)
            foreach (var p in root.GetComponentsInChildren<Penguin>(true)) yield return p;
    }

    [Fact]
    public void Shot_sounds_skip_rapid_shots()
    {
        Start(OneTarget(10));
        int before = SoundRequests.Recent.Count(r => r.Name.StartsWith("shoot", StringComparison.Ordinal));
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.95f); // ten shots 0.1 s apart
        int shots = SoundRequests.Recent.Count(r => r.Name.StartsWith("shoot", StringComparison.Ordinal)) - before;
        // Shots leave at 0, 0.1 up to 0.9 s; with 0.4 s between sounds at most those near 0, 0.4
        // and 0.8 s are heard.
        Assert.InRange(shots, 2, 3); // one per 0.4 s
    }

    public enum Finger { Mouse, Space, PadA, PadTrigger }

    /// <summary>Holds or lifts the finger through the backend as a device would report it.</summary>
    static void Hold(Finger how, bool down)
    {
        // These values take effect in the next frame, so call Hold before advancing.
        var pending = TestEngine.Backend.Pending;
        // A new state on each call clears the buttons and the trigger of the previous one.
        pending.Pad = new PadState { Connected = how is Finger.PadA or Finger.PadTrigger };
        switch (how)
        {
            case Finger.Mouse: pending.PointerDown = down; pending.PointerWindow = new Vector2(270, 600); break;
            case Finger.Space: if (down) pending.KeysDown.Add(Key.Space); else pending.KeysDown.Remove(Key.Space); break;
            case Finger.PadA: pending.Pad.Buttons = down ? PadButton.A : PadButton.None; break;
            case Finger.PadTrigger: pending.Pad.RightTrigger = down ? 1f : 0f; break;
        }
    }

    static void UseSettings(LevelFixture f)
    {
        // Both controllers share this one asset. The sound, score and flight expectations in the
        // tests are worked out from these numbers, so changing one means recalculating them.
        var g = new GlobalSettingAsset { _delayBetweenShoot = 0.1f, _speedShoot = 0.5f, _scoreForOnePenguin = 1, _scoreForUpsize = 10 };
        f.Shooter._globalSetting = g;
        f.Level._globalSetting = g;
    }

    /// <summary>The frames at which penguins leave for a press held 20 frames, lifted 20, then held again.</summary>
    List<int> FireFrames(LevelFixture f, Finger how)
    {
        f.Level.InitializeLvl(OneTarget(4, 3), 0);
        TestEngine.Frames(2);
        f.Level.StartSession();
        var frames = new List<int>();
        // Begins with a released device for two frames, so that the press at frame 0 is a new
        // touch.
        Hold(how, false);
        TestEngine.Frames(2);
        for (int i = 0; i < 90; i++)
        {
            // Down for frames 0 to 19 and from 40 on; the gap supplies the new touch that firing
            // needs after the up-size.
            Hold(how, i < 20 || i >= 40);
            int fired = ShootController.FiredCount;
            TestEngine.Frames(1);
            if (ShootController.FiredCount != fired) frames.Add(i);
        }
        Hold(how, false);
        return frames;
    }

    [Theory]
    [InlineData(Finger.Space)]
    [InlineData(Finger.PadA)]
    [InlineData(Finger.PadTrigger)]
    public void The_pad_and_the_finger_key_fire_exactly_as_a_held_mouse_button_does(Finger how)
    {
        var mouse = FireFrames(_f, Finger.Mouse);
        // Guards the comparison below, which two empty lists would also pass.
        Assert.True(mouse.Count >= 4, string.Join(",", mouse));
        // a fresh run of the same seed, the other device
        _f.Dispose();
        using var again = new LevelFixture();
        UseSettings(again);
        Assert.Equal(mouse, FireFrames(again, how));
    }

    [Fact]
    public void Nothing_fires_while_the_game_is_paused_and_the_held_finger_goes_on_after()
    {
        Start(OneTarget(6));
        LevelFixture.Finger(true);
        TestEngine.Frames(1);
        int fired = ShootController.FiredCount;
        Time.GamePaused = true;
        // Far longer than the shot interval, so an unpaused cannon would have fired again.
        TestEngine.Frames(60);
        Assert.Equal(fired, ShootController.FiredCount);
        Time.GamePaused = false;
        TestEngine.Frames(30);
        Assert.True(ShootController.FiredCount > fired);
    }
}
