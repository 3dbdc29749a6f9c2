namespace Floeshot.Platform;

/// <summary>
/// Plays one clip at a time. Its clock is ours (real seconds times pitch), never the device's, so
/// it behaves the same with or without a sound card; the device only follows it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    float _time;
    bool _playing, _paused, _loop, _mute;
    bool _heldByListener;
    bool _heard = true;
    DeviceVoice? _voice;
    AudioClip? _voiceOf;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) StopCore();
            _clip = value;
            _time = 0;
        }
    }

    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? value : 1f; }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool Mute { get => _mute; set => _mute = value; }
    public bool IgnoreListenerPause { get; set; }
    /// <summary>Start the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public AudioMixerGroup? OutputMixerGroup { get; set; }
    /// <summary>Label the journal files this source's sounds under (the library's stream group).</summary>
    public string JournalGroup { get; set; } = "";

    /// <summary>True from Play until Stop or the natural end; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = _clip?.Length ?? 0f;
            _time = !float.IsFinite(value) || value < 0 ? 0f : (len > 0 && value >= len ? len : value);
            if (_voice != null && _playing) _voice.Seek(_time);
        }
    }

    public int TimeSamples
    {
        get => _clip == null ? 0 : (int)(_time * _clip.Frequency);
        set { if (_clip != null && _clip.Frequency > 0) Time = value / (float)_clip.Frequency; }
    }

    /// <summary>The loudness the mix gives this source now.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * (OutputMixerGroup?.EffectiveVolume ?? 1f);

    public void Play()
    {
        if (_clip == null) { Log.Warning("AudioSource: Play on '" + Name + "' without a clip"); return; }
        if (_playing) StopDevice();
        _playing = true;
        _paused = false;
        if (_time >= _clip.Length) _time = 0;
        _heard = AudioSolo.Hears(_clip.Name, JournalGroup);
        AudioJournal.Record(new PlayedSound(_clip.Name, JournalGroup, EffectiveVolume, Floeshot.Platform.Time.RealTime, Floeshot.Platform.Time.GameTime, AudioDevice.Ensure() && !_mute));
        StartDevice();
    }

    public void Stop()
    {
        if (_playing) StopCore();
        _time = 0;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _voice?.Resume();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        // A disabled source is silent but keeps its place, as a paused one does.
        _voice?.Pause();
    }

    protected internal override void Update() => Advance(Floeshot.Platform.Time.UnscaledDeltaTime);

    /// <summary>Moves the clock by real seconds (the frame's step).</summary>
    internal void Advance(float realSeconds)
    {
        if (!_playing || _paused || _clip == null) return;
        bool held = AudioListener.Pause && !IgnoreListenerPause;
        if (held != _heldByListener)
        {
            _heldByListener = held;
            if (held) _voice?.Pause(); else _voice?.Resume();
        }
        if (held) return;
        _time += realSeconds * MathF.Abs(_pitch);
        float len = _clip.Length;
        if (_time >= len)
        {
            if (_loop && len > 0)
            {
                _time %= len;
                _voice?.Wrapped();
            }
            else
            {
                StopCore();
                _time = 0;
                return;
            }
        }
        _voice?.Update(_loop);
        SyncDevice();
    }

    void StopCore()
    {
        _playing = false;
        _paused = false;
        _heldByListener = false;
        StopDevice();
    }

    void StartDevice()
    {
        if (!AudioDevice.Ready || _clip == null) return;
        if (_voice == null || !ReferenceEquals(_voiceOf, _clip))
        {
            ReleaseVoice();
            _voice = DeviceVoice.For(_clip);
            if (_voice == null) return;
            _voiceOf = _clip;
        }
        SyncDevice();
        _voice.Play(_time, _loop);
    }

    void StopDevice() => _voice?.Stop();

    void SyncDevice() => _voice?.Sync(_heard ? EffectiveVolume : 0f, MathF.Abs(_pitch));

    void ReleaseVoice()
    {
        _voice?.Release();
        _voice = null;
        _voiceOf = null;
    }

    protected internal override void OnDestroy()
    {
        _playing = false;
        ReleaseVoice();
    }
}
