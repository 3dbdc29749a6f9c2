using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>The colours an igloo flashes on a hit.</summary>
public sealed class ColorAsset
{
    internal Color[] _colors;

    public ColorAsset(params Color[] colors) { _colors = colors ?? Array.Empty<Color>(); }

    /// <summary>A colour chosen uniformly; white when the asset is empty.</summary>
    public Color GetRandomColor()
    {
        if (_colors.Length == 0)
        {
            Log.Error("ColorAsset: no colours to choose from.");
            return Color.White;
        }
        return _colors[Rand.Range(0, _colors.Length)];
    }
}
