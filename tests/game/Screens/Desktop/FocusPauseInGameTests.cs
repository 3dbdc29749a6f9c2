using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.Desktop;

/// <summary>The focus pause against the rewarded video, which saves the time scale on open and restores it on close.</summary>
public class FocusPauseInGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_gives_back_its_time_scale_across_a_lost_focus_and_game_time_resumes_with_the_focus(bool focusBackBeforeClose)
    {
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.1f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = -1f };
        using var run = new GameRun();
        var backend = (HeadlessBackend)Engine.Backend;
        for (int i = 0; i < 600 && !(ServiceProvider.Ads?.RVAvailable ?? false); i++) FlowWorld.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        // the player has pressed a key in the window, so the focus it has is theirs
        backend.Pending.KeysDown.Add(Key.A);
        FlowWorld.Frames(1);
        backend.Pending.KeysDown.Clear();

        // the focus goes while the video plays
        bool? rewarded = null;
        ServiceProvider.Ads!.ShowRV("Desktop_test", r => rewarded = r);
        for (int i = 0; i < 60 && Time.TimeScale != 0f; i++) FlowWorld.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        backend.IsFocused = false;
        FlowWorld.Frames(2);
        Assert.True(Time.Paused);
        Assert.Equal(0f, Time.TimeScale);

        if (focusBackBeforeClose) { backend.IsFocused = true; FlowWorld.Frames(2); }
        SimulatedAdNetwork.Close(SimulatedAdNetwork.Showing!, true);
        for (int i = 0; i < 60 && rewarded == null; i++) FlowWorld.Frames(1);
        Assert.True(rewarded);
        Assert.Equal(1f, Time.TimeScale);

        double game = Time.GameTime;
        FlowWorld.Frames(30);
        if (focusBackBeforeClose) Assert.Equal(game + 0.5, Time.GameTime, 3);
        else
        {
            // closed unfocused: the scale is back, the clock still waits for the focus
            Assert.Equal(game, Time.GameTime);
            backend.IsFocused = true;
            FlowWorld.Frames(31);
            Assert.Equal(game + 0.5, Time.GameTime, 3);
        }
        Assert.False(Time.Paused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
