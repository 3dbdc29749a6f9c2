using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>One engine source as the library drives it: a single clip or a sequence, fades, end watching.</summary>
public sealed class AudioStream
{
    public readonly AudioSource? src;
    public AudioStreamContainer? container;
    public bool paused;
    public bool busy;
    public bool mute_self;
    public float volume_self = 1f;
    public readonly bool custom_source;
    public readonly List<Action> OnComplete = new();
    public readonly List<Action> OnStop = new();
    /// <summary>The end wait while the clip is watched for its natural end; null otherwise.</summary>
    public WaitForEndAudioSource? sound_stop_monitor;
    public AudioSequenceStream? sequence_playing;
    /// <summary>The routine that runs this stream's fade while one runs (one routine steps every stream fade).</summary>
    public Routine? smooth_voume_change_action => _fading ? Fader.Running : null;
    /// <summary>Counts plays, so a handle from an earlier play of this stream knows it is stale.</summary>
    public int generation;
    float _fullLength;
    readonly WaitForEndAudioSource? _endWait;
    // Stop callbacks run from here, so a stop does not copy its list.
    readonly List<Action> _running = new();
    bool _runningInUse;

    public AudioStream(AudioSource? source, AudioStreamContainer? container, bool custom_source)
    {
        src = source;
        this.custom_source = custom_source;
        this.container = container;
        if (src != null)
        {
            src.PlayOnAwake = false;
            src.JournalGroup = container?.stream_type_name ?? "";
            _endWait = new WaitForEndAudioSource(src);
        }
        container?.BindStream(this);
        volume = 1f;
    }

    /// <summary>The stream exists and so does its source.</summary>
    public bool IsValid => src.Alive();
    public static implicit operator bool(AudioStream? s) => s != null && s.IsValid;

    float GroupFactor => container?.VolumeMultiplierForStreams() ?? 1f;
    bool GroupMuted => container?.mute ?? false;

    public PlayingSound Play(AudioHandler handler, bool firstOnly, float fade_duration = 0)
    {
        if (!IsValid)
        {
            Log.Error("AudioStream: Play is called on null AudioSource");
            return new PlayingSound(null);
        }
        var s = src!;
        if (busy) Stop();
        OnComplete.Clear(); OnComplete.AddRange(handler.complete_action);
        OnStop.Clear(); OnStop.AddRange(handler.stop_action);
        s.IgnoreListenerPause = handler.ignore_pause;
        s.OutputMixerGroup = handler.mixer_group;
        s.Pitch = handler.pitch;
        s.Mute = GroupMuted;
        paused = false; busy = true; mute_self = false;
        generation++;
        volume = handler.volume;
        var clips = handler.audio_clips ?? Array.Empty<AudioClip>();
        if (firstOnly)
        {
            var clip = clips.Length > 0 ? clips[0] : null;
            s.Loop = handler.loop;
            s.Clip = clip;
            s.Time = handler.start_time > 0 && clip != null && clip.Length > 0 ? handler.start_time % clip.Length : 0f;
            if (fade_duration > 0)
            {
                float target = s.Volume;
                s.Volume = 0;
                StartFade(fade_duration, target, false);
            }
            if (clip != null) s.Play();
            if (!handler.loop && handler.managed_call_stop) StartSoundStopMonitor();
        }
        else
        {
            _fullLength = handler.CalculateFullLength();
            s.Loop = false;
            s.Time = 0;
            // The sequence registers itself on the stream and starts at once.
            _ = new AudioSequenceStream(this, clips, handler.intervals, _fullLength, handler.loop);
        }
        return new PlayingSound(this);
    }

    // The running fade: towards _fadeTarget at _fadeRate per second, then stop when _fadeStops.
    bool _fading;
    internal bool FadingToStop => _fading && _fadeStops;
    int _fadeId;
    float _fadeTarget, _fadeRate;
    bool _fadeStops;

    /// <summary>Starts a fade of the source volume; the first step is taken now, as a started routine would.</summary>
    void StartFade(float duration, float target, bool stopAtEnd)
    {
        _fading = false;
        _fadeId++;
        var s = src;
        if (s == null) return;
        if (duration > 0 && !loop) duration = MathF.Min(duration, timeLeft);
        // Shortening to the time left can leave nothing to fade over.
        if (!(duration > 0))
        {
            s.Volume = target;
            if (stopAtEnd) Stop();
            return;
        }
        _fadeTarget = Math.Clamp(target, 0f, 1f);
        _fadeRate = MathF.Abs(s.Volume - _fadeTarget) / duration;
        _fadeStops = stopAtEnd;
        // A restarted runner clears the fades it lost, this stream's old one among them, so it
        // must come before this fade is marked as running.
        Fader.EnsureRunning();
        _fading = true;
        if (StepFade()) Fader.Add(this, _fadeId);
    }

