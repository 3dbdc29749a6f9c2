// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>Stream groups of the audio library.</summary>
public enum StreamGroup { FX = 0, VOICE = 1, MUSIC = 2 }

/// <summary>Handle of a playing sound; safe to use after the sound has ended.</summary>
public sealed class PlayingSound
{
    readonly double _endsAt;
    readonly bool _loop;
    readonly float _length;
    bool _stopped;
    float _volume;

    internal PlayingSound(string name, float length, float volume, bool loop)
    {
        Name = name; _length = length; _volume = volume; _loop = loop;
        _endsAt = Time.GameTime + length;
        _stopped = length <= 0f;
    }

    public string Name { get; }
    public bool IsPlaying() => !_stopped && (_loop || Time.GameTime < _endsAt);
    public float Volume() => IsPlaying() ? _volume : 1f;
    public PlayingSound Volume(float v) { if (IsPlaying()) _volume = v < 0 ? 1f : v; return this; }
    public float Length() => _length;
    public float TimeLeft() => IsPlaying() ? (_loop ? _length : (float)Math.Max(0, _endsAt - Time.GameTime)) : 0f;
    public PlayingSound Stop() { _stopped = true; return this; }
    public PlayingSound Stop(float fadeDuration) => Stop();
}

/// <summary>Plays sounds by name (timing only: clip lengths come from the packaged files).</summary>
public static class AudioController
{
    static readonly Dictionary<string, float> Lengths = new(StringComparer.OrdinalIgnoreCase);

    public static PlayingSound PlaySound(string snd_name, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
    {
        float length = LengthOf(snd_name);
        if (length <= 0f) Log.Error("AudioController: no sound named '" + snd_name + "'");
        return new PlayingSound(snd_name, length, volume_override, loop);
    }

    public static PlayingSound? Play(string name, StreamGroup group, float volume, bool loop = false) =>
        PlaySound(name, group, volume, loop);

    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true) =>
        PlaySound(name, StreamGroup.MUSIC, volume, loop);

    static float LengthOf(string name)
    {
        if (Lengths.TryGetValue(name, out var l)) return l;
        l = 0f;
        try
        {
            var path = Resources.PathOf("Sounds/" + name + ".wav");
            if (File.Exists(path))
            {
                using var r = new BinaryReader(File.OpenRead(path));
                r.ReadBytes(12);
                int byteRate = 0;
                while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
                {
                    var id = new string(r.ReadChars(4));
                    int size = r.ReadInt32();
                    if (id == "fmt ") { var fmt = r.ReadBytes(size); byteRate = BitConverter.ToInt32(fmt, 8); }
                    else if (id == "data") { if (byteRate > 0) l = size / (float)byteRate; break; }
                    else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (Exception ex) { Log.Error("AudioController: cannot read '" + name + "': " + ex.Message); }
        Lengths[name] = l;
        return l;
    }
}
