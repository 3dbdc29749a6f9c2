using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Plays one clip at a time. Its clock is ours (real seconds times pitch), never the device's, so
/// it behaves the same with or without a sound card; the device only follows it. A long clip (the
/// music, the ambiences) plays from its file as a stream; a short one from its decoded copy.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    float _time;
    bool _playing, _paused, _loop, _mute;
    bool _heldByListener;
    bool _heard = true;
    Sound _alias;
    bool _hasAlias;
    AudioClip? _aliasOf;
    Music _music;
    bool _hasMusic;
    float _lastDeviceVolume = -1f, _lastDevicePitch = -1f;
    const int StreamBufferFrames = 8192;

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
            if (_hasAlias && _playing) RestartDevice();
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
        PauseDevice(true);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        PauseDevice(false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        // A disabled source is silent but keeps its place, as a paused one does.
        PauseDevice(true);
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
            PauseDevice(held);
        }
        if (held) return;
        _time += realSeconds * MathF.Abs(_pitch);
        float len = _clip.Length;
        if (_time >= len)
        {
            if (_loop && len > 0)
            {
                _time %= len;
                // a looping stream runs on into its start by itself, without a seam
                if (!_hasMusic) RestartDevice();
            }
            else
            {
                StopCore();
                _time = 0;
                return;
            }
        }
        SyncDevice();
        // a stream is fed from its file a little at a time, every frame it plays
        if (_hasMusic)
        {
            _music.Looping = _loop;
            Raylib.UpdateMusicStream(_music);
        }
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
        if (!ReferenceEquals(_aliasOf, _clip) || !(_hasAlias || _hasMusic))
        {
            ReleaseDevice();
            if (_clip.Streams)
            {
                // half-buffers of about 0.17 s at 48 kHz: raylib's default refills too seldom for a
                // device with long periods, and a slow frame would starve the music
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                _music = Raylib.LoadMusicStream(_clip.FilePath!);
                Raylib.SetAudioStreamBufferSizeDefault(0);
                if (!Raylib.IsMusicValid(_music)) { Log.Error("AudioSource: " + _clip.Name + " cannot be streamed from " + _clip.FilePath); return; }
                _hasMusic = true;
            }
            else
            {
                if (!_clip.TryGetSound(out var sound)) return;
                _alias = Raylib.LoadSoundAlias(sound);
                _hasAlias = true;
            }
            _aliasOf = _clip;
        }
        _lastDeviceVolume = -1f; _lastDevicePitch = -1f;
        SyncDevice();
        if (_hasMusic)
        {
            _music.Looping = _loop;
            Raylib.PlayMusicStream(_music);
            if (_time > 0f) Raylib.SeekMusicStream(_music, _time);
        }
        else Raylib.PlaySound(_alias);
    }

    void RestartDevice()
    {
        if (_hasMusic)
        {
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            if (_time > 0f) Raylib.SeekMusicStream(_music, _time);
            return;
        }
        if (!_hasAlias) return;
        Raylib.StopSound(_alias);
        Raylib.PlaySound(_alias);
    }

    void StopDevice()
    {
        if (_hasAlias) Raylib.StopSound(_alias);
        if (_hasMusic) Raylib.StopMusicStream(_music);
    }

    void PauseDevice(bool pause)
    {
        if (_hasAlias) { if (pause) Raylib.PauseSound(_alias); else Raylib.ResumeSound(_alias); }
        if (_hasMusic) { if (pause) Raylib.PauseMusicStream(_music); else Raylib.ResumeMusicStream(_music); }
    }

    void SyncDevice()
    {
        if (!_hasAlias && !_hasMusic) return;
        float v = _heard ? EffectiveVolume : 0f;
        if (v != _lastDeviceVolume)
        {
            if (_hasMusic) Raylib.SetMusicVolume(_music, v); else Raylib.SetSoundVolume(_alias, v);
            _lastDeviceVolume = v;
        }
        float p = MathF.Abs(_pitch);
        if (p != _lastDevicePitch)
        {
            if (_hasMusic) Raylib.SetMusicPitch(_music, p); else Raylib.SetSoundPitch(_alias, p);
            _lastDevicePitch = p;
        }
    }

    void ReleaseDevice()
    {
        if (_hasAlias && AudioDevice.Ready) { Raylib.StopSound(_alias); Raylib.UnloadSoundAlias(_alias); }
        if (_hasMusic && AudioDevice.Ready) { Raylib.StopMusicStream(_music); Raylib.UnloadMusicStream(_music); }
        _hasAlias = false;
        _hasMusic = false;
        _aliasOf = null;
    }

    protected internal override void OnDestroy()
    {
        _playing = false;
        ReleaseDevice();
    }
}
