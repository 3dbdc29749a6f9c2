using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// A decoded sound: name, length and format. The samples stay on the CPU; a playable device copy
/// is made only when a sound device exists.
/// </summary>
public sealed class AudioClip
{
    Sound _sound;
    bool _soundMade;

    AudioClip(string name, int frequency, int channels, int samples)
    {
        Name = name; Frequency = frequency; Channels = channels; Samples = samples;
        Length = frequency > 0 ? samples / (float)frequency : 0f;
    }

    /// <summary>A clip with no file behind it (tests, generated content): it keeps time but never sounds.</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 44100) =>
        new(name, frequency, 1, (int)MathF.Max(0, MathF.Round(seconds * frequency)));

    public string Name { get; }
    public string? FilePath { get; private set; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Clips longer than this play from their file as a stream instead of a decoded copy.</summary>
    public const float StreamLongerThanSeconds = 5f;

    /// <summary>
    /// Played from the file as it goes (the music, the ambiences): the device's copy of a clip is
    /// 32-bit stereo at the device's rate, four or more times the file, and these are most of it.
    /// </summary>
    public bool Streams => FilePath != null && Length > StreamLongerThanSeconds;

    /// <summary>Loads a WAV or OGG file; null (with an error line) when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            AudioClip clip;
            if (ext == ".wav") clip = ReadWavHeader(path, name);
            else if (ext == ".ogg") clip = ReadWithDecoder(path, name);
            else { Log.Error("AudioClip: unsupported sound file " + path); return null; }
            clip.FilePath = path;
            PrepareLater(clip);
            return clip;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            Log.Error("AudioClip: cannot load " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>Every WAV and OGG clip of a content folder (not recursive), sorted by file name.</summary>
    public static List<AudioClip> LoadFolder(string relativeFolder)
    {
        var list = new List<AudioClip>();
        string[] files;
        try { files = Resources.ListFolder(relativeFolder); }
        catch (ArgumentException ex) { Log.Error("AudioClip: bad folder " + relativeFolder + ": " + ex.Message); return list; }
        foreach (var f in files)
        {
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext != ".wav" && ext != ".ogg") continue;
            var clip = Load(f);
            if (clip != null) list.Add(clip);
        }
        return list;
    }

    // Only the header is needed for timing; the device decodes the samples itself when it exists.
    static AudioClip ReadWavHeader(string path, string name)
    {
        using var fs = File.OpenRead(path);
        using var r = new BinaryReader(fs);
        if (fs.Length < 12 || r.ReadUInt32() != 0x46464952 /*RIFF*/) throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /*WAVE*/) throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        long dataBytes = -1;
        while (fs.Position + 8 <= fs.Length)
        {
            uint id = r.ReadUInt32();
            long size = r.ReadUInt32();
            long next = fs.Position + size + (size & 1);
            if (id == 0x20746D66 /*fmt */)
            {
                if (size < 16) throw new InvalidDataException("short fmt chunk");
                r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = (int)r.ReadUInt32();
                r.ReadUInt32();
                blockAlign = r.ReadUInt16();
                bits = r.ReadUInt16();
            }
            else if (id == 0x61746164 /*data*/)
            {
                dataBytes = Math.Min(size, fs.Length - fs.Position);
                break;
            }
            if (next > fs.Length) break;
            fs.Position = next;
        }
        if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException("missing or broken fmt chunk");
        if (dataBytes < 0) throw new InvalidDataException("no data chunk");
        if (blockAlign <= 0) blockAlign = channels * ((bits + 7) / 8);
        return new AudioClip(name, rate, channels, (int)(dataBytes / blockAlign));
    }

    static AudioClip ReadWithDecoder(string path, string name)
    {
        var wave = Raylib.LoadWave(path);
        if (wave.SampleCount == 0 || wave.SampleRate == 0)
        {
            Raylib.UnloadWave(wave);
            throw new InvalidDataException("the file could not be decoded");
        }
        // Keep only the format: the device decodes again if it ever needs the samples.
        var clip = new AudioClip(name, (int)wave.SampleRate, (int)wave.Channels, (int)wave.SampleCount);
        Raylib.UnloadWave(wave);
        return clip;
    }

    /// <summary>The device copy, made on first use; false when there is no device or no file.</summary>
    internal bool TryGetSound(out Sound sound)
    {
        sound = default;
        if (!AudioDevice.Ready || FilePath == null) return false;
        lock (this) MakeSound();
        sound = _sound;
        return _sound.FrameCount > 0;
    }

    // Called under the clip's lock, by the drawing thread or the preparing one, whichever is first.
    void MakeSound()
    {
        if (_soundMade) return;
        _soundMade = true;
        try
        {
            var wave = Raylib.LoadWave(FilePath!);
            if (wave.SampleCount > 0) _sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        catch (Exception ex) { Log.Error("AudioClip: " + Name + " cannot be prepared for playback: " + ex.Message); }
    }

    static readonly System.Collections.Concurrent.BlockingCollection<AudioClip> ToPrepare = new();
    static Thread? _preparer;

    /// <summary>
    /// Makes the device copies of loaded clips on a thread of their own, one after another, so that a
    /// clip's first play does not decode it on the drawing thread (a long one, as the music, would
    /// hold up that frame). A play that comes first makes its copy itself, as before.
    /// </summary>
    static void PrepareLater(AudioClip clip)
    {
        if (!AudioDevice.Ready || clip.FilePath == null || clip.Streams) return;
        lock (ToPrepare)
        {
            if (_preparer == null)
            {
                _preparer = new Thread(PrepareAll) { IsBackground = true, Name = "Sound preparation", Priority = ThreadPriority.BelowNormal };
                _preparer.Start();
            }
        }
        ToPrepare.Add(clip);
    }

    static void PrepareAll()
    {
        foreach (var clip in ToPrepare.GetConsumingEnumerable())
        {
            // a device closed meanwhile (a new run) takes its copies with it: nothing to make then
            if (!AudioDevice.Ready) continue;
            lock (clip) clip.MakeSound();
        }
    }

    public override string ToString() => Name;
}
