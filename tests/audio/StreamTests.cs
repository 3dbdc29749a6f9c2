/*
 * Follows sounds through their streams: pooling per group, volume fades, clip sequences, looping,
 * muting and saved group settings. The tests start sounds through the controller, run the engine
 * frame by frame at 0.1 s each, and compare the handle with the underlying audio source. The
 * source's volume is the sound's own volume times the group's volume and multiplier, which many
 * expected numbers rely on. Clip lengths matter as well, as most waits are set just before or just
 * after the end of a clip.
 */
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Velmora.Audio.Tests;

public class StreamTests : AudioTestBase
{
    [Fact]
    public void Pools_grow_per_group_only_when_every_stream_is_busy_and_reuse_free_ones()
    {
        var first = AudioController.PlaySound("a");
        var second = AudioController.PlaySound("b");
        Assert.True(first.IsPlaying() && second.IsPlaying());
        Assert.NotSame(first.stream, second.stream);
        var fx = Group(StreamGroup.FX);
        Assert.Equal(2, fx.elements.Count);
        var firstStream = first.stream;

        // A play in another group makes its own stream there and leaves the FX pool at two.
        AudioController.PlaySound("a", StreamGroup.VOICE);
        Assert.Single(Group(StreamGroup.VOICE).elements);
        Assert.Equal(2, fx.elements.Count);

        // Longer than both clips, 0.5 s and 0.4 s, so both streams are free again and the next
        // play takes the first one.
        TestEngine.Seconds(0.7f);
        Assert.False(first.IsPlaying() || second.IsPlaying());
        var third = AudioController.PlaySound("b");
        Assert.Same(firstStream, third.stream);
        Assert.Equal(2, fx.elements.Count);
        // Each stream has one audio source component on the group's shared parent, so the reuse
        // must not add a third.
        Assert.Equal(2, fx.src_parent.Components.Count);
        Assert.Equal("[FX] AudioSources", fx.src_parent.Name);
        Assert.True(fx.src_parent.IsPersistent);
    }

    [Fact]
    public void Group_fade_runs_in_real_time_while_game_time_stands_still()
    {
        var music = AudioController.PlaySound("music_one", StreamGroup.MUSIC, loop: true);
        var src = music.stream!.src!;
        Assert.Equal(0.3f, src.Volume, 4); // MUSIC multiplier
        // Game time stands still from here, so a fade that used scaled time would not get past its
        // first step.
        Time.TimeScale = 0;
        var group = Group(StreamGroup.MUSIC);
        group.SetVolume(0f, 1f, save_settings: true);
        // Steps of a fifth every 0.2 s real time, the first at once.
        Assert.Equal(0.8f, group.volume, 4);
        // Four frames are 0.4 s, time for two more steps: 0.8 to 0.6 to 0.4.
        TestEngine.Frames(4);
        Assert.Equal(0.4f, group.volume, 4);
        Assert.Equal(0.4f * 0.3f, src.Volume, 4);
        TestEngine.Frames(9); // float steps may need one more to land exactly, then the fade sees it is done
        Assert.Equal(0f, group.volume);
        Assert.Equal(0f, src.Volume);
        Assert.Null(group.fadeVolumeAction);
        // The saved value is the fade's target before the 0.3 multiplier, stored under a key that
        // ends in the group's name.
        Assert.Equal(0f, StorageModule.GetValue("volumeMUSIC", 1f));
        Assert.Equal(0.0, Time.GameTime);

        // A volume set during a fade is the one that stays.
        group.SetVolume(1f, 1f);
        TestEngine.Frames(2);
        // Sets the volume while the fade towards 1 is still running. Ten more frames would give
        // that fade time to overwrite 0.1 if it had not been cancelled.
        group.SetVolume(0.1f);
        TestEngine.Frames(10);
        Assert.Equal(0.1f, group.volume);
    }

    [Fact]
    public void Fade_in_reaches_the_volume_and_stop_with_fade_is_cut_to_the_time_left()
    {
        // FX has a multiplier of 1, so the source should rise to exactly the requested 0.5.
        var h = AudioControllerBase.Play("music_one").Group(StreamGroup.FX).Volume(0.5f).Start(1f);
        var src = h.stream!.src!;
        Assert.Equal(0f, src.Volume);
        TestEngine.Frames(5);
        Assert.Equal(0.25f, src.Volume, 3); // 0.5 effective over 1 s, half-way
        // Makes 1.1 s in all, one frame more than the fade needs.
        TestEngine.Frames(6);
        Assert.Equal(0.5f, src.Volume, 3);

        // 0.5 s clip: a 2 s fade-out has only the time left to run.
        var b = AudioController.PlaySound("a");
        var bsrc = b.stream!.src!;
        TestEngine.Frames(1);
        // One frame has played, so 0.4 s are left and the fade is cut to that. Two frames later
        // the volume is near one half; an uncut 2 s fade would still be at about 0.9.
        b.Stop(2f);
        TestEngine.Frames(2);
        Assert.True(b.IsPlaying());
        Assert.True(bsrc.Volume < 0.6f);
        TestEngine.Frames(3);
        Assert.False(b.IsPlaying());
    }

