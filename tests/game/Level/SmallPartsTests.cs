/*
 * Checks small level components one at a time on scene objects built by hand, without a level or a
 * session. The constructor starts the engine with a fixed step of 0.02 s, and each test then adds
 * its components, advances time and compares positions, counts or log totals. The engine's input
 * and the contact event are static, so a test that touches them restores them before it ends.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class SmallPartsTests : IDisposable
{
    public SmallPartsTests() { TestEngine.Start(frameSeconds: 0.02f); Log.ConsoleLevel = LogLevel.Error; }
    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// speed is the number of seconds per full turn, so 4 gives 90 degrees a second.
    /// </summary>
    [Fact]
    public void A_moving_platform_turns_once_per_speed_seconds_at_constant_speed_and_contacts_change_nothing()
    {
        var obj = new SceneObject("Turner");
        var mp = obj.AddComponent<MovingPlatform>();
        mp.speed = 4f;
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        int contacts = 0;
        Action count = () => contacts++;
        // The event is static; the finally block must remove the handler, or it would stay
        // subscribed after this test.
        MovingPlatform.FindPengiuns += count;
        try
        {
            TestEngine.Frames(1);
            float a0 = obj.Transform.LocalEulerAngles.Y;
            TestEngine.Seconds(1f);
            Assert.Equal(a0 + 90f, obj.Transform.LocalEulerAngles.Y, 1);
            TestEngine.Seconds(1f);
            Assert.Equal(a0 + 180f, obj.Transform.LocalEulerAngles.Y, 1);
            TestEngine.Seconds(2.5f); // past the end of the first turn, no pause
            // 4.5 s have passed in all: 4.5 x 90 = 405 degrees, which is one turn and 45 degrees.
            Assert.Equal(a0 + 45f, obj.Transform.LocalEulerAngles.Y, 1);

            var penguin = new SceneObject("Penguin") { Tag = "Penguin" };
            var body = penguin.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            penguin.AddComponent<SphereCollider>().IsTrigger = true;
            // Both objects sit at the origin and overlap for three frames, yet the event may be
            // raised only once, on entry.
            TestEngine.Frames(3);
            Assert.Equal(1, contacts);
        }
        finally { MovingPlatform.FindPengiuns -= count; }
    }

    [Fact]
    public void The_standalone_shooter_flies_each_tapped_copy_along_its_path_and_pops_the_sphere()
    {
        var host = new SceneObject("Shooter");
        var shoot = host.AddComponent<Shoot>();
        var start = new SceneObject("Start"); start.Transform.Position = new Vector3(0, 1, 0);
        var points = new Transform[4];
        // An arch along z: (0,1,0), (0,3,2), (0,3,4), (0,1,6).
        for (int i = 0; i < 4; i++) { var p = new SceneObject("W" + i); p.Transform.Position = new Vector3(0, i == 1 || i == 2 ? 3 : 1, i * 2f); points[i] = p.Transform; }
        var sphere = new SceneObject("Sphere");
        int made = 0;
        // Counts the copies made: one is loaded at the start, and the tap makes the second to
        // replace it.
        shoot._bullet = new Template("Ball", () => { made++; return new SceneObject("Ball"); });
        shoot._startPosition = start.Transform;
        shoot._way = points;
        shoot.sphere = sphere;
        TestEngine.Frames(2);
        Assert.Equal(1, made);
        // Kept before the tap, because the shooter's current bullet is another object afterwards.
        var first = shoot._currentBullet!;
        Input.Simulate(true, default);
        TestEngine.Frames(1);
        Input.Simulate(false, default);
        Assert.Equal(2, made);
        TestEngine.Seconds(0.9f);
        // Exact equality: the flight has to end on the last point itself, not merely near it.
        Assert.Equal(points[3].Position, first.Transform.Position);
        TestEngine.Seconds(0.6f);
        Assert.Equal(1.1f, sphere.Transform.LocalScale.X, 2);
        // The simulated pointer is static state, so it is cleared for whatever runs next.
        Input.Simulate(null, default);
    }

    [Fact]
    public void A_floe_is_ground_for_shadows_but_touches_no_trigger()
    {
        var platform = Floeshot.Game.Level.Models.PlatformModels.CreateIglooPlatform("P", PlatformSize.medium, new Floeshot.Game.Level.Models.PlatformModels.Look(2.6f, 5, 0.6f, 0.9f, 0.1f));
        platform.GetComponent<Floeshot.Game.Level.Platform>()!.QuickUp();
        var enemy = new SceneObject("Enemy");
        // The trigger's centre lies lower than the ground height required below, so a count of
        // zero does not come from the enemy hovering above the floe.
        enemy.Transform.Position = new Vector3(1.5f, 0.2f, 0f);
        var trigger = enemy.AddComponent<TouchCounter>();
        enemy.AddComponent<SphereCollider>().IsTrigger = true;
        TestEngine.Frames(5);
        Assert.Equal(0, trigger.Touches);
        Assert.True(Floeshot.Platform.World.Physics.GroundHeightAt(0.5f, 0.5f, 5f) > 0.2f);
    }

    /// <summary>
    /// Counts trigger entries on its own object; the engine calls it, so zero means that no contact
    /// was reported.
    /// </summary>
    sealed class TouchCounter : Component
    {
        public int Touches;
        protected override void OnTriggerEnter(Collider other) => Touches++;
    }

    /// <summary>
    /// x and y come from the points in their given order, while z is replaced by the argument: (1,
    /// 2, 3) at depth -7 becomes (1, 2, -7).
    /// </summary>
    [Fact]
    public void A_trajectory_gives_its_points_at_the_asked_depth()
    {
        var holder = new SceneObject("Path");
        var t = holder.AddComponent<Trajectory>();
        var a = new SceneObject("a", holder.Transform); a.Transform.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("b", holder.Transform); b.Transform.Position = new Vector3(4, 5, 6);
        t._position = new[] { a.Transform, b.Transform };
        Assert.Equal(new[] { new Vector3(1, 2, -7), new Vector3(4, 5, -7) }, t.GetTrajectory(-7f));
    }

    /// <summary>
    /// A kind without templates must return null and log one error instead of throwing.
    /// </summary>
    [Fact]
    public void A_platform_kind_without_models_gives_none()
    {
        var kind = new PlatformAsset { Name = "empty" };
        // ErrorCount is a running total, so the test checks the difference.
        int errors = Log.ErrorCount;
        Assert.Null(kind.GetRandomPlatform());
        Assert.Equal(errors + 1, Log.ErrorCount);
    }
}
