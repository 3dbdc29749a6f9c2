/*
 * Lets the autoplay bot play 2700 frames and measures where igloo, cannon mouth and horizon stand
 * on the screen. The sky is measured in every frame whose live camera is named View, blends and
 * fly-offs included. The framing ranges apply only to settled views that pass the filters after
 * it.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.World;

/// <summary>The stage views as a player sees them through the first levels of a seeded run with the bot.</summary>
public class FramingTests
{
    const float W = 540f, H = 960f;

    [Fact]
    public void Stage_views_put_the_target_high_and_large_the_cannon_at_the_bottom_and_keep_the_sky_to_a_third()
    {
        using var run = new GameRun();
        new SceneObject("AutoplayBot").AddComponent<AutoplayBot>().Parts = run.Parts;
        var level = run.Parts.Level.Level;
        var player = run.Parts.Level.Player;
        int framed = 0, flyOffFrames = 0;
        float worstSky = 0f;
        for (int f = 0; f < 60 * 45; f++)
        {
            FlowWorld.Frames(1);
            var cam = Camera.Main!;
            var brain = cam.GetComponent<CameraBrain>()!;
            var live = brain.ActiveCamera;
            // a stage view: live while a stage is played, through its fly-off and the blend to the next
            if (live == null || live.SceneObject.Name != "View") continue;
            float sky = Math.Clamp(cam.HorizonY() / H, 0f, 1f);
            worstSky = MathF.Max(worstSky, sky);
            // A stage view without anything to look at counts as a fly-off.
            if (live.LookAt == null) flyOffFrames++;

            var target = level.Target;
            if (brain.IsBlending || level.IsBursting || live.LookAt == null || target == null || target.IsFinishPlatform) continue;
            if (target._currentIndexUpsize != 0 || target._igloo == null) continue;
            var igloo = target._igloo.Transform;
            float r = igloo.LossyScale.X;
            var centre = igloo.Position + new Vector3(0f, r * 0.45f, 0f);
            var c = cam.WorldToScreen(centre);
            // Projects the points one radius to the left and right along the camera's own axis,
            // which gives the width on screen from any heading.
            float width = MathF.Abs(cam.WorldToScreen(centre + cam.Transform.Right * r).X - cam.WorldToScreen(centre - cam.Transform.Right * r).X);
            var mouth = cam.WorldToScreen(player.GetStartPosition());
            Assert.InRange(c.X / W, 0.4f, 0.6f);
            Assert.InRange(c.Y / H, 0.28f, 0.45f);
            Assert.InRange(width / W, 0.25f, 0.42f);
            Assert.InRange(mouth.Y / H, 0.84f, 1f);
            Assert.InRange(mouth.X / W, 0.5f, 1f);
            framed++;
        }
        // Frames that fail a filter are skipped silently, so without these totals a run that
        // measured nothing would pass.
        Assert.True(framed > 300, $"only {framed} frames of settled stage views");
        Assert.True(flyOffFrames > 60, "no fly-off was seen");
        Assert.True(worstSky <= 1f / 3f, $"the sky filled {worstSky:P0} of a stage view");
    }
}