    /// <summary>One frame of the fade; false once it has ended.</summary>
    bool StepFade()
    {
        var s = src;
        if (!s.Alive()) { _fading = false; return false; }
        if (s!.Volume == _fadeTarget)
        {
            _fading = false;
            if (_fadeStops) Stop();
            return false;
        }
        float dt = s.IgnoreListenerPause ? Time.UnscaledDeltaTime : Time.DeltaTime;
        s.Volume = MathX.MoveTowards(s.Volume, _fadeTarget, _fadeRate * dt);
        return true;
    }

    public void Stop(float fade_duration)
    {
        if (!(fade_duration > 0) || !busy) { Stop(); return; }
        StartFade(fade_duration, 0f, true);
    }

    /// <summary>One routine on the persistent runner steps every stream fade, once a frame, instead of a routine per fade.</summary>
    sealed class Fader : IEnumerator
    {
        readonly record struct Entry(AudioStream Stream, int Id);

        static readonly List<Entry> Fading = new();
        static readonly Fader Instance = new();
        static readonly Predicate<Entry> Over = static e => !e.Stream._fading || e.Stream._fadeId != e.Id;
        static Routine? _routine;

        static Fader()
        {
            Engine.Resetting += () => { Fading.Clear(); _routine = null; };
        }

        public static Routine? Running => _routine;

        public static void EnsureRunning()
        {
            if (_routine != null && !_routine.IsDone && CoroutineHandler.agent != null) return;
            // The runner goes with an engine run or a destroyed agent, and its fades went with it.
            for (int i = 0; i < Fading.Count; i++) Fading[i].Stream._fading = false;
            Fading.Clear();
            _routine = CoroutineHandler.Start(Instance);
        }

        public static void Add(AudioStream s, int id) => Fading.Add(new Entry(s, id));

        public object? Current => null;

        public bool MoveNext()
        {
            // Fades started meanwhile (by a stop callback) take their next step next frame.
            int n = Fading.Count;
            for (int i = 0; i < n; i++)
            {
                var e = Fading[i];
                if (Over(e)) continue; // stopped, or started again, since
                try { e.Stream.StepFade(); }
                catch (Exception ex)
                {
                    e.Stream._fading = false;
                    Utils.LogException(ex, "Audio Fade");
                }
            }
            Fading.RemoveAll(Over);
            return true;
        }

        public void Reset() { }
    }

    public void Stop()
    {
        if (!busy) return;
        _fading = false;
        if (sequence_playing != null) { sequence_playing.Stop(); sequence_playing = null; }
        if (custom_source)
        {
            container?.UnbindStream(this);
            container = null;
        }
        KillSoundStopMonitor();
        paused = false;
        busy = false;
        if (src.Alive()) { src!.Stop(); src.Clip = null; }
        else AudioControllerBase.LogMessage("Stop is called on null AudioSource");
        if (OnStop.Count == 0) return;
        RunAndClear(OnStop, "Audio On Stop");
    }

    public void CompleteStream()
    {
        if (busy && OnComplete.Count > 0) RunAndClear(OnComplete, "Audio On Complete");
        Stop();
    }

    /// <summary>Takes the callbacks out of the list, then runs them; a callback may add new ones meanwhile.</summary>
    void RunAndClear(List<Action> actions, string prefix)
    {
        // A callback that stops this stream again runs the nested list from a copy.
        bool own = !_runningInUse;
        var run = own ? _running : new List<Action>(actions.Count);
        run.Clear();
        run.AddRange(actions);
        actions.Clear();
        if (own) _runningInUse = true;
        try
        {
            for (int i = 0; i < run.Count; i++)
            {
                try { run[i](); }
                catch (Exception e) { Utils.LogException(e, prefix); }
            }
        }
        finally
        {
            run.Clear();
            if (own) _runningInUse = false;
        }
    }

    public void Pause(bool pause)
    {
        if (!IsValid) { Log.Error("AudioStream: Pause is called on null AudioSource"); return; }
        if (!busy) { Log.Error("AudioStream: Pause is called on non-playing AudioStream"); return; }
        if (paused == pause) return;
        paused = pause;
        if (pause) src!.Pause(); else src!.UnPause();
    }

    public float volume
    {
        get => volume_self;
        set
        {
            volume_self = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (src.Alive()) src!.Volume = volume_self * GroupFactor;
        }
    }

    public float pitch
    {
        get => src.Alive() ? src!.Pitch : 1f;
        set { if (src.Alive()) src!.Pitch = value; }
    }

