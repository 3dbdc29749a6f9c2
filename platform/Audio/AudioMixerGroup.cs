using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>An output route with its own volume; a source plays at its volume times its group's.</summary>
public sealed class AudioMixerGroup
{
    float _volume = 1f;
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null) { Name = name; Parent = parent; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool Muted { get; set; }
    /// <summary>Volume through this group and its parents (0 when any is muted).</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) { if (g.Muted) return 0f; v *= g._volume; }
            return v;
        }
    }
    public override string ToString() => Name;
}
