using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The level-failed screen with its revive offer: <c>--scene level-failed</c>.</summary>
public static class LevelFailedShowcase
{
    [ShowcaseScene("level-failed")]
    static void Build(Scene s) => EndShowcase.Build(EndShowcase.Mode.Failed);
}
