/*
 * Exercises the public play interface from the request to the running sound: name lookup, pause
 * tokens, group rules, the listener pause, phrases and the button click. A request is built with
 * fluent options and becomes a sound on Start, while PlaySound and PlayMusic do both in one call.
 * The checks read the returned handle, the recorded log lines and the play journal, and use the
 * short clips from the base class, so each simulated wait is chosen to outlast a known clip
 * length.
 */
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Velmora.Audio.Tests;

public class ControllerTests : AudioTestBase
{
    [Fact]
    public void A_missing_name_logs_the_lookup_error_and_returns_a_safe_empty_handle()
    {
        bool completed = false, stopped = false;
        // Both callbacks are attached before Start and still run although nothing plays, so
        // callers that wait for the end of a sound are not left hanging by a missing name.
        var h = AudioControllerBase.Play("nope").OnComplete(() => completed = true).OnStop(() => stopped = true).Start();
        Assert.Null(h.stream);
        Assert.False(h.IsPlaying());
        Assert.True(completed && stopped);
        Assert.True(Logs.Contains(LogLevel.Error, "LocalizationManager: Sound [nope] not found!"));
        var s = AudioController.PlaySound("nope");
        // Reads on the empty handle give neutral values: time and length 0, volume 1 and no clip.
        // Setters and Stop can still be chained.
        Assert.Equal(0f, s.Time());
        Assert.Equal(1f, s.Volume());
        Assert.Null(s.Clip());
        Assert.Equal(0f, s.Length());
        s.Volume(0.3f).Stop();
        Assert.Equal(0f, (float)s);
        Assert.Equal(0, Logs.Count(LogLevel.Warning)); // an empty handle never had a sound to complain about

        // A missing track leaves the music that plays alone.
        var music = AudioControllerBase.PlayMusic("music_one");
        var missing = AudioControllerBase.PlayMusic("no_such_track");
        Assert.False(missing.IsPlaying());
        Assert.True(music.IsPlaying());
    }

    /// <summary>
    /// Null names and a list with no playable clip take different error paths. In the second row x
    /// and y are unknown and only the pause token is valid, so the message repeats the whole
    /// request.
    /// </summary>
    [Theory]
    [InlineData(null, "ArgumentNull - Audio clip names can not be empty!")]
    [InlineData(new[] { "x", "||0.1", "y" }, "No sound was found for a queue! Sound Names: x, ||0.1, y")]
    public void Bad_name_requests_log_the_controller_error_and_play_nothing(string[]? names, string message)
    {
        var h = AudioControllerBase.Play(names);
        Assert.Equal("NULL", h.GetFirstClipName());
        Assert.False(h.Start().IsPlaying());
        Assert.True(Logs.Contains(LogLevel.Error, "AudioController: " + message));
    }

    /// <summary>
    /// Interval i is the pause before clip i, and one extra entry appears only for a trailing
    /// pause. In the first row 0.3 comes before a, 0.2 + 0.1 add up to 0.3 before b, and 0.5
    /// follows b. An unreadable pause counts as 0, and an unknown name is dropped without moving
    /// the pause next to it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "||0.3", "a", "||0.2", "||0.1", "b", "||0.5" }, new[] { 0.3f, 0.3f, 0.5f })]
    [InlineData(new[] { "a", "||x", "b" }, new[] { 0f, 0f })]
    [InlineData(new[] { "a", "missing", "||0.25", "b" }, new[] { 0f, 0.25f })]
    public void Pause_tokens_become_intervals(string[] names, float[] intervals)
    {
        var h = AudioControllerBase.Play(names);
        Assert.Equal(new[] { "a", "b" }, h.audio_clips!.Select(c => c!.Name));
        Assert.Equal(intervals.Length, h.intervals!.Length);
        for (int i = 0; i < intervals.Length; i++) Assert.Equal(intervals[i], h.intervals[i], 4);
        // a 0.5 + b 0.4 + pauses + one frame per clip
        Assert.Equal(0.9f + intervals.Sum() + 2 * Time.UnscaledDeltaTime, h.CalculateFullLength(), 4);
    }

    [Fact]
    public void Music_is_solo_and_not_duplicated_while_effects_overlap()
    {
        var one = AudioControllerBase.PlayMusic("music_one");
        // The name matches regardless of case, so the second request returns the stream already
        // playing and the journal still counts one play.
        var again = AudioControllerBase.PlayMusic("MUSIC_ONE");
        Assert.Same(one.stream, again.stream);
        Assert.Equal(1, AudioJournal.CountOf("music_one"));
        // A different track takes over the solo group: the first one stops, and the new one loops
        // without being asked to.
        var two = AudioControllerBase.PlayMusic("music_two");
        Assert.False(one.IsPlaying());
        Assert.True(two.IsPlaying());
        Assert.True(two.Loop());

        var a1 = AudioController.PlaySound("a");
        var a2 = AudioController.PlaySound("a");
        Assert.True(a1.IsPlaying() && a2.IsPlaying());
        Assert.True(AudioControllerBase.IsSoundPlaying("A"));
        // StopSound returns how many playing sounds it ended, here both overlapping copies.
        Assert.Equal(2, AudioController.StopSound("a", StreamGroup.FX));
        Assert.False(AudioControllerBase.IsSoundPlaying("a"));
    }

