/*
 * Turns a sound name or clip into a playing stream in one of three groups, and sets volume, mute
 * and pause for the groups or the whole listener. A request is collected in an AudioHandler; its
 * Start looks up the container in `groups`, gets a stream and returns a PlayingSound handle.
 * One-clip calls of the controller borrow handlers from a static pool through Rent and give them
 * back through StartAndReturn, after which the handler must not be used. The containers, the
 * switches and the tap sound's name are static and go back to their defaults when Engine.Resetting
 * fires.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>
/// The numbers index Table and groups, and GetDefaultNameGroup repeats them, so a new group needs a
/// matching entry in each place, in the same order.
/// </summary>
public enum StreamGroup : int { FX = 0, VOICE = 1, MUSIC = 2 }

/// <summary>How a stream group behaves: music-like, solo, and its volume multiplier.</summary>
public readonly record struct AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
{
    public static string GetDefaultNameGroup(int index) => index switch
    {
        0 => "FX",
        1 => "VOICE",
        2 => "MUSIC",
        _ => "Id " + index.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>Marks a field that holds a stream group number.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AudioGroupIndexAttribute : Attribute { }

/// <summary>The static sound controller: play requests, the groups and global switches.</summary>
public class AudioControllerBase
{
    /// <summary>
    /// Prefix that turns an entry of a name list into silence before the next sound: "||0.5" is a
    /// pause of 0.5, not a sound name.
    /// </summary>
    public const string PAUSE = "||";
    const string Prefix = "AudioController: ";

    static AudioStreamContainer[]? _groups;
    public static bool valid_play = true;

    /// <summary>
    /// Dropping the array is enough to reset the groups, because the next read of groups builds new
    /// containers.
    /// </summary>
    static AudioControllerBase() { Engine.Resetting += () => { _groups = null; valid_play = true; }; }

    // Effects at full level: their files are mastered for the volumes the game plays them at.
    static readonly AudioGroupSettings[] Table =
    {
        new(false, false, 1.0f),
        new(false, false, 1.0f),
        new(true, true, 0.3f),
    };

    /// <summary>The three group containers, built on first use (and again for a new engine run).</summary>
    public static AudioStreamContainer[] groups
    {
        get
        {
            if (_groups == null)
            {
                var g = new AudioStreamContainer[Table.Length];
                for (int i = 0; i < Table.Length; i++) g[i] = new AudioStreamContainer(Table[i], AudioGroupSettings.GetDefaultNameGroup(i));
                // Stored only once the array is full, so the field never holds a half-built set.
                _groups = g;
                // Building the groups also lifts the listener pause, so a Pause(true) made before
                // groups is first read does not last beyond that read.
                AudioListener.Pause = false;
            }
            return _groups;
        }
    }

    public static AudioHandler Play(params AudioClip?[]? clips)
    {
        // Bad input gives a handler without clips rather than null, so chained setters still work
        // and Start ends in its empty branch.
        if (clips == null || clips.Length == 0)
        {
            LogMessage("ArgumentNull - AudioClips can not be empty!", true);
            return new AudioHandler(null);
        }
        return new AudioHandler(clips);
    }

    public static AudioHandler Play(params string[]? names)
    {
        if (names == null || names.Length == 0)
        {
            LogMessage("ArgumentNull - Audio clip names can not be empty!", true);
            return new AudioHandler(null);
        }
        // A single name skips the queue: it is looked up as it stands, without the pause prefix
        // being read, and a miss is left to Start's empty branch with no error logged here.
        if (names.Length == 1)
        {
            var clip = GetSound(names[0]);
            return new AudioHandler(clip != null ? new[] { clip } : null);
        }
        var clips = new List<AudioClip?>(names.Length);
        var intervals = new List<float>(names.Length + 1);
        // Silence gathered since the last clip that was found. For "a", "||0.5", "||0.25", "b",
        // "||1" the clips are a and b and the intervals 0, 0.75 and 1, each being the wait before
        // the clip at the same index.
        float pending = 0f;
        foreach (var name in names)
        {
            if (name == null) continue;
            if (name.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                // Parsed with the invariant culture so "||0.5" reads the same on every device;
                // text that is no finite number adds nothing and is skipped.
                if (float.TryParse(name.AsSpan(PAUSE.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && float.IsFinite(p))
                    pending += p;
                continue;
            }
            var clip = GetSound(name);
            // A missing sound does not clear the pending pause, which moves on to the next clip
            // that is found.
            if (clip == null) continue;
            intervals.Add(pending);
            clips.Add(clip);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            LogMessage("No sound was found for a queue! Sound Names: " + string.Join(", ", names), true);
            return new AudioHandler(null);
        }
        // Silence after the last clip becomes one extra entry, so intervals may be one longer than
        // clips; CalculateFullLength counts on that.
        if (pending != 0f) intervals.Add(pending);
        return new AudioHandler(clips.ToArray()).Intervals(intervals.ToArray());
    }

    public static AudioHandler PlayRandom(params string[]? names)
    {
        // Empty input is passed on to Play for its error log and empty handler, so the random pick
        // below has at least one entry to choose from.
        if (names == null || names.Length == 0) return Play(names);
        return Play(new[] { names[Rand.Range(0, names.Length)] });
    }

    public static AudioHandler PlayRandom(params AudioClip?[]? clips)
    {
        if (clips == null || clips.Length == 0) return Play(clips);
        return Play(new[] { clips[Rand.Range(0, clips.Length)] });
    }

    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true) => PlayMusic(GetSound(name), volume, loop);

    public static PlayingSound PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        // With duplicates off, asking for a track that already plays returns its handle and leaves
        // its volume and loop as they are. A different track makes Start release a solo group
        // first, which is how Table sets up music.
        var h = AudioHandler.Rent(clip).Group((int)StreamGroup.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop);
        return AudioHandler.StartAndReturn(h);
    }

    public static PlayingSound PlayVoice(string snd_name, float volume_override = 1f, bool loop = false) =>
        AudioHandler.StartAndReturn(AudioHandler.Rent(GetSound(snd_name)).Group((int)StreamGroup.VOICE).Volume(volume_override).Loop(loop));

    public static void SetVolume(float volume) => AudioListener.Volume = volume;

    public static void SetSoundsVolume(float volume, bool save_settings = false)
    {
        // The split goes by the music-like flag and not by group number, so effects and voices
        // change together here and SetMusicVolume takes the rest.
        foreach (var g in groups) if (!g.IsMusicLike()) g.SetVolume(volume, save_settings);
    }

    public static void SetMusicVolume(float volume, bool save_settings = false)
    {
        foreach (var g in groups) if (g.IsMusicLike()) g.SetVolume(volume, save_settings);
    }

    public static void MuteAllStreams(bool param, bool save_settings = false)
    {
        foreach (var g in groups) g.Mute(param, save_settings);
    }

    public static void EnableSounds(bool param, bool save_settings = false) => MuteAllStreams(!param, save_settings);

    /// <summary>Mutes or unmutes every group that is not music-like (effects and voices).</summary>
    public static void MuteSounds(bool param, bool save_settings = false)
    {
        foreach (var g in groups) if (!g.IsMusicLike()) g.Mute(param, save_settings);
    }

    /// <summary>Mutes or unmutes every music-like group.</summary>
    public static void MuteMusic(bool param, bool save_settings = false)
    {
        foreach (var g in groups) if (g.IsMusicLike()) g.Mute(param, save_settings);
    }

    public static void Pause(bool param) => AudioListener.Pause = param;

    public static int StopSound(string snd_name)
    {
        int n = 0;
        foreach (var g in groups) n += g.StopSound(snd_name);
        return n;
    }

    public static void Release(bool leave_music = false)
    {
        if (leave_music) { ReleaseLeaveMusic(); return; }
        foreach (var g in groups) g.Release();
    }

    public static void ReleaseLeaveMusic()
    {
        foreach (var g in groups) if (!g.IsMusicLike()) g.Release();
    }

    /// <summary>
    /// A bad index is logged and answered with null instead of an exception, so callers must check;
    /// the StreamGroup wrappers do it with ?. and fall back to 0 or false.
    /// </summary>
    public static AudioStreamContainer? GetGroup(int index)
    {
        var g = groups;
        if (index < 0 || index >= g.Length)
        {
            Utils.LogException(new ArgumentOutOfRangeException(nameof(index), index, "no stream group with this index"), "Audio Groups are not initialized!");
            return null;
        }
        return g[index];
    }

    public static AudioClip? GetSound(string snd_name) => LocalizationManager.GetSound(snd_name);

    /// <summary>
    /// One unmuted group is enough for true, music included; it is false only when all of them are
    /// muted.
    /// </summary>
    public static bool IsEnabledSounds()
    {
        foreach (var g in groups) if (!g.IsMuted()) return true;
        return false;
    }

    /// <summary>True when every group that is not music-like is muted.</summary>
    public static bool IsSoundsMuted()
    {
        foreach (var g in groups) if (!g.IsMusicLike() && !g.IsMuted()) return false;
        return true;
    }

    /// <summary>True when every music-like group is muted.</summary>
    public static bool IsMusicMuted()
    {
        foreach (var g in groups) if (g.IsMusicLike() && !g.IsMuted()) return false;
        return true;
    }

    public static bool IsSoundPlaying(string snd_name)
    {
        foreach (var g in groups) if (g.IsSoundPlaying(snd_name)) return true;
        return false;
    }

    public static bool IsPaused() => AudioListener.Pause;

    /// <summary>
    /// Sets the flag as well as returning it, so a call also ends the false state left by
    /// OnSceneTransitionStart; Start calls it for that effect and ignores the result.
    /// </summary>
    public static bool IsValidPlay()
    {
        valid_play = true;
        return valid_play;
    }

    /// <summary>
    /// Stops effects and voices but lets music-like groups play on through the scene change.
    /// </summary>
    public static void OnSceneTransitionStart()
    {
        ReleaseLeaveMusic();
        valid_play = false;
    }

    /// <summary>
    /// Exactly half still counts as not valid: 0.5 gives false, 0.51 gives true.
    /// </summary>
    public static void OnSceneLoadProgressChange(float percent) => valid_play = percent > 0.5f;

    public static void ReleaseOnChangeScene(bool enabled) { _ = enabled; }

    /// <summary>Only errors are written; the controller's chatter stays quiet.</summary>
    public static void LogMessage(string msg, bool error = false)
    {
        if (error) Log.Error(Prefix + msg);
    }

    internal static void LogWarning(string msg) => Log.Warning(Prefix + msg);
}

/// <summary>The game's sound surface: play by name in a stream group and get a handle back.</summary>
public sealed class AudioController : AudioControllerBase
{
    /// <summary>
    /// A static class could not inherit from AudioControllerBase, so the private constructor is
    /// what keeps others from creating one.
    /// </summary>
    AudioController() { }

    public static void Initialize() => LocalizationManager.StaticAwake();

    // These requests never reach the caller, so they come from the handler pool.
    public static PlayingSound PlaySound(string snd_name, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false) =>
        AudioHandler.StartAndReturn(AudioHandler.Rent(GetSound(snd_name)).Group((int)group).Volume(volume_override).Loop(loop));

    public static PlayingSound PlaySound(AudioClip? clip, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false) =>
        AudioHandler.StartAndReturn(AudioHandler.Rent(clip).Group((int)group).Volume(volume_override).Loop(loop));

    public static PlayingSound PlaySound(AudioClip?[] clips, StreamGroup group = StreamGroup.FX, float[]? intervals = null, float volume_override = 1f, bool loop = false) =>
        Play(clips).Group((int)group).Volume(volume_override).Loop(loop).Intervals(intervals).Start();

    public static PlayingSound PlaySound(string[] snd_name, StreamGroup group = StreamGroup.FX, float interval = 0f, float volume_override = 1f, bool loop = false)
    {
        var h = Play(snd_name).Group((int)group).Volume(volume_override).Loop(loop);
        // The interval is added on top of pauses written in the list. For "a", "||0.5", "b" and an
        // interval of 0.2, the waits 0 and 0.5 become 0.2 and 0.7; the third added value has no
        // partner and is dropped. Zero or a negative interval changes nothing.
        if (interval > 0 && snd_name != null)
        {
            var add = new float[snd_name.Length];
            Array.Fill(add, interval);
            h.AddIntervals(add);
        }
        return h.Start();
    }

    public static int StopSound(string snd_name, StreamGroup group) => GetGroup((int)group)?.StopSound(snd_name) ?? 0;
    public static void Release(StreamGroup group) => GetGroup((int)group)?.Release();
    public static void MuteStreams(StreamGroup group, bool param, bool save_settings = false) => GetGroup((int)group)?.Mute(param, save_settings);
    /// <summary>
    /// Passes false for save_settings, unlike the base volume methods, which leave that choice to
    /// the caller.
    /// </summary>
    public static void SetStreamsVolume(StreamGroup group, float volume) => GetGroup((int)group)?.SetVolume(volume, false);
    public static float GetGroupVolume(StreamGroup group) => GetGroup((int)group)?.Volume ?? 0f;
    public static bool GetGroupSoloMode(StreamGroup group) => GetGroup((int)group)?.Solo ?? false;
    public static bool IsSoundPlaying(string snd_name, StreamGroup group) => GetGroup((int)group)?.IsSoundPlaying(snd_name) ?? false;
    /// <summary>
    /// Indexes the array directly, unlike the int overload: a value cast from outside 0 to 2 throws
    /// and is not logged.
    /// </summary>
    public static AudioStreamContainer GetGroup(StreamGroup group) => groups[(int)group];
}

/// <summary>One play request, built fluently and then started.</summary>
public sealed class AudioHandler
{
    public AudioClip?[]? audio_clips;
    public bool loop;
    public float volume = 1f;
    public int stream_group_id;
    public bool duplicates_allowed = true;
    public float pitch = 1f;
    public float start_time;
    public bool ignore_pause;
    public bool managed_call_stop = true;
    public AudioMixerGroup? mixer_group;
    /// <summary>
    /// Entry i is the silence before clip i; an entry beyond the last clip is silence at the end.
    /// </summary>
    public float[]? intervals;
    public readonly List<Action> complete_action = new();
    public readonly List<Action> stop_action = new();
    public PlayingSound playingSound;

    public AudioHandler(AudioClip?[]? clips) { audio_clips = clips; }

    // Pooled one-clip requests for the controller's own play calls; a stack, since a stop callback
    // run while one starts (a solo group's release) may play again.
    static readonly Stack<AudioHandler> Pool = new();
    /// <summary>
    /// One-element array kept with the pooled handler and refilled at each Rent, so a repeated play
    /// allocates no new array.
    /// </summary>
    AudioClip?[]? _single;
    /// <summary>
    /// Set only in Rent. StartAndReturn checks it so that a handler built by a caller, who may
    /// still hold it, never enters the pool.
    /// </summary>
    bool _pooled;

    /// <summary>A pooled request over one clip (none when the clip is missing); give it back with <see cref="StartAndReturn"/>.</summary>
    internal static AudioHandler Rent(AudioClip? clip)
    {
        var h = Pool.Count > 0 ? Pool.Pop() : new AudioHandler(null) { _pooled = true };
        // A missing clip leaves audio_clips null, which sends Start to its empty branch.
        if (clip != null)
        {
            h._single ??= new AudioClip?[1];
            h._single[0] = clip;
            h.audio_clips = h._single;
        }
        return h;
    }

    /// <summary>Starts a pooled request, resets it and puts it back.</summary>
    internal static PlayingSound StartAndReturn(AudioHandler h)
    {
        // The returned handle is a value, copied before finally resets playingSound, so the
        // caller's copy survives the reset. The finally block gives the handler back even when
        // Start throws.
        try { return h.Start(); }
        finally { if (h._pooled) h.ResetToPool(); }
    }

    void ResetToPool()
    {
        // The next renter gets this same object, so each option must return to its field default
        // here; a new option field has to be added too, or its value leaks into an unrelated
        // sound. Clearing the slot also stops the pool from keeping the clip in memory.
        if (_single != null) _single[0] = null;
        audio_clips = null;
        loop = false; volume = 1f; stream_group_id = 0; duplicates_allowed = true; pitch = 1f; start_time = 0f;
        ignore_pause = false; managed_call_stop = true; mixer_group = null; intervals = null;
        complete_action.Clear(); stop_action.Clear();
        playingSound = default;
        Pool.Push(this);
    }

    public bool isSoundStarted => playingSound.IsPlaying();

    /// <summary>
    /// Guards the options that cannot change while the sound plays: it warns and the setter leaves
    /// the field alone. Once the sound has ended isSoundStarted is false again, so the handler can
    /// be set up anew and restarted.
    /// </summary>
    bool Locked(string label)
    {
        if (!isSoundStarted) return false;
        AudioControllerBase.LogWarning("Can't be changed " + label + " after start");
        return true;
    }

    public AudioHandler Group(int index) { if (!Locked("Group")) stream_group_id = index; return this; }
    public AudioHandler Group(StreamGroup group) => Group((int)group);
    public AudioHandler IgnorePause(bool flag) { if (!Locked("Ignore Pause")) ignore_pause = flag; return this; }
    public AudioHandler Intervals(float[]? array) { if (!Locked("Intervals")) intervals = array; return this; }
    public AudioHandler AllowDuplicate(bool flag) { if (!Locked("AllowDuplicate")) duplicates_allowed = flag; return this; }
    public AudioHandler StartTime(float seconds) { if (!Locked("StartTime")) start_time = seconds; return this; }

    public AudioHandler Volume(float v)
    {
        // Negative, NaN and infinite values become full volume, not silence: -0.5 gives 1, while 0
        // stays 0.
        if (v < 0 || !float.IsFinite(v)) v = 1f;
        if (isSoundStarted) playingSound.Volume(v); else volume = v;
        return this;
    }

    public AudioHandler Loop(bool flag)
    {
        if (isSoundStarted) playingSound.Loop(flag); else loop = flag;
        return this;
    }

    public AudioHandler Pitch(float p)
    {
        if (isSoundStarted) playingSound.Pitch(p); else pitch = p;
        return this;
    }

    public AudioHandler MixerGroup(AudioMixerGroup? group)
    {
        if (isSoundStarted) playingSound.MixerGroup(group); else mixer_group = group;
        return this;
    }

    public AudioHandler OnComplete(Action action)
    {
        if (action == null) return this;
        // While the sound plays the action goes to the live stream; otherwise it waits in the list
        // for the next Start.
        if (isSoundStarted) playingSound.OnComplete(action); else complete_action.Add(action);
        return this;
    }

    public AudioHandler OnStop(Action action)
    {
        if (action == null) return this;
        if (isSoundStarted) playingSound.OnStop(action); else stop_action.Add(action);
        return this;
    }

    public AudioHandler AddIntervals(float[]? array)
    {
        if (array == null || array.Length == 0 || isSoundStarted) return this;
        if (intervals != null && intervals.Length > 0)
        {
            int n = Math.Min(intervals.Length, array.Length);
            // Adds in place, so an array the caller passed to Intervals changes as well. Entries
            // beyond the shorter array are left as they are or dropped.
            for (int i = 0; i < n; i++) intervals[i] += array[i];
        }
        else intervals = array;
        return this;
    }

    /// <summary>Accepted for callers that pass their own source or stream; the pool decides.</summary>
    public AudioHandler Source(AudioSource? custom_source) { _ = custom_source; return this; }
    public AudioHandler Stream(AudioStream? custom_stream) { _ = custom_stream; return this; }

    /// <summary>
    /// The forms without an argument return the value stored for Start; a change made during play
    /// goes to playingSound and does not show here.
    /// </summary>
    public bool Loop() => loop;
    public float Pitch() => pitch;
    public string GetFirstClipName() => audio_clips != null && audio_clips.Length > 0 && audio_clips[0] != null ? audio_clips[0]!.Name : "NULL";

    public PlayingSound Start() => Start(null, 0f);
    public PlayingSound Play() => Start(null, 0f);
    public PlayingSound Start(float fade_time) => Start(null, fade_time);
    public PlayingSound Play(AudioSource source) => Start(source, 0f);

    public PlayingSound Start(AudioSource? source, float fade_time)
    {
        var clips = audio_clips;
        // With nothing to play, the waiting actions run at once, complete before stop, so a caller
        // that counts on them to continue is not left hanging.
        if (clips == null || !HasAnyClip())
        {
            Run(complete_action, "Audio On Complete");
            Run(stop_action, "Audio On Stop");
            return playingSound = PlayingSound.Empty;
        }
        AudioControllerBase.IsValidPlay();
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group == null) return playingSound = PlayingSound.Empty;
        if (!duplicates_allowed)
        {
            // The first requested clip already playing in this group decides: its sound takes over
            // the actions of this request, its handle is returned and nothing new starts.
            for (int ci = 0; ci < clips.Length; ci++)
            {
                var clip = clips[ci];
                if (clip == null) continue;
                var existing = group.GetPlaying(clip.Name);
                if (!existing.IsPlaying()) continue;
                for (int i = 0; i < complete_action.Count; i++) existing.OnComplete(complete_action[i]);
                for (int i = 0; i < stop_action.Count; i++) existing.OnStop(stop_action[i]);
                return playingSound = existing;
            }
        }
        // Has to follow the duplicate check, or the track to be kept would be released before it
        // is found, and has to precede Play, or the new sound would be released with the old ones.
        if (group.Solo) group.Release();
        var stream = source != null ? new AudioStream(source, group, true) : group.GetEmpty();
        // True only for one clip without intervals; one clip with a wait of 0.5 gives false.
        bool firstOnly = clips.Length < 2 && (intervals == null || intervals.Length == 0);
        playingSound = stream.Play(this, firstOnly, fade_time);
        // Emptied after the hand-over so that a later Start of this handler does not carry the
        // same completion actions again.
        complete_action.Clear();
        return playingSound;
    }

    bool HasAnyClip()
    {
        if (audio_clips == null) return false;
        for (int i = 0; i < audio_clips.Length; i++) if (audio_clips[i] != null) return true;
        return false;
    }

    static void Run(List<Action> actions, string prefix)
    {
        if (actions.Count == 0) return;
        // Works on a copy and empties the list first, so an action may add to this handler or
        // start it again without breaking the loop or running twice. A failing action is logged
        // and the rest still run.
        var copy = actions.ToArray();
        actions.Clear();
        foreach (var a in copy)
        {
            try { a(); }
            catch (Exception e) { Utils.LogException(e, prefix); }
        }
    }

    /// <summary>
    /// Returns the running sound's handle; before the first start, or after the sound has ended, it
    /// starts the request.
    /// </summary>
    public PlayingSound Playing() => isSoundStarted ? playingSound : Start();
    public PlayingSound Wait() => Playing();

    /// <summary>A voice line with a speaking animation that ends however the line ends.</summary>
    public PlayingSound StartPhrase(Action<bool>? animation_action)
    {
        if (!isSoundStarted) stream_group_id = (int)StreamGroup.VOICE;
        var group = AudioControllerBase.GetGroup(stream_group_id);
        // A muted group starts neither the sound nor the animation, so there is nothing to end
        // later.
        if (group == null || group.IsMuted()) return PlayingSound.Empty;
        // Begins before Start. If the line has no clip, Start runs the stop actions at once and
        // the animation ends again; if the animation throws, the error is logged and the line
        // still plays.
        if (animation_action != null)
        {
            try { animation_action(true); }
            catch (Exception e) { Utils.LogException(e, "Audio On Start"); }
            // On stop rather than on complete: a natural end also stops, and a stopped line must end too.
            OnStop(() => animation_action(false));
        }
        return isSoundStarted ? playingSound : Start();
    }

    /// <summary>
    /// Sums waits, clip lengths scaled by pitch and one frame per clip. Clips of 2 and 3, waits 0,
    /// 0.75 and 1, pitch 2 and a frame of 0.02 give 1.02, then 3.29 after the second clip, and 4.29
    /// with the final wait.
    /// </summary>
    public float CalculateFullLength()
    {
        float total = 0f, pause = 0f;
        var clips = audio_clips ?? Array.Empty<AudioClip?>();
        float frame = Time.UnscaledDeltaTime;
        // The sign of the pitch does not affect duration, and a pitch close to zero uses the plain
        // clip length instead of dividing by it.
        float p = MathF.Abs(pitch);
        int count = Math.Max(clips.Length, intervals?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (intervals != null && i < intervals.Length) pause += intervals[i];
            if (i < clips.Length && clips[i] != null)
            {
                float len = clips[i]!.Length;
                total += pause + (p > 1e-6f ? len / p : len) + frame;
                pause = 0f;
            }
        }
        return total + pause;
    }

    /// <summary>
    /// Reading a handler as a number can start it: one that is not playing is started and gives the
    /// stream's length, or 0 if nothing plays. A playing one gives the time left, and null gives 0.
    /// </summary>
    public static implicit operator float(AudioHandler? h)
    {
        if (h == null) return 0f;
        if (h.isSoundStarted) return h.playingSound.TimeLeft();
        var s = h.Start();
        return s.stream?.length ?? 0f;
    }
}

/// <summary>
/// Each method forwards to the handler's own setter, so the same limits during play apply.
/// </summary>
public static class AudioHandlerExtensions
{
    public static AudioHandler SetGroup(this AudioHandler handler, StreamGroup group = StreamGroup.FX) => handler.Group((int)group);
    /// <summary>
    /// Without an argument this sets the FX group, whereas Loop() and Pitch() without one read a
    /// value.
    /// </summary>
    public static AudioHandler Group(this AudioHandler handler) => handler.Group((int)StreamGroup.FX);
    public static AudioHandler SetVolume(this AudioHandler handler, float volume = 1f) => handler.Volume(volume);
    /// <summary>
    /// The default is false, so SetLoop() with no argument turns looping off; SetIgnorePause()
    /// works the same way.
    /// </summary>
    public static AudioHandler SetLoop(this AudioHandler handler, bool loop = false) => handler.Loop(loop);
    public static AudioHandler SetPitch(this AudioHandler handler, float pitch = 1f) => handler.Pitch(pitch);
    public static AudioHandler SetIgnorePause(this AudioHandler handler, bool ignore_pause = false) => handler.IgnorePause(ignore_pause);
    public static AudioHandler SetIntervals(this AudioHandler handler, float[]? intervals) => handler.Intervals(intervals);
    public static AudioHandler SetMixerGroup(this AudioHandler handler, AudioMixerGroup? mixer_group) => handler.MixerGroup(mixer_group);
}

/// <summary>The tap sound of a button, with the light selection pulse when vibration is on.</summary>
public sealed class ButtonClickSound : Component
{
    public string soundName = "Button_tap";
    /// <summary>
    /// Shared by all buttons: a click copies its own soundName here, so a later static Play()
    /// repeats the name of the last button clicked.
    /// </summary>
    public static string sound = "Button_tap";

    static ButtonClickSound() { Engine.Resetting += () => sound = "Button_tap"; }

    UIButton? _button;
    Action? _onClick;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        if (_button == null) return;
        // The delegate is kept so that OnDestroy removes the very one that was added; without a
        // button it stays null and there is nothing to remove.
        _onClick = OnPointerClick;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }

    /// <summary>The button's click (the button on the same object calls it).</summary>
    public void OnPointerClick()
    {
        if (sound != soundName) sound = soundName;
        Play();
        // Vibration counts as on until storage is ready, and also when no value has been stored.
        bool vibration = !StorageModule.IsInitialized || StorageModule.GetValue(GlobalConstants.VibrationOn, true);
        if (vibration) Haptics.Selection();
    }

    /// <summary>
    /// Asks to ignore the listener pause so that a tap can be heard while the game's audio is
    /// paused.
    /// </summary>
    public static PlayingSound Play() => AudioHandler.StartAndReturn(AudioHandler.Rent(AudioControllerBase.GetSound(sound)).IgnorePause(true));
}