    [Fact]
    public void A_fade_cut_short_by_a_stop_leaves_the_next_play_of_its_stream_alone()
    {
        var fading = AudioController.PlaySound("music_one");
        var stream = fading.stream!;
        fading.Stop(1f);
        TestEngine.Frames(2);
        // Ends the sound at once, with most of the 1 s fade still to come. The pending fade must
        // be removed, because its stream goes to the next play.
        fading.Stop();
        Assert.Null(stream.smooth_voume_change_action);
        var next = AudioController.PlaySound("music_two", StreamGroup.FX, 0.5f);
        Assert.Same(stream, next.stream);
        // 1.5 s is longer than the old fade would have lasted, so a leftover would have lowered or
        // stopped the new sound by now.
        TestEngine.Frames(15);
        Assert.True(next.IsPlaying());
        Assert.Equal(0.5f, stream.src!.Volume, 4); // 0.5 × the group's 1.0, as it started
    }

    [Fact]
    public void A_fade_started_again_or_from_another_fades_stop_runs_to_its_own_end()
    {
        var a = AudioController.PlaySound("music_one");
        var b = AudioController.PlaySound("music_two");
        // The fade of b starts from a callback that runs while the fade of a is finishing, so the
        // end of one must not cancel or lose the other.
        a.OnStop(() => b.Stop(0.3f));
        a.Stop(2f);
        a.Stop(0.2f); // the later fade wins
        // After 0.3 s the 0.2 s fade is over, while the replaced 2 s fade would still be running.
        TestEngine.Frames(3);
        Assert.False(a.IsPlaying());
        Assert.True(b.IsPlaying());
        Assert.True(b.stream!.src!.Volume < 1f);
        // Half a second more lets b's own 0.3 s fade finish.
        TestEngine.Frames(5);
        Assert.False(b.IsPlaying());
    }

