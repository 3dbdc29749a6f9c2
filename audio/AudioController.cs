// Interim: the owner's full version replaces this file.
namespace Velmora.Audio;

public enum StreamGroup { FX = 0, VOICE = 1, MUSIC = 2 }

public sealed class PlayingSound
{
    public PlayingSound(string name, float volume, bool loop) { Name = name; Volume = volume; Loop = loop; IsPlaying = true; }
    public string Name { get; }
    public float Volume { get; set; }
    public bool Loop { get; }
    public bool IsPlaying { get; private set; }
    public void Stop() => IsPlaying = false;
    public void Stop(float fadeSeconds) => IsPlaying = false;
}

public static class AudioController
{
    public static PlayingSound? Play(string name, StreamGroup group, float volume, bool loop = false) => new(name, volume, loop);
}
