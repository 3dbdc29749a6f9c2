/*
 * Collects the settings for one play and turns them into a PlayingSound. Until the handle reports
 * playing, setters write fields; afterwards some forward to the live sound and the others leave
 * the request unchanged. Start looks up the group, may join a clip already playing there, and
 * otherwise passes this object to an AudioStream, whose Play reads the fields. The pooled path
 * runs Rent, setters, then StartAndReturn, after which the request must not be touched, as the
 * next Rent may hand it out.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>One play request, built fluently and then started.</summary>
public sealed class AudioHandler
{
    public AudioClip?[]? audio_clips;
    public bool loop;
    public float volume = 1f;
    public int stream_group_id;
    public bool duplicates_allowed = true;
    public float pitch = 1f;
    /// <summary>
    /// Wrapped by the clip length in AudioStream.Play, so 7 on a 5 second clip starts at 2; a
    /// sequence starts at 0 regardless.
    /// </summary>
    public float start_time;
    public bool ignore_pause;
    /// <summary>
    /// When false, AudioStream.Play does not watch a single clip for its natural end, so the clip
    /// running out does not free the stream.
    /// </summary>
    public bool managed_call_stop = true;
    public AudioMixerGroup? mixer_group;
    /// <summary>
    /// Entry i is the pause in seconds before clip i.
    /// </summary>
    public float[]? intervals;
    public readonly List<Action> complete_action = new();
    public readonly List<Action> stop_action = new();
    public PlayingSound playingSound;

    public AudioHandler(AudioClip?[]? clips) { audio_clips = clips; }

    // Pooled one-clip requests for the controller's own play calls; a stack, since a stop callback
    // run while one starts (a solo group's release) may play again.
    static readonly Stack<AudioHandler> Pool = new();
    AudioClip?[]? _single;
    bool _pooled;

    /// <summary>A pooled request over one clip (none when the clip is missing); give it back with <see cref="StartAndReturn"/>.</summary>
    internal static AudioHandler Rent(AudioClip? clip)
    {
        // Only requests made here carry the flag, so one built by a caller never enters the pool.
        var h = Pool.Count > 0 ? Pool.Pop() : new AudioHandler(null) { _pooled = true };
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
        try { return h.Start(); }
        finally { if (h._pooled) h.ResetToPool(); }
    }

    void ResetToPool()
    {
        if (_single != null) _single[0] = null;
        audio_clips = null;
        // These values repeat the field initialisers; a new setting must be reset here too, or it
        // leaks into the next rented request.
        loop = false; volume = 1f; stream_group_id = 0; duplicates_allowed = true; pitch = 1f; start_time = 0f;
        ignore_pause = false; managed_call_stop = true; mixer_group = null; intervals = null;
        complete_action.Clear(); stop_action.Clear();
        playingSound = default;
        Pool.Push(this);
    }

    public bool isSoundStarted => playingSound.IsPlaying();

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
        // Bad input means full volume, not silence: -0.5 and NaN both become 1. A value above 1
        // stored here is clamped when the stream starts.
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
            // Sums only the shared positions, in place: {1, 2} plus {0.5, 0.5, 3} gives {1.5,
            // 2.5}.
            int n = Math.Min(intervals.Length, array.Length);
            for (int i = 0; i < n; i++) intervals[i] += array[i];
        }
        else intervals = array;
        return this;
    }

    /// <summary>Accepted for callers that pass their own source or stream; the pool decides.</summary>
    public AudioHandler Source(AudioSource? custom_source) { _ = custom_source; return this; }
    public AudioHandler Stream(AudioStream? custom_stream) { _ = custom_stream; return this; }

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
        if (clips == null || !HasAnyClip())
        {
            // With nothing to play the callbacks still run, completion before stop as in a natural
            // end, so callers waiting on them are not left hanging.
            Run(complete_action, "Audio On Complete");
            Run(stop_action, "Audio On Stop");
            return playingSound = PlayingSound.Empty;
        }
        AudioControllerBase.IsValidPlay();
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group == null) return playingSound = PlayingSound.Empty;
        if (!duplicates_allowed)
        {
            for (int ci = 0; ci < clips.Length; ci++)
            {
                var clip = clips[ci];
                if (clip == null) continue;
                // The first clip found playing in the group wins. The callbacks are added to that
                // sound, while this request's volume, pitch and other settings are not applied to
                // it.
                var existing = group.GetPlaying(clip.Name);
                if (!existing.IsPlaying()) continue;
                for (int i = 0; i < complete_action.Count; i++) existing.OnComplete(complete_action[i]);
                for (int i = 0; i < stop_action.Count; i++) existing.OnStop(stop_action[i]);
                return playingSound = existing;
            }
        }
        // Comes before GetEmpty so the streams just stopped can be reused instead of adding
        // another source.
        if (group.Solo) group.Release();
        var stream = source != null ? new AudioStream(source, group, true) : group.GetEmpty();
        // A sequence is needed for several clips or for any pause: one clip with intervals {0.5}
        // goes that way, so the pause is kept.
        bool firstOnly = clips.Length < 2 && (intervals == null || intervals.Length == 0);
        playingSound = stream.Play(this, firstOnly, fade_time);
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
        // Copying and clearing first lets a callback add to the same list or start this request
        // again without disturbing the loop.
        var copy = actions.ToArray();
        actions.Clear();
        foreach (var a in copy)
        {
            try { a(); }
            catch (Exception e) { Utils.LogException(e, prefix); }
        }
    }

    public PlayingSound Playing() => isSoundStarted ? playingSound : Start();
    public PlayingSound Wait() => Playing();

    /// <summary>A voice line with a speaking animation that ends however the line ends.</summary>
    public PlayingSound StartPhrase(Action<bool>? animation_action)
    {
        if (!isSoundStarted) stream_group_id = (int)StreamGroup.VOICE;
        var group = AudioControllerBase.GetGroup(stream_group_id);
        // Leaves before the animation is switched on, so a muted line owes no closing call.
        if (group == null || group.IsMuted()) return PlayingSound.Empty;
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
    /// Seconds for one pass of the sequence, with one frame added per clip. Clips of 2 and 3
    /// seconds, intervals {0.5, 1}, pitch 2 and a 0.02 frame give (0.5 + 1 + 0.02) + (1 + 1.5 +
    /// 0.02) = 4.04. A missing clip's pause is carried to the next clip.
    /// </summary>
    public float CalculateFullLength()
    {
        float total = 0f, pause = 0f;
        var clips = audio_clips ?? Array.Empty<AudioClip?>();
        float frame = Time.UnscaledDeltaTime;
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
    /// Converting has a side effect: a request that is not playing is started. A playing one gives
    /// its time left, a newly started one its stream's length, and null or a start without a stream
    /// gives 0.
    /// </summary>
    public static implicit operator float(AudioHandler? h)
    {
        if (h == null) return 0f;
        if (h.isSoundStarted) return h.playingSound.TimeLeft();
        var s = h.Start();
        return s.stream?.length ?? 0f;
    }
}
