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
            else if (ext == ".ogg") clip = ReadOggHeader(path, name);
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

    // The first page carries the Vorbis identification header (channels, rate); the last page's
    // granule position is the stream's length in sample frames. Nothing is decoded, so a long
    // music bed costs nothing at load.
    static AudioClip ReadOggHeader(string path, string name)
    {
        using var fs = File.OpenRead(path);
        var head = new byte[Math.Min(fs.Length, 4096)];
        fs.ReadExactly(head);
        if (head.Length < 58 || !IsOggPage(head, 0)) throw new InvalidDataException("not an Ogg file");
        int packet = 27 + head[26];
        if (packet + 16 > head.Length || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("not an Ogg Vorbis stream");
        int channels = head[packet + 11];
        int rate = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12, 4));

        int tailLength = (int)Math.Min(fs.Length, 65536);
        var tail = new byte[tailLength];
        fs.Position = fs.Length - tailLength;
        fs.ReadExactly(tail);
        long frames = -1;
        for (int i = tailLength - 27; i >= 0; i--)
        {
            if (!IsOggPage(tail, i)) continue;
            frames = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            break;
        }
        if (channels <= 0 || rate <= 0 || frames < 0 || frames > int.MaxValue) throw new InvalidDataException("broken Ogg Vorbis header");
        return new AudioClip(name, rate, channels, (int)frames);
    }

    static bool IsOggPage(byte[] b, int at) =>
        at + 27 <= b.Length && b[at] == (byte)'O' && b[at + 1] == (byte)'g' && b[at + 2] == (byte)'g' && b[at + 3] == (byte)'S' && b[at + 4] == 0;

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
