using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// One kind of igloo platform: the hits needed at each size of its igloo and the interchangeable
/// models it is placed with. A level's last entry describes its finish platform (only upsizes count).
/// </summary>
public sealed class PlatformAsset
{
    public string Name = "";
    /// <summary>Hits needed at each size: entry 0 at the first size, then one per up-size.</summary>
    public int[] upsizes = { 1 };
    internal Template[] _platforms = Array.Empty<Template>();

    public int[] Upsizes => upsizes;
    public Template[] Platforms => _platforms;

    /// <summary>A model chosen uniformly at random, or none (with an error) when the kind has none.</summary>
    public Template? GetRandomPlatform()
    {
        if (_platforms.Length == 0)
        {
            Log.Error("Didn't have prefabs in this platform setting");
            return null;
        }
        return _platforms[Rand.Range(0, _platforms.Length)];
    }

    public override string ToString() => Name;
}
