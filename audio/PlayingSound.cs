using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>
/// Handle of a started sound; safe to use after the sound has ended. A value: it names the stream and
/// that stream's play, so a kept or copied handle goes quiet once the pooled stream plays something else.
/// <c>default</c> is the empty handle.
/// </summary>
public readonly struct PlayingSound : IWait
{
    const string Completed = "AudioController: Can not access the stream because it is already completed!";

    readonly AudioStream? _stream;
    readonly int _generation;
    readonly bool _allowWarnings;

    public PlayingSound(AudioStream? stream)
    {
        if (stream == null || !stream.busy) return;
        _stream = stream;
        _generation = stream.generation;
        _allowWarnings = true;
    }

    PlayingSound(AudioStream? stream, int generation, bool allowWarnings)
    {
        _stream = stream;
        _generation = generation;
        _allowWarnings = allowWarnings;
    }

    // The stream is pooled: the handle holds only while that stream is still busy with the same play.
    bool Live
    {
        get
        {
            var s = _stream;
            return s != null && s.busy && s.generation == _generation;
        }
    }

    /// <summary>Whether a use after the end is reported (debug builds); a handle over a started sound reports.</summary>
    public bool allowWarnings => _allowWarnings;

    /// <summary>The same handle with the after-the-end report switched on or off.</summary>
    public PlayingSound AllowWarnings(bool allow) => new(_stream, _generation, allow);

    /// <summary>The stream of this play while it plays; nothing once it has stopped.</summary>
    public AudioStream? stream => Live ? _stream : null;
    public bool isPlaying => Live;

    /// <summary>A handle that plays nothing and answers every query with a neutral value.</summary>
    public static PlayingSound Empty => default;

    bool Check()
    {
        if (Live) return true;
        if (_allowWarnings && Application.IsDebugBuild) Log.Warning(Completed);
        return false;
    }

    public bool IsPlaying() => Live;
    /// <summary>Still playing, but fading out to a stop that has been asked for.</summary>
    public bool IsStopping() => Live && _stream!.FadingToStop;
    public bool IsSequence() => Check() && _stream!.IsSequence();
    public bool IsPaused() => Check() && _stream!.IsPaused();
    public float Volume() => Check() ? _stream!.volume : 1f;
    public bool Mute() => Check() && _stream!.mute;
    public bool Loop() => Check() && _stream!.loop;
    public bool IgnoreListenerPause() => Check() && _stream!.ignoreListenerPause;
    public AudioClip? Clip() => Check() ? _stream!.GetClip() : null;
    public float Pitch() => Check() ? _stream!.pitch : 1f;
    public float Time() => Check() ? _stream!.time : 0f;
    public float TimeLeft()
    {
        if (!Check()) return 0f;
        var s = _stream!;
        return s.IsSequence() ? s.length : s.timeLeft;
    }
    public float Length() => !Live ? 0f : _stream!.length;

    public bool TryGetSource(out AudioSource? source)
    {
        source = null;
        if (!Check() || !_stream!.custom_source) return false;
        source = _stream.src;
        return source != null;
    }

    public PlayingSound Volume(float v) { if (Check()) _stream!.volume = v < 0 ? 1f : v; return this; }
    public PlayingSound Mute(bool flag) { if (Check()) _stream!.mute = flag; return this; }
    public PlayingSound Loop(bool flag) { if (Check()) _stream!.loop = flag; return this; }
    public PlayingSound Pitch(float p) { if (Check()) _stream!.pitch = p; return this; }
    public PlayingSound MixerGroup(AudioMixerGroup? g) { if (Check()) _stream!.outputMixerGroup = g; return this; }
    public PlayingSound Time(float seconds) { if (Check()) _stream!.time = seconds; return this; }
    public PlayingSound Pause(bool flag) { if (Check()) _stream!.Pause(flag); return this; }

    public PlayingSound OnComplete(Action action)
    {
        if (action == null) return this;
        if (Live) _stream!.OnComplete.Add(action);
        else RunNow(action, "Audio On Complete");
        return this;
    }

    public PlayingSound OnStop(Action action)
    {
        if (action == null) return this;
        if (Live) _stream!.OnStop.Add(action);
        else RunNow(action, "Audio On Stop");
        return this;
    }

    static void RunNow(Action a, string prefix)
    {
        try { a(); }
        catch (Exception e) { Utils.LogException(e, prefix); }
    }

    public PlayingSound Stop() { if (Check()) _stream!.Stop(); return this; }
    public PlayingSound Stop(float fade_duration) { if (Check()) _stream!.Stop(fade_duration); return this; }
    public PlayingSound Wait() => this;

    /// <summary>Waiting on the handle (boxed by the routine) lasts while this play goes on.</summary>
    public bool KeepWaiting => Live;

    /// <summary>Seconds left, so a caller can wait for the end of a track.</summary>
    public static implicit operator float(PlayingSound s) => s.IsPlaying() ? s.TimeLeft() : 0f;
}
