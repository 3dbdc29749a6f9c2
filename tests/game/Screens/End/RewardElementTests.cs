/*
 * Follows a reward button and a reward picture through one cycle of video availability: none
 * loaded, one ready, then taken. The elements are built by hand on a bare screen, with EndWorld
 * supplying the ad network, and must switch on and off without being told by the test.
 */
using System.Numerics;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.End;

public class RewardElementTests
{
    [Fact]
    public void Reward_decorations_follow_the_video_availability()
    {
        using var w = new EndWorld();
        var root = Ui.Screen("Rewards");
        var button = Ui.Button(root, "WATCH", Anchor.Center, Vector2.Zero, new Vector2(200, 80), Palette.Primary);
        var shine = button.SceneObject.AddComponent<UIShine>();
        var pulse = button.SceneObject.AddComponent<RewardButton>();
        pulse._enableShine = true;
        pulse._scaleCoef = 0.1f;
        var picture = Ui.Picture(root, "Gift", Anchor.Center, new Vector2(0, 200), new Vector2(80, 80), Palette.Gold);
        var image = picture.SceneObject.AddComponent<RewardImage>();
        // Lets the component switch the picture's raycast target along with availability, which
        // the checks below rely on.
        image._raycastControll = true;
        TestEngine.Frames(1);

        // Created before any video: quiet, dimmed, not tappable.
        Assert.False(button.Interactable);
        Assert.False(pulse.IsPulsing);
        Assert.False(shine.IsPlaying);
        Assert.Equal(0.5f, picture.Color.A, 3);
        Assert.False(picture.RaycastTarget);

        // Throws if no video arrives within 600 frames, so a failure here points at the ad network
        // and not at the decorations.
        w.WaitForVideo();
        TestEngine.Frames(1);
        Assert.True(button.Interactable);
        Assert.True(pulse.IsPulsing);
        Assert.True(shine.IsPlaying);
        Assert.Equal(1f, picture.Color.A, 3);
        Assert.True(picture.RaycastTarget);
        Assert.True(image.IsPulsing);
        // With the frame before it this is still inside the 2 second rest; the next 0.3 seconds
        // bring it to about 2.2, where the button must have grown by over 2 percent.
        TestEngine.Seconds(1.9f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);     // the pulse rests 2 s first
        TestEngine.Seconds(0.3f);
        Assert.True(button.Transform.LocalScale.X > 1.02f);

        // The video is taken: availability drops, everything stops at once and goes back.
        ServiceProvider.Ads!.ShowRV("RV_Test", null);
        TestEngine.Frames(2);
        Assert.False(button.Interactable);
        Assert.False(pulse.IsPulsing);
        Assert.False(shine.IsPlaying);
        // Compared exactly, because stopping in the middle of a pulse must restore the full scale
        // and leave no remainder.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(Vector3.One, picture.Transform.LocalScale);
        Assert.Equal(0.5f, picture.Color.A, 3);
        Assert.False(picture.RaycastTarget);
    }
}
