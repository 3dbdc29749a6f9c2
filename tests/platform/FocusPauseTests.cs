using System.Collections;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Platform.Tests;

public sealed class FocusPauseTests : IDisposable
{
    sealed class Moments : Component
    {
        public readonly List<string> Seen = new();
        public bool Waited;
        protected internal override void OnApplicationFocus(bool focused) => Seen.Add("focus " + focused);
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
        public IEnumerator Wait(float seconds) { yield return new WaitForSeconds(seconds); Waited = true; }
    }

    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void Losing_the_focus_stops_game_time_until_it_returns_and_leaves_the_time_scale_alone()
    {
        var backend = TestEngine.Start();
        var m = new SceneObject("M").AddComponent<Moments>();
        TestEngine.Frames(10);
        // the player has played in the window: the focus is theirs
        backend.Pending.PointerDown = true;
        TestEngine.Frames(1);
        backend.Pending.PointerDown = false;
        m.StartRoutine(m.Wait(0.5f));
        Time.TimeScale = 0.5f;

        backend.IsFocused = false;
        TestEngine.Frames(1);
        double game = Time.GameTime, real = Time.RealTime;
        TestEngine.Frames(120);
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(real + 2.0, Time.RealTime, 3);
        Assert.False(m.Waited);
        Assert.True(Time.Paused);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(new[] { "focus False", "pause True" }, m.Seen);

        backend.IsFocused = true;
        TestEngine.Frames(2);
        Assert.False(Time.Paused);
        Assert.Equal(0.5f / 60f, Time.DeltaTime, 5);
        TestEngine.Frames(60);
        Assert.True(m.Waited);
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, m.Seen);
    }

    [Fact]
    public void The_launch_resume_reaches_every_component_once_in_the_next_frame_before_an_unfocused_pause()
    {
        var backend = TestEngine.Start();
        backend.IsFocused = false;
        var m = new SceneObject("M").AddComponent<Moments>();
        Engine.SendLaunchResume();
        var late = new SceneObject("Late").AddComponent<Moments>();
        Assert.Empty(m.Seen);
        TestEngine.Frames(1);
        Engine.SendLaunchResume();
        TestEngine.Frames(3);
        Assert.Equal(new[] { "pause False", "focus False", "pause True" }, m.Seen);
        Assert.Equal(m.Seen, late.Seen);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_keeps_running_until_it_gains_and_loses_it()
    {
        // a display without a window manager never hands the focus over
        var backend = TestEngine.Start();
        backend.IsFocused = false;
        var m = new SceneObject("M").AddComponent<Moments>();
        TestEngine.Frames(60);
        Assert.Equal(1.0, Time.GameTime, 3);
        Assert.False(Time.Paused);
        Assert.Equal(new[] { "focus False", "pause True" }, m.Seen);

        backend.IsFocused = true;
        TestEngine.Frames(30);
        backend.IsFocused = false;
        TestEngine.Frames(1);
        double game = Time.GameTime;
        TestEngine.Frames(30);
        Assert.Equal(game, Time.GameTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(200)]
    public void A_focus_the_window_only_reported_from_its_start_does_not_freeze_the_game_when_it_goes(int lostAtFrame)
    {
        // A window says it has the focus from its first frame, before any focus event. Without a window
        // manager (or with another window opening on the display) it may lose it at once and never get
        // it back: the game stood still on the main menu, where a tap needs a moment of game time.
        var backend = TestEngine.Start();
        var m = new SceneObject("M").AddComponent<Moments>();
        TestEngine.Frames(lostAtFrame);
        backend.IsFocused = false;
        TestEngine.Frames(120);
        Assert.False(Time.Paused);
        Assert.Equal((lostAtFrame + 120) / 60.0, Time.GameTime, 3);
        Assert.Equal(new[] { "focus False", "pause True" }, m.Seen);

        // once it comes back it is the player's, and losing it again pauses
        backend.IsFocused = true;
        TestEngine.Frames(1);
        backend.IsFocused = false;
        TestEngine.Frames(1);
        Assert.True(Time.Paused);
    }
}
