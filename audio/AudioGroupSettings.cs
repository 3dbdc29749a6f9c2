using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>How a stream group behaves: music-like, solo, and its volume multiplier.</summary>
public readonly record struct AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
{
    public static string GetDefaultNameGroup(int index) => index switch
    {
        0 => "FX",
        1 => "VOICE",
        2 => "MUSIC",
        _ => "Id " + index.ToString(CultureInfo.InvariantCulture),
    };
}
