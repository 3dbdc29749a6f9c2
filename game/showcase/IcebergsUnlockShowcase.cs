using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The iceberg collection unlocking the next iceberg, then closing so the camera moves to the new island: <c>--scene icebergs-unlock</c>.</summary>
public static class IcebergsUnlockShowcase
{
    [ShowcaseScene("icebergs-unlock")]
    static void Build(Scene s) => CollectionShowcase.Build(CollectionShowcase.Script.IcebergsUnlock);
}