    [Fact]
    public void A_fade_shortened_to_nothing_stops_at_once_instead_of_dividing_by_zero()
    {
        var h = AudioController.PlaySound("a");
        bool stopped = false;
        h.OnStop(() => stopped = true);
        // Moves to the end of the 0.5 s clip, so the fade length is cut to 0 and the stop must
        // happen at once, with its callback and without an error.
        h.Time(0.5f); // at the end: no time left to fade over
        h.Stop(1f);
        Assert.True(stopped);
        Assert.False(h.IsPlaying());
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_sequence_waits_its_pauses_plays_each_clip_then_completes()
    {
        var h = AudioControllerBase.Play("||0.3", "a", "||0.2", "||0.1", "b", "||0.5");
        Assert.Equal(new[] { "a", "b" }, h.audio_clips!.Select(c => c!.Name));
        Assert.Equal(new[] { 0.3f, 0.3f, 0.5f }, h.intervals!, new FloatClose());
        bool completed = false;
        h.OnComplete(() => completed = true);
        var s = h.Start();
        Assert.True(s.IsSequence());
        var src = s.stream!.src!;
        var seen = new List<(int Frame, string Clip)>();
        // The bound of 30 frames, or 3 s, keeps a sequence that never ends from hanging the test;
        // the expected run is about 2 s.
        for (int f = 1; f <= 30 && s.IsPlaying(); f++)
        {
            TestEngine.Frames(1);
            var clip = src.IsPlaying ? src.Clip!.Name : "-";
            // Only changes are recorded, with - for a silent source, so the list reads as the
            // order of pauses and clips.
            if (seen.Count == 0 || seen[^1].Clip != clip) seen.Add((f, clip));
        }
        Assert.True(completed);
        // 0.3 pause, a for 0.5, 0.3 pause, b for 0.4, 0.5 pause: about 2 s in all.
        Assert.Equal(new[] { "-", "a", "-", "b", "-" }, seen.Select(x => x.Clip));
        // The first pause of 0.3 s puts a at frame 3 or 4. Then 0.5 of a and another 0.3 put b at
        // about 1.1 s, and the range up to 13 allows for a frame lost at each change.
        Assert.InRange(seen[1].Frame, 3, 4);
        Assert.InRange(seen[3].Frame, 11, 13);
        Assert.InRange(Time.GameTime, 1.9, 2.4);
    }

    [Fact]
    public void Stopping_a_sequence_in_a_pause_starts_no_further_clip()
    {
        var s = AudioController.PlaySound(new[] { "a", "b" }, interval: 0.5f);
        // The interval also comes before the first clip, so after 0.2 s the sequence counts as
        // playing although a has not started.
        TestEngine.Frames(2);
        Assert.True(s.IsPlaying());
        s.Stop();
        long before = AudioJournal.TotalPlayed;
        // Three seconds would be enough for both pauses and both clips, so a sequence that went on
        // would raise the journal's count.
        TestEngine.Frames(30);
        Assert.Equal(before, AudioJournal.TotalPlayed);
        Assert.Equal(0, AudioJournal.CountOf("a"));
    }

    [Fact]
    public void A_handle_used_after_its_sound_ended_warns_and_changes_nothing()
    {
        var h = AudioController.PlaySound("b");
        // Outlasts the 0.4 s clip, so the handle is finished and its stream is free.
        TestEngine.Seconds(0.6f);
        Assert.False(h.IsPlaying());
        var next = AudioController.PlaySound("a"); // reuses the same pooled stream
        Logs.Clear();
        Assert.Equal(0f, h.Time());
        Assert.Equal(1f, h.Volume());
        h.Volume(0.1f).Loop(true).Pitch(3f).Stop();
        Assert.True(next.IsPlaying());
        Assert.Equal(1f, next.stream!.src!.Volume, 4);
        Assert.False(next.stream.src.Loop);
        Assert.Equal(1f, next.stream.src.Pitch);
        // Six uses give six warnings: reading the time, reading the volume, then Volume, Loop,
        // Pitch and Stop in the chain.
        Assert.Equal(6, Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "AudioController: Can not access the stream because it is already completed!"));
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Setting_loop_off_on_a_looping_clip_lets_it_end_and_complete()
    {
        bool completed = false;
        var h = AudioControllerBase.Play("a").Loop(true).OnComplete(() => completed = true).Start();
        // A looping clip has no natural end, so no monitor watches it.
        Assert.Null(h.stream!.sound_stop_monitor);
        TestEngine.Seconds(1.2f);
        Assert.True(h.IsPlaying());
        // Switching the loop off has to create the monitor, otherwise nothing would notice the end
        // and complete the sound.
        h.Loop(false);
        Assert.NotNull(h.stream!.sound_stop_monitor);
        // After 1.2 s the 0.5 s clip is about 0.2 s into its third round, so the remaining 0.3 s
        // fits well into this wait.
        TestEngine.Seconds(0.6f);
        Assert.True(completed);
        Assert.False(h.IsPlaying());
    }

    [Fact]
    public void Self_mute_survives_group_unmute_and_callback_errors_are_logged_not_thrown()
    {
        var h = AudioController.PlaySound("music_one");
        // The sound's own mute is separate from the group's: unmuting the group must not make a
        // sound audible that was muted by itself.
        h.Mute(true);
        var group = Group(StreamGroup.FX);
        group.Mute(true);
        group.Mute(false);
        Assert.True(h.stream!.src!.Mute);
        var other = AudioController.PlaySound("a");
        group.Mute(true);
        Assert.True(other.stream!.src!.Mute);

        // The exception stays inside the library and is logged with the callback's title, so the
        // caller of Stop does not see it.
        other.OnStop(() => throw new InvalidOperationException("boom"));
        other.Stop();
        Assert.True(Logs.Contains(LogLevel.Error, "Audio On Stop InvalidOperationException - boom"));
    }

    [Fact]
    public void Volume_and_mute_are_restored_after_a_restart()
    {
        AudioController.MuteStreams(StreamGroup.FX, true, save_settings: true);
        AudioControllerBase.SetMusicVolume(0.25f, save_settings: true);
        AudioController.SetStreamsVolume(StreamGroup.VOICE, 0.5f); // not saved
        // Writes the settings to disk before the engine stops, so the next start has them to read.
        StorageModule.Instance!.Persist();
        TestEngine.Stop();

        Boot();
        Assert.True(Group(StreamGroup.FX).IsMuted());
        Assert.False(Group(StreamGroup.MUSIC).IsMuted());
        Assert.Equal(0.25f, AudioController.GetGroupVolume(StreamGroup.MUSIC));
        // The VOICE volume was changed without saving, so it returns to 1.
        Assert.Equal(1f, AudioController.GetGroupVolume(StreamGroup.VOICE));
        var h = AudioController.PlaySound("a");
        // A muted FX group still plays the sound, with its source muted, so it can be heard once
        // the group is unmuted.
        Assert.True(h.IsPlaying());
        Assert.True(h.stream!.src!.Mute);
        // One muted group is not enough for sounds to count as switched off.
        Assert.True(AudioControllerBase.IsEnabledSounds());
    }

    /// <summary>
    /// Compares floats with a small tolerance, since summed pauses such as 0.2 + 0.1 may not equal
    /// 0.3 exactly.
    /// </summary>
    sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and a constant is the simple way to
        /// keep that rule under a tolerance.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
