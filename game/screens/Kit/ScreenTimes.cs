using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>Shared screen timings.</summary>
public static class ScreenTimes
{
    /// <summary>The fade of every screen group.</summary>
    public const float UIFadeTime = GlobalConstants.UIFadeTime;
}
