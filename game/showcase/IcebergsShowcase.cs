using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The iceberg collection over the running world: <c>--scene icebergs</c>.</summary>
public static class IcebergsShowcase
{
    [ShowcaseScene("icebergs")]
    static void Build(Scene s) => CollectionShowcase.Build(CollectionShowcase.Script.Icebergs);
}
