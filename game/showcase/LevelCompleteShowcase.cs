using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The level-complete screen after a good level: <c>--scene level-complete</c>.</summary>
public static class LevelCompleteShowcase
{
    [ShowcaseScene("level-complete")]
    static void Build(Scene s) => EndShowcase.Build(EndShowcase.Mode.Complete);
}
