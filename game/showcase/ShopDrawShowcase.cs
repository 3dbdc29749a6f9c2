using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The skin shop whose buy button is tapped, so the lottery draw plays: <c>--scene shop-draw</c>.</summary>
public static class ShopDrawShowcase
{
    [ShowcaseScene("shop-draw")]
    static void Build(Scene s) => CollectionShowcase.Build(CollectionShowcase.Script.ShopDraw);
}
