using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The level-failed restart panel with the promotion panel playing a downloaded game: <c>--scene level-failed-restart</c>.</summary>
public static class LevelFailedRestartShowcase
{
    [ShowcaseScene("level-failed-restart")]
    static void Build(Scene s) => EndShowcase.Build(EndShowcase.Mode.Restart);
}
