using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The skin shop over the running world: <c>--scene shop</c>.</summary>
public static class ShopShowcase
{
    [ShowcaseScene("shop")]
    static void Build(Scene s) => CollectionShowcase.Build(CollectionShowcase.Script.Shop);
}