    public bool loop
    {
        get => sequence_playing != null ? sequence_playing.loop : src.Alive() && src!.Loop;
        set
        {
            if (!src.Alive()) return;
            if (busy && sequence_playing != null) { sequence_playing.loop = value; return; }
            src!.Loop = value;
            if (!busy) return;
            if (!value) StartSoundStopMonitor(); else KillSoundStopMonitor();
        }
    }

    public bool mute
    {
        get => mute_self;
        set
        {
            mute_self = value;
            if (src.Alive()) src!.Mute = value || GroupMuted;
        }
    }

    public float time
    {
        get => src.Alive() ? src!.Time : 0f;
        set { if (src.Alive()) src!.Time = value; }
    }

    public AudioMixerGroup? outputMixerGroup
    {
        get => src.Alive() ? src!.OutputMixerGroup : null;
        set { if (src.Alive()) src!.OutputMixerGroup = value; }
    }

    public bool ignoreListenerPause => src.Alive() && src!.IgnoreListenerPause;

    public float length
    {
        get
        {
            if (sequence_playing != null) return sequence_playing.length;
            var clip = GetClip();
            if (clip == null) return 0f;
            float p = MathF.Abs(pitch);
            return p > 1e-6f ? clip.Length / p : clip.Length;
        }
    }

    /// <summary>Seconds until the clip ends at the current pitch.</summary>
    public float timeLeft
    {
        get
        {
            if (!busy) return 0f;
            var clip = GetClip();
            if (clip == null) return 0f;
            float p = MathF.Abs(pitch);
            float left = clip.Length - time;
            return MathF.Max(0f, p > 1e-6f ? left / p : left);
        }
    }

    public bool IsPlaying() => busy;
    public bool IsPlaying(string snd_name) => string.Equals(GetClipName(), snd_name, StringComparison.Ordinal);
    public void IsPlaying(string? snd_name, ref int counter)
    {
        if (busy && (string.IsNullOrEmpty(snd_name) || string.Equals(GetClipName(), snd_name, StringComparison.Ordinal))) counter++;
    }
    public bool IsPaused() => paused;
    public bool IsSequence() => sequence_playing != null;
    public AudioClip? GetClip() => src.Alive() ? src!.Clip : null;
    public string GetClipName() => GetClip()?.Name ?? "";
    public string GetName() => src.Alive() ? src!.SceneObject.Name : "source is missing";
    public AudioSource? GetSource() => src;

    public void OnGroupMute(bool muted)
    {
        if (!mute_self && src.Alive()) src!.Mute = muted;
    }

    public void OnGroupVolume(float v)
    {
        if (src.Alive()) src!.Volume = volume_self * v;
    }

    public void StartSoundStopMonitor()
    {
        if (sound_stop_monitor != null || !src.Alive() || _endWait == null) return;
        sound_stop_monitor = _endWait;
        EndWatcher.Watch(this);
    }

    public void KillSoundStopMonitor()
    {
        if (sound_stop_monitor == null) return;
        sound_stop_monitor = null;
        EndWatcher.Unwatch(this);
    }

    /// <summary>One routine on the persistent runner watches every monitored stream, instead of a routine per play.</summary>
    sealed class EndWatcher : IEnumerator
    {
        static readonly List<AudioStream> Watched = new();
        static readonly List<AudioStream> Ended = new();
        static readonly EndWatcher Instance = new();
        static Routine? _routine;

        static EndWatcher()
        {
            Engine.Resetting += () => { Watched.Clear(); Ended.Clear(); _routine = null; };
        }

        public static void Watch(AudioStream s)
        {
            Watched.Add(s);
            // The runner goes with an engine run or a destroyed agent; start again when it is gone.
            if (_routine == null || _routine.IsDone) _routine = CoroutineHandler.Start(Instance);
        }

        public static void Unwatch(AudioStream s) => Watched.Remove(s);

        public object? Current => null;

        public bool MoveNext()
        {
            Ended.Clear();
            for (int i = 0; i < Watched.Count; i++)
            {
                var s = Watched[i];
                if (s.sound_stop_monitor == null || !s.sound_stop_monitor.KeepWaiting) Ended.Add(s);
            }
            for (int i = 0; i < Ended.Count; i++)
            {
                var s = Ended[i];
                if (!Watched.Remove(s)) continue; // stopped by an earlier completion this frame
                if (s.sound_stop_monitor == null) continue;
                s.sound_stop_monitor = null;
                s.CompleteStream();
            }
            Ended.Clear();
            return true;
        }

        public void Reset() { }
    }

    public override string ToString() => GetName();
}
