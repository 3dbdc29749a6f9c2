using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The bonus wheel playing itself: it spins at 1 s (award panel at about 7 s, spin-again at 11 s): <c>--scene wheel</c>.</summary>
public static class WheelShowcase
{
    [ShowcaseScene("wheel")]
    static void Build(Scene s) => BonusShowcase.Build(s, BonusShowcase.Kind.Wheel);
}
