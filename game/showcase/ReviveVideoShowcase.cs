using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The level-failed screen whose revive is tapped, so the rewarded video plays: <c>--scene revive-video</c>.</summary>
public static class ReviveVideoShowcase
{
    [ShowcaseScene("revive-video")]
    static void Build(Scene s) => EndShowcase.Build(EndShowcase.Mode.Video);
}
