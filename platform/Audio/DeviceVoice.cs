using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// What a source plays on the sound device: a short clip from memory, or a long one streamed from
/// its file. The source's own clock stays in charge; the voice only follows it.
/// </summary>
abstract class DeviceVoice
{
    float _volume = -1f, _pitch = -1f;

    /// <summary>A voice for the clip, or null when the device cannot play it.</summary>
    public static DeviceVoice? For(AudioClip clip) =>
        clip.Streamed ? StreamVoice.Open(clip) : clip.TryGetSound(out var sound) ? new SoundVoice(sound) : null;

    public abstract void Play(float at, bool loop);
    public abstract void Stop();
    public abstract void Pause();
    public abstract void Resume();
    /// <summary>The source's clock went round a loop.</summary>
    public abstract void Wrapped();
    /// <summary>The source's time was set while playing.</summary>
    public abstract void Seek(float at);
    /// <summary>Once a frame while the source plays.</summary>
    public virtual void Update(bool loop) { }
    public abstract void Release();

    public void Sync(float volume, float pitch)
    {
        if (volume != _volume) { SetVolume(volume); _volume = volume; }
        if (pitch != _pitch) { SetPitch(pitch); _pitch = pitch; }
    }

    protected abstract void SetVolume(float v);
    protected abstract void SetPitch(float p);
}

/// <summary>An alias of the clip's decoded sound, so many sources can play one clip at once.</summary>
sealed class SoundVoice : DeviceVoice
{
    readonly Sound _alias;

    public SoundVoice(Sound sound) { _alias = Raylib.LoadSoundAlias(sound); }

    // A sound cannot start part-way; a source that starts late starts the sound from the top.
    public override void Play(float at, bool loop) => Raylib.PlaySound(_alias);
    public override void Stop() => Raylib.StopSound(_alias);
    public override void Pause() => Raylib.PauseSound(_alias);
    public override void Resume() => Raylib.ResumeSound(_alias);
    public override void Wrapped() { Raylib.StopSound(_alias); Raylib.PlaySound(_alias); }
    public override void Seek(float at) => Wrapped();
    protected override void SetVolume(float v) => Raylib.SetSoundVolume(_alias, v);
    protected override void SetPitch(float p) => Raylib.SetSoundPitch(_alias, p);

    public override void Release()
    {
        if (!AudioDevice.Ready) return;
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
    }
}

/// <summary>
/// A clip decoded a little at a time from its file (music beds): a few hundred kilobytes instead of
/// the whole bed as float samples. The stream loops by itself, so a loop has no seam.
/// </summary>
sealed class StreamVoice : DeviceVoice
{
    // Frames per half-buffer: about 0.17 s at 48 kHz, so a slow frame does not starve the music.
    const int BufferFrames = 8192;
    Music _music;

    StreamVoice(Music music) { _music = music; }

    public static StreamVoice? Open(AudioClip clip)
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var music = Raylib.LoadMusicStream(clip.FilePath!);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (Raylib.IsMusicValid(music)) return new StreamVoice(music);
        clip.ReportUnplayable("the file cannot be streamed");
        return null;
    }

    public override void Play(float at, bool loop)
    {
        _music.Looping = loop;
        Raylib.PlayMusicStream(_music);
        if (at > 0f) Raylib.SeekMusicStream(_music, at);
        Raylib.UpdateMusicStream(_music);
    }

    public override void Update(bool loop)
    {
        _music.Looping = loop;
        Raylib.UpdateMusicStream(_music);
    }

    public override void Stop() => Raylib.StopMusicStream(_music);
    public override void Pause() => Raylib.PauseMusicStream(_music);
    public override void Resume() => Raylib.ResumeMusicStream(_music);
    public override void Wrapped() { }
    public override void Seek(float at) => Raylib.SeekMusicStream(_music, at);
    protected override void SetVolume(float v) => Raylib.SetMusicVolume(_music, v);
    protected override void SetPitch(float p) => Raylib.SetMusicPitch(_music, p);

    public override void Release()
    {
        if (!AudioDevice.Ready) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }
}
