/*
 * Checks how a CameraBrain chooses among virtual cameras, cuts or blends to the chosen one, and
 * keeps up with its targets. View and Brain build the two sides, and nothing ties them together in
 * the tests: the brain finds the views itself. A change to a view shows at the next frame, so the
 * tests run the engine, at 0.05 s a frame, before they look at the camera.
 */
using System.Numerics;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Platform.Tests.World;

public class RigTests : IDisposable
{
    public RigTests() => TestEngine.Start(frameSeconds: 0.05f);
    public void Dispose() => TestEngine.Stop();

    static VirtualCamera View(string name, Vector3 at, int priority)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    static CameraBrain Brain(float blend, BlendStyle style)
    {
        var o = new SceneObject("camera");
        o.AddComponent<Camera>();
        var b = o.AddComponent<CameraBrain>();
        b.BlendTime = blend; b.Style = style;
        return b;
    }

    [Fact]
    public void The_live_view_is_the_enabled_one_of_highest_priority()
    {
        var brain = Brain(0.5f, BlendStyle.Cut);
        var a = View("a", new Vector3(0, 0, 0), 10);
        var b = View("b", new Vector3(5, 0, 0), 9);
        var c = View("c", new Vector3(9, 0, 0), 6);
        c.Enabled = false;
        TestEngine.Frames(1);
        Assert.Same(a, brain.ActiveCamera);
        a.Enabled = false;
        TestEngine.Frames(1);
        Assert.Same(b, brain.ActiveCamera);
        // Priority 12 now beats b's 9; a has 10 but is still disabled.
        c.Enabled = true; c.Priority = 12;
        TestEngine.Frames(1);
        Assert.Same(c, brain.ActiveCamera);
        Assert.Equal(new Vector3(9, 0, 0), brain.Transform.Position); // a cut jumps at once
        // Switching off the whole object rules the view out as well, though the component's own
        // Enabled stays true.
        c.SceneObject.SetActive(false);
        TestEngine.Frames(1);
        Assert.Same(b, brain.ActiveCamera);
    }

    [Fact]
    public void A_new_live_view_is_blended_to_over_the_set_time()
    {
        var brain = Brain(1f, BlendStyle.Linear);
        var a = View("a", Vector3.Zero, 10);
        var b = View("b", new Vector3(10, 0, 0), 5);
        TestEngine.Frames(1);
        Assert.Equal(Vector3.Zero, brain.Transform.Position); // the first view is taken as it is
        a.Enabled = false;
        TestEngine.Seconds(0.5f);
        Assert.True(brain.IsBlending);
        // Half of the 1 s linear blend covers half of the 10 units.
        Assert.Equal(5f, brain.Transform.Position.X, 1);
        TestEngine.Seconds(0.5f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Transform.Position.X, 3);
    }

    [Fact]
    public void Ease_in_out_starts_slower_than_linear_and_look_at_aims_the_camera()
    {
        var brain = Brain(1f, BlendStyle.EaseInOut);
        var a = View("a", Vector3.Zero, 10);
        var target = new SceneObject("target"); target.Transform.Position = new Vector3(10, 0, 10);
        var b = View("b", new Vector3(10, 0, 0), 5);
        b.LookAt = target.Transform;
        TestEngine.Frames(1);
        a.Enabled = false;
        TestEngine.Seconds(0.25f);
        // That puts X near 1.56. A linear blend would stand at 2.5, just outside the range.
        Assert.InRange(brain.Transform.Position.X, 0.5f, 2.4f); // smoothstep(0.25) = 0.156
        TestEngine.Seconds(1f);
        // The blend is over, and from (10, 0, 0) the target at (10, 0, 10) lies straight along Z.
        Assert.True(Vector3.Distance(brain.Transform.Forward, Vector3.UnitZ) < 1e-3f);
        // clearing the target keeps the aim it had (a fly-off tweens on from there)
        b.LookAt = null;
        // If the view still tracked the target, the camera would now turn towards negative X.
        target.Transform.Position = new Vector3(-10, 0, 0);
        TestEngine.Frames(2);
        Assert.True(Vector3.Distance(brain.Transform.Forward, Vector3.UnitZ) < 1e-3f);
    }

    [Fact]
    public void Follow_keeps_the_offset_from_a_moving_target()
    {
        var brain = Brain(0f, BlendStyle.Cut);
        var penguin = new SceneObject("penguin");
        var v = View("follow", Vector3.Zero, 10);
        v.Follow = penguin.Transform; v.FollowOffset = new Vector3(0, 3, -6);
        penguin.Transform.Position = new Vector3(2, 0, 4);
        TestEngine.Frames(1);
        // Target plus offset: (2, 0, 4) + (0, 3, -6). The target moved after Follow was set, so
        // its place is read anew and not kept from then.
        Assert.Equal(new Vector3(2, 3, -2), brain.Transform.Position);
    }
}