    [Fact]
    public void Options_that_shape_the_start_are_refused_after_it_with_a_warning()
    {
        var h = AudioControllerBase.Play("a").Group(StreamGroup.FX);
        var s = h.Start();
        // Each refused option still returns the request, so the chain goes on and leaves one
        // warning per option.
        h.Group(StreamGroup.VOICE).IgnorePause(true).StartTime(0.2f);
        Assert.True(Logs.Contains(LogLevel.Warning, "AudioController: Can't be changed Group after start"));
        Assert.True(Logs.Contains(LogLevel.Warning, "AudioController: Can't be changed Ignore Pause after start"));
        Assert.True(Logs.Contains(LogLevel.Warning, "AudioController: Can't be changed StartTime after start"));
        Assert.Equal((int)StreamGroup.FX, h.stream_group_id);
        // Live options go through to the playing sound.
        h.Volume(0.5f).Pitch(2f);
        Assert.Equal(0.5f, s.Volume());
        Assert.Equal(2f, s.Pitch());
    }

    [Fact]
    public void Enable_sounds_mutes_every_group_and_out_of_range_groups_are_reported()
    {
        AudioControllerBase.EnableSounds(false);
        Assert.False(AudioControllerBase.IsEnabledSounds());
        AudioControllerBase.EnableSounds(true);
        Assert.True(AudioControllerBase.IsEnabledSounds());
        // An index outside the known groups gives null and a logged error, and a request sent to
        // that group gives a handle that is not playing.
        Assert.Null(AudioControllerBase.GetGroup(7));
        Assert.True(Logs.Contains(LogLevel.Error, "Audio Groups are not initialized!"));
        var h = AudioControllerBase.Play("a").Group(7).Start();
        Assert.False(h.IsPlaying());
    }

    [Fact]
    public void A_phrase_plays_on_voice_and_its_animation_ends_when_it_is_stopped_or_finishes()
    {
        var anim = new List<bool>();
        // The callback gets true when the phrase starts and false when it ends. An early stop and
        // a natural end must give the same pair, or the animation would keep running.
        var stopped = AudioControllerBase.Play("Praise").StartPhrase(anim.Add);
        Assert.Equal("VOICE", stopped.stream!.container!.stream_type_name);
        stopped.Stop();
        Assert.Equal(new[] { true, false }, anim);

        anim.Clear();
        AudioControllerBase.Play("Praise").StartPhrase(anim.Add);
        // The English Praise lasts 0.7 s, so one second takes it past its natural end.
        TestEngine.Seconds(1f);
        Assert.Equal(new[] { true, false }, anim);

        anim.Clear();
        AudioController.MuteStreams(StreamGroup.VOICE, true);
        // With VOICE muted the phrase does not start, so the callback is not called at all, not
        // even with false.
        var muted = AudioControllerBase.Play("Praise").StartPhrase(anim.Add);
        Assert.False(muted.IsPlaying());
        Assert.Empty(anim);
    }

    [Fact]
    public void Listener_pause_holds_sounds_except_those_that_ignore_it()
    {
        var held = AudioController.PlaySound("a");
        var free = AudioControllerBase.Play("b").IgnorePause(true).Start();
        AudioControllerBase.Pause(true);
        Assert.True(AudioControllerBase.IsPaused());
        // One second outlasts both clips. The 0.4 s clip b ends because it ignores the pause,
        // while a is held and still counts as playing.
        TestEngine.Seconds(1f);
        Assert.True(held.IsPlaying());
        Assert.False(free.IsPlaying());
        AudioControllerBase.Pause(false);
        // After the pause is lifted, 0.6 s is enough for all of a's 0.5 s.
        TestEngine.Seconds(0.6f);
        Assert.False(held.IsPlaying());
    }

    [Fact]
    public void The_button_click_plays_the_tap_through_the_listener_pause_and_pulses_when_vibration_is_on()
    {
        var obj = new SceneObject("button");
        var ui = obj.AddComponent<UIButton>();
        var button = obj.AddComponent<ButtonClickSound>();
        AudioControllerBase.Pause(true);
        // Pulses are compared with this starting count, so earlier ones do not matter.
        int pulses = Haptics.PulseCount;
        ui.Click();
        Assert.True(AudioControllerBase.IsSoundPlaying("Button_tap"));
        Assert.Equal(pulses + 1, Haptics.PulseCount);
        // The listener is still paused here, so the 0.1 s tap can only end because it ignores that
        // pause.
        TestEngine.Seconds(0.3f);
        Assert.False(AudioControllerBase.IsSoundPlaying("Button_tap"));

        // With vibration off the click must still sound, but the pulse count stays where the first
        // click left it.
        StorageModule.SetValue(GlobalConstants.VibrationOn, false);
        button.soundName = "a";
        ui.Click();
        // The static field follows the instance's soundName once the button is clicked.
        Assert.Equal("a", ButtonClickSound.sound);
        Assert.True(AudioControllerBase.IsSoundPlaying("a"));
        Assert.Equal(pulses + 1, Haptics.PulseCount);
    }

    [Fact]
    public void Group_names_follow_the_index()
    {
        // Indexes 0 to 2 have fixed names; 5 has none and falls back to its number.
        Assert.Equal(new[] { "FX", "VOICE", "MUSIC", "Id 5" }, new[] { 0, 1, 2, 5 }.Select(AudioGroupSettings.GetDefaultNameGroup));
        // Music is scaled to 0.3 by default, so its source plays at 0.3 even when the group volume
        // is 1.
        Assert.Equal(new[] { 1f, 1f, 0.3f }, AudioControllerBase.groups.Select(g => g.group_settings.volume_multiplier));
        Assert.True(Group(StreamGroup.MUSIC).IsMusicLike() && AudioController.GetGroupSoloMode(StreamGroup.MUSIC));
    }
}
