/*
 * Guards the reuse of streams and play requests. A stream that finishes is handed to a later play,
 * so a handle kept from the earlier play must notice that its play is over and leave the new sound
 * alone. The tests force the reuse by ending one sound and starting another in the same group,
 * confirm with Assert.Same that the stream is shared, then act through the old handle and check
 * the new sound. Others make callbacks start or stop sounds while the library is still ending one.
 */
using Floeshot.Platform;
using Xunit;

namespace Velmora.Audio.Tests;

/// <summary>Pooled play requests and streams: what one play leaves behind must not reach the next.</summary>
public class PoolingTests : AudioTestBase
{
    [Fact]
    public void A_stale_handle_never_reaches_the_next_play_of_its_pooled_stream()
    {
        var old = AudioController.PlaySound("a");
        var stream = old.stream;
        // Stopping by name goes around the handle, so old has no chance to learn that it ended
        // before its stream is used again.
        AudioController.StopSound("a", StreamGroup.FX); // the handle is not asked in between
        var next = AudioController.PlaySound("b", StreamGroup.FX, 0.5f);
        Assert.Same(stream, next.stream);

        Assert.False(old.IsPlaying());
        Assert.Null(old.stream);
        bool ranNow = false;
        // Each of these calls would change the new sound if the handle compared only the stream
        // and not the play it was made for.
        old.Volume(0.1f).Loop(true).Pitch(2f).OnStop(() => ranNow = true).Stop();
        Assert.True(ranNow); // a finished handle runs a late callback at once instead of lending it to the next play

        Assert.True(next.IsPlaying());
        // The old handle asked for volume 0.1, looping and pitch 2; the new sound must still have
        // its own 0.5, no loop and pitch 1.
        Assert.Equal(0.5f, next.Volume());
        Assert.False(next.Loop());
        Assert.Equal(1f, next.Pitch());
        Assert.Equal("b", next.Clip()!.Name);
    }

    [Fact]
    public void Copies_of_a_handle_go_quiet_together_once_their_stream_plays_another_sound()
    {
        var first = AudioController.PlaySound("a");
        var stream = first.stream;
        var copy = first.Volume(0.6f); // the fluent setters hand back the same play
#pragma warning disable CA1859 // the sound held as a routine holds it: through the interface
        IWait wait = first;            // as a routine waiting on the sound holds it
#pragma warning restore CA1859
        var forgotten = first;
        // Disposing a copy detaches that copy alone. The sound keeps playing, and the other
        // copies, including the one held through the interface, still follow it.
        forgotten.Dispose();
        Assert.False(forgotten.IsPlaying());
        Assert.True(first.IsPlaying() && copy.IsPlaying() && wait.KeepWaiting);

        // A stop through one copy ends the play for all of them, so a routine waiting on the sound
        // is released too.
        copy.Stop();
        Assert.False(first.IsPlaying());
        Assert.False(wait.KeepWaiting);
        var next = AudioController.PlaySound("b", StreamGroup.FX, 0.5f);
        Assert.Same(stream, next.stream);

        // Warnings from before this point are dropped, so the count at the end covers only uses of
        // the finished handles.
        Logs.Clear();
        first.Pause(true).Stop();
        copy.AllowWarnings(false).Volume(0.1f).Stop(0.3f);
        Assert.Equal(0f, (float)copy);
        Assert.Equal(0f, copy.Time());
        Assert.Null(copy.stream);
        Assert.False(wait.KeepWaiting);
        Assert.True(next.IsPlaying());
        Assert.False(next.IsPaused());
        Assert.Equal(0.5f, next.Volume());
        Assert.Equal("b", next.Clip()!.Name);
        // only the copy told to keep quiet says nothing about a use after the end
        Assert.Equal(3, Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "AudioController: Can not access the stream because it is already completed!"));
    }

    [Fact]
    public void Options_of_one_pooled_request_do_not_carry_over_to_the_next()
    {
        // This request sets group, volume and loop away from their defaults. The next one sets
        // none of them, so any value left in the pooled request would show up in it.
        var looped = AudioController.PlaySound("a", StreamGroup.VOICE, 0.3f, true);
        var plain = AudioController.PlaySound("b");
        Assert.True(looped.Loop());
        Assert.False(plain.Loop());
        Assert.Equal(1f, plain.Volume());
        Assert.Equal("FX", plain.stream!.container!.stream_type_name);
        // Only the sound that can end by itself has a stop monitor; the looping one has none.
        Assert.NotNull(plain.stream.sound_stop_monitor);
        Assert.Null(looped.stream!.sound_stop_monitor);

        // A request that finds no clip must also leave the pool in order, which the normal play
        // after it confirms.
        var missing = AudioController.PlaySound("no_such_sound");
        Assert.False(missing.IsPlaying());
        var after = AudioController.PlaySound("a");
        Assert.Equal("a", after.Clip()!.Name);
    }

    [Fact]
    public void A_stop_callback_that_plays_while_a_solo_group_releases_gets_its_own_request()
    {
        PlayingSound fromCallback = default;
        var first = AudioControllerBase.PlayMusic("music_one");
        // This callback runs inside the next PlayMusic call, when the solo group releases
        // music_one. It starts a play while the outer request is still being used, so sharing one
        // request object would mix up the two sounds.
        first.OnStop(() => fromCallback = AudioController.PlaySound("a", StreamGroup.FX, 0.4f));

        var second = AudioControllerBase.PlayMusic("music_two", 0.7f);

        Assert.False(first.IsPlaying());
        Assert.True(second.IsPlaying());
        // The outer play must keep its own clip, volume and loop, and the inner one must keep a,
        // 0.4 and no loop.
        Assert.Equal("music_two", second.Clip()!.Name);
        Assert.Equal(0.7f, second.Volume());
        Assert.True(second.Loop());
        Assert.True(fromCallback.IsPlaying());
        Assert.Equal("a", fromCallback.Clip()!.Name);
        Assert.Equal(0.4f, fromCallback.Volume());
        Assert.False(fromCallback.Loop());
    }

    [Fact]
    public void Sounds_ending_together_each_complete_once_and_a_stop_from_a_callback_is_not_completed()
    {
        var completed = new List<string>();
        var x = AudioController.PlaySound("a");
        var y = AudioController.PlaySound("a");
        var z = AudioController.PlaySound("a");
        // All three clips end at the same moment. The callback of x stops y before y is completed,
        // so y counts as stopped and its completion callback must not run, while z still completes
        // after the list changed.
        x.OnComplete(() => { completed.Add("x"); y.Stop(); });
        y.OnComplete(() => completed.Add("y"));
        z.OnComplete(() => completed.Add("z"));

        TestEngine.Seconds(1f);

        Assert.Equal(new[] { "x", "z" }, completed);
        Assert.False(x.IsPlaying() || y.IsPlaying() || z.IsPlaying());
        // the freed streams watch their next plays as before
        var again = AudioController.PlaySound("b");
        bool done = false;
        again.OnComplete(() => done = true);
        TestEngine.Seconds(1f);
        Assert.True(done);
    }

    [Fact]
    public void The_end_watcher_comes_back_after_an_engine_restart()
    {
        // Starts the watcher in the first engine run. After the restart it must be set up anew, or
        // the second sound would play out without ever completing.
        AudioController.PlaySound("a");
        TestEngine.Stop();
        Boot();
        bool done = false;
        AudioController.PlaySound("b").OnComplete(() => done = true);
        TestEngine.Seconds(1f);
        Assert.True(done);
    }
}
