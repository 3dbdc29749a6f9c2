namespace Velmora.Audio;

/// <summary>One sound asked for by name, as the tests see it.</summary>
/// <remarks>An entry of a fixed ring: once <see cref="SoundRequests.Limit"/> newer requests have come, it holds another request.</remarks>
public sealed class SoundRequest
{
    public string Name { get; private set; } = "";
    public StreamGroup Group { get; private set; }
    public float Volume { get; private set; }
    public bool Loop { get; private set; }
    /// <summary>The handle the request gave its caller (empty when the sound was missing).</summary>
    public PlayingSound Sound { get; private set; }

    /// <summary>The requested sound still plays.</summary>
    public bool IsPlaying => Sound.IsPlaying();

    /// <summary>The sound has ended, was stopped, or is fading out to its stop.</summary>
    public bool Stopped => !Sound.IsPlaying() || Sound.IsStopping();

    internal void Hold(string name, StreamGroup group, float volume, bool loop, PlayingSound sound)
    {
        Name = name;
        Group = group;
        Volume = volume;
        Loop = loop;
        Sound = sound;
    }

    internal void Forget() => Hold("", default, 0f, false, default);
}
