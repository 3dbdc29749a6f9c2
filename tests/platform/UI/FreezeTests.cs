/*
 * Checks which full-screen backdrop UISystem picks as the one that freezes the screens beneath it.
 * The Screen helper builds a root with a group and a backdrop; tests then change alpha, order,
 * size or active state and run a frame, as FrozenBy is read after each one. The choice also
 * depends on the group's alpha in earlier frames, so the order of these steps matters.
 */
using System.Numerics;
using Xunit;

namespace Floeshot.Platform.Tests.UI;

/// <summary>Which backdrop stands for what lies beneath it (the picture itself needs a window).</summary>
public sealed class FreezeTests : IDisposable
{
    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// The backdrop's own colour is only 0.6 opaque and may still freeze; it is the group's alpha
    /// that tests vary to fade a screen. Without a placement the backdrop stretches over its root.
    /// The engine must have been started before.
    /// </summary>
    static (UIGroup Group, UIPicture Backdrop) Screen(int order, Action<UIRect>? place = null)
    {
        var root = UITestKit.Root(order);
        var group = root.AddComponent<UIGroup>();
        var o = new SceneObject("Backdrop", root.Transform);
        var rect = o.AddComponent<UIRect>();
        if (place != null) place(rect); else rect.Stretch();
        var p = o.AddComponent<UIPicture>();
        p.Color = Color.Black.WithAlpha(0.6f);
        p.FreezesBelow = true;
        return (group, p);
    }

    [Fact]
    public void Only_a_backdrop_over_the_whole_screen_freezes_and_the_top_most_one_wins()
    {
        TestEngine.Start();
        var (lower, lowerBackdrop) = Screen(10);
        TestEngine.Frames(1);
        Assert.Same(lowerBackdrop, UISystem.FrozenBy);
        // headless there is no picture, so nothing beneath is ever skipped
        Assert.False(UISystem.BelowIsFrozen);
        // The lowest possible order: no pass lies below it, so none is skipped.
        Assert.Equal(int.MinValue, Engine.SkipPassesBelow);

        // Even this small drop from 1 counts as fading out and ends the freeze.
        lower.Alpha = 0.98f;
        TestEngine.Frames(1);
        Assert.Null(UISystem.FrozenBy);
        lower.Alpha = 1f;

        var (upper, upperBackdrop) = Screen(20);
        TestEngine.Frames(1);
        Assert.Same(upperBackdrop, UISystem.FrozenBy);
        upper.SceneObject.SetActive(false);
        TestEngine.Frames(1);
        Assert.Same(lowerBackdrop, UISystem.FrozenBy);
    }

    [Fact]
    public void A_backdrop_freezes_from_its_fade_in_and_lets_go_as_soon_as_it_fades_out()
    {
        TestEngine.Start();
        var (group, backdrop) = Screen(10);
        group.Alpha = 0.2f;
        TestEngine.Frames(1);
        // first seen part-way: not yet known to be coming in
        Assert.Null(UISystem.FrozenBy);
        // The rise from 0.2 to 0.5 shows a fade-in. The repeated 0.5 checks that a frame without
        // change keeps the freeze.
        foreach (var alpha in new[] { 0.5f, 0.5f, 1f })
        {
            group.Alpha = alpha;
            TestEngine.Frames(1);
            Assert.Same(backdrop, UISystem.FrozenBy);
        }
        // Higher than the 0.5 that froze before, so the direction of the change decides and not a
        // threshold.
        group.Alpha = 0.7f;
        TestEngine.Frames(1);
        Assert.Null(UISystem.FrozenBy);
        group.Alpha = 0.4f;
        TestEngine.Frames(1);
        Assert.Null(UISystem.FrozenBy);
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 900f)]   // short of the bottom
    [InlineData(10f, 0f, 530f, 960f)]  // short of the left side
    public void A_backdrop_that_leaves_part_of_the_screen_open_freezes_nothing(float x, float y, float w, float h)
    {
        // The screen is 540 × 960: the first case leaves 60 open at the bottom, the second a strip
        // of 10 on the left.
        TestEngine.Start();
        Screen(10, r => r.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h)));
        TestEngine.Frames(1);
        Assert.Null(UISystem.FrozenBy);
    }
}
