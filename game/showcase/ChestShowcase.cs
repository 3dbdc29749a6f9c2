using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The bonus chest playing itself: it opens at 2.5 s (award at 4.5 s) and is declined at 6 s: <c>--scene chest</c>.</summary>
public static class ChestShowcase
{
    [ShowcaseScene("chest")]
    static void Build(Scene s) => BonusShowcase.Build(s, BonusShowcase.Kind.Chest);
}
