/*
 * Checks the physics step: trigger moments, layer rules, shape overlap, explosion impulses,
 * falling and water. The trigger tests place colliders by hand, step frames and read the Counter
 * component, which records what the engine calls on its object. The force tests call the impulse
 * function directly or read a body's velocity and position after some steps. The engine is started
 * with frames of 0.02 s, so 50 frames make one second, and the numbers in the time-based tests
 * depend on that.
 */
using System.Numerics;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Platform.Tests.World;

public class PhysicsTests : IDisposable
{
    /// <summary>
    /// Sits on the same object as the collider under test. It keeps the other colliders in order of
    /// entry, so a test can tell who touched and not just how often.
    /// </summary>
    sealed class Counter : Component
    {
        public int Enters, Exits;
        public readonly List<Collider> Others = new();
        protected internal override void OnTriggerEnter(Collider other) { Enters++; Others.Add(other); }
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    public PhysicsTests() => TestEngine.Start(frameSeconds: 0.02f);
    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// A solid sphere with a kinematic body: it moves when code sets its position, and it can set
    /// off triggers without being one.
    /// </summary>
    static (SceneObject Obj, Counter Counter) Penguin(Vector3 at)
    {
        var o = new SceneObject("penguin") { Tag = "Penguin" };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return (o, o.AddComponent<Counter>());
    }

    /// <summary>
    /// A trigger with no body of its own. Centred on the origin it reaches 0.5 along x and y and 1
    /// along z, so a penguin on the x axis touches it when closer than 0.5 + 0.3 = 0.8.
    /// </summary>
    static (SceneObject Obj, Counter Counter) Enemy(Vector3 at)
    {
        var o = new SceneObject("seal");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 2);
        box.IsTrigger = true;
        return (o, o.AddComponent<Counter>());
    }

    [Fact]
    public void Trigger_enter_is_raised_once_per_entry_on_both_objects_and_again_after_leaving()
    {
        var (pen, pc) = Penguin(new Vector3(-5, 0, 0));
        var (enemy, ec) = Enemy(Vector3.Zero);

        // a kinematic body moved by code (as a tween would) passes through, stops inside for a while, leaves
        for (int i = 0; i <= 20; i++) { pen.Transform.Position = new Vector3(-5 + i * 0.25f, 0, 0); TestEngine.Frames(1); }
        // The walk ends at x = 0. Step 16 (x = -1) is still outside and step 17 (x = -0.75) is the
        // first inside, so several frames of contact, and these ten, must add no second entry.
        TestEngine.Frames(10);
        Assert.Equal(1, pc.Enters);
        Assert.Equal(1, ec.Enters);
        Assert.Same(enemy.GetComponent<BoxCollider>(), pc.Others[0]);
        Assert.Same(pen.GetComponent<SphereCollider>(), ec.Others[0]);
        Assert.Equal(0, pc.Exits);

        pen.Transform.Position = new Vector3(5, 0, 0);
        TestEngine.Frames(2);
        Assert.Equal(1, pc.Exits);
        Assert.Equal(1, ec.Exits);

        // Back inside at another spot: 0.2 is within 0.5 along x, and 0.5 is within 1 along z.
        pen.Transform.Position = new Vector3(0.2f, 0, 0.5f);
        TestEngine.Frames(2);
        Assert.Equal(2, pc.Enters);
        Assert.Equal(2, ec.Enters);
    }

    [Fact]
    public void A_switched_off_trigger_raises_nothing_and_enters_anew_when_switched_on()
    {
        var (_, pc) = Penguin(Vector3.Zero);
        var (enemy, _) = Enemy(Vector3.Zero);
        TestEngine.Frames(2);
        Assert.Equal(1, pc.Enters);
        enemy.GetComponent<BoxCollider>()!.Enabled = false;
        TestEngine.Frames(3);
        Assert.Equal(1, pc.Enters);
        // Switching the collider off ends the contact without an exit, yet switching it on counts
        // as a new entry. Entries and exits therefore need not balance.
        Assert.Equal(0, pc.Exits);
        enemy.GetComponent<BoxCollider>()!.Enabled = true;
        TestEngine.Frames(2);
        Assert.Equal(2, pc.Enters);
    }

    [Fact]
    public void Layers_told_apart_never_touch_while_other_layers_still_do()
    {
        const int Pieces = 8, Enemies = 9;
        // Has to come before the first step, since both objects overlap from the start.
        Physics.SetLayerCollision(Pieces, Enemies, false);
        var (enemy, ec) = Enemy(Vector3.Zero);
        enemy.Layer = Enemies;
        var chunk = new SceneObject("chunk") { Layer = Pieces };
        // The chunk lies at the centre of the enemy's box, so the layer rule alone keeps it from
        // being counted.
        chunk.AddComponent<SphereCollider>().Radius = 0.3f;
        var (_, pc) = Penguin(new Vector3(0.2f, 0, 0));
        TestEngine.Frames(2);
        Assert.Equal(1, ec.Enters); // the penguin, not the chunk
        Assert.IsType<SphereCollider>(ec.Others[0]);
        Assert.Equal("penguin", ec.Others[0].Name);
        Assert.Equal(1, pc.Enters);
        // Asked in the opposite order from the one it was set in: the rule holds for the pair,
        // whichever layer comes first.
        Assert.False(Physics.LayersCollide(Enemies, Pieces));
        Assert.True(Physics.LayersCollide(Enemies, 0));
    }

    [Fact]
    public void Two_solid_colliders_never_raise_trigger_moments()
    {
        // Both stand at the origin with their default shapes, so they overlap; what is missing is
        // a trigger on either side.
        var a = new SceneObject("a"); a.AddComponent<SphereCollider>(); var ac = a.AddComponent<Counter>();
        var b = new SceneObject("b"); b.AddComponent<BoxCollider>(); var bc = b.AddComponent<Counter>();
        TestEngine.Frames(3);
        Assert.Equal(0, ac.Enters + bc.Enters);
    }

    /// <summary>
    /// The capsule's core runs from y = -0.5 to 0.5. The first sphere is about 0.71 from its upper
    /// end, less than 0.5 + 0.3, so it touches, though it is above the straight part.
    /// </summary>
    public static IEnumerable<object[]> ShapePairs()
    {
        // shape of the moving object, its position; the trigger is a capsule of radius 0.5, height 2 standing at the origin
        yield return new object[] { "sphere", new Vector3(0.7f, 0.6f, 0), true };
        yield return new object[] { "sphere", new Vector3(0, 1.95f, 0), false };   // above the capsule's round top
        // The box reaches 0.4 to each side, so its near face is at 0.9 - 0.4 = 0.5, right at the
        // capsule's side. This row sits on the edge; at 1.2 there is a gap of 0.3.
        yield return new object[] { "box", new Vector3(0.9f, 0, 0), true };
        yield return new object[] { "box", new Vector3(1.2f, 0, 0), false };
        // Radius 0.5 with height 1 leaves no straight part, so this capsule is really a ball. It
        // touches below a distance of 0.5 + 0.5 = 1, which 0.95 meets and 1.05 does not.
        yield return new object[] { "capsule", new Vector3(0.95f, 0.2f, 0), true };
        yield return new object[] { "capsule", new Vector3(1.05f, 0, 0), false };
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Shapes_touch_a_capsule_trigger_exactly_when_they_overlap(string shape, Vector3 at, bool touching)
    {
        var trigger = new SceneObject("trigger");
        var cap = trigger.AddComponent<CapsuleCollider>(); cap.Radius = 0.5f; cap.Height = 2f; cap.IsTrigger = true;
        var counter = trigger.AddComponent<Counter>();
        var o = new SceneObject(shape);
        o.Transform.Position = at;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.3f; break;
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f); break;
            default: { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 1f; break; }
        }
        TestEngine.Frames(2);
        Assert.Equal(touching ? 1 : 0, counter.Enters);
    }

    [Fact]
    public void Rotated_boxes_overlap_by_their_true_shape_not_their_bounds()
    {
        var a = new SceneObject("a"); var ba = a.AddComponent<BoxCollider>(); ba.Size = new Vector3(2, 0.2f, 0.2f); ba.IsTrigger = true;
        a.Transform.Rotation = MathX.FromEuler(0, 45, 0);
        var counter = a.AddComponent<Counter>();
        var b = new SceneObject("b"); b.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        // Turned by 45 degrees, the bar's bounds reach about 0.78 along x and z, so a test by
        // bounds alone would report a hit at 0.6.
        b.Transform.Position = new Vector3(0.6f, 0, 0.6f); // inside a's bounds, off its thin diagonal bar
        TestEngine.Frames(2);
        Assert.Equal(0, counter.Enters);
        // A control for the first half: 0.7 along the bar's own axis is within its half length of
        // 1, so the same two objects do touch here.
        b.Transform.Position = a.Transform.Right * 0.7f;
        TestEngine.Frames(2);
        Assert.Equal(1, counter.Enters);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 2f, 3f)]
    [InlineData(-4f, -1f, 2f)]
    public void Explosion_impulse_points_away_from_the_centre_and_falls_off(float x, float y, float z)
    {
        // Not the origin, so an impulse measured from the origin instead of the centre would point
        // the wrong way.
        var centre = new Vector3(0.5f, 1f, -0.5f);
        var at = centre + new Vector3(x, y, z);
        var near = Rigidbody.ExplosionImpulse(at, 30f, centre, 15f);
        // Twice the offset, and still within the radius of 15 for the rows given: the longest is
        // about 4.58, doubled 9.17. Beyond the radius the impulse would be zero.
        var far = Rigidbody.ExplosionImpulse(centre + new Vector3(x, y, z) * 2f, 30f, centre, 15f);
        Assert.True(Vector3.Dot(Vector3.Normalize(near), Vector3.Normalize(at - centre)) > 0.999f);
        Assert.True(near.Length() > far.Length());
        // The fall-off is linear. At an offset of 1 the impulse is 30 × (1 - 1/15) = 28, and at 2
        // it is 26.
        Assert.Equal(30f * (1f - new Vector3(x, y, z).Length() / 15f), near.Length(), 3);
    }

    [Fact]
    public void Explosion_is_zero_outside_its_radius_and_moves_dynamic_bodies_only()
    {
        Assert.Equal(Vector3.Zero, Rigidbody.ExplosionImpulse(new Vector3(15.01f, 0, 0), 30f, Vector3.Zero, 15f));
        var outside = new SceneObject("out").AddComponent<Rigidbody>(); outside.UseGravity = false;
        outside.Transform.Position = new Vector3(0, 0, 20);
        var inside = new SceneObject("in").AddComponent<Rigidbody>(); inside.UseGravity = false; inside.Mass = 2f;
        inside.Transform.Position = new Vector3(3, 0, 0);
        var kinematic = new SceneObject("k").AddComponent<Rigidbody>(); kinematic.IsKinematic = true;
        kinematic.Transform.Position = new Vector3(1, 0, 0);
        // One body is beyond the radius, one is within it, and the kinematic one is nearest, so
        // distance cannot be what leaves it unmoved.
        foreach (var b in new[] { outside, inside, kinematic }) b.AddExplosionForce(30f, Vector3.Zero, 15f);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        // At distance 3 this is 30 × 0.8 / 2 = 12.
        Assert.Equal(30f * (1f - 3f / 15f) / 2f, inside.Velocity.X, 3); // impulse / mass
        // Ten frames are 0.2 s, so a speed of 12 carries the body about 2.4 from x = 3. The limit
        // of 3.5 leaves room for damping.
        TestEngine.Frames(10);
        Assert.True(inside.Transform.Position.X > 3.5f);
        Assert.Equal(new Vector3(1, 0, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void Dynamic_bodies_fall_and_come_to_rest_on_a_solid_floor()
    {
        var floor = new SceneObject("floe");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10); // top at y = 0.5
        var chunk = new SceneObject("chunk");
        // The centre should come to rest at 0.5 + 0.25 = 0.75, the middle of the asserted range.
        // The floor has no body, so nothing makes it fall as well.
        chunk.Transform.Position = new Vector3(0, 4, 0);
        chunk.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = chunk.AddComponent<Rigidbody>();
        TestEngine.Seconds(3f);
        Assert.InRange(chunk.Transform.Position.Y, 0.7f, 0.8f);
        // Asks for a small speed and not zero, as a resting body may still jitter a little from
        // step to step.
        Assert.True(rb.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Bodies_in_the_water_sink_slowly_and_switch_off_out_of_sight()
    {
        // ice that sinks slowly and is switched off 6 below the surface
        Physics.Water = new WaterSettings(0f, SinkingGravity: 0.18f, Drag: 3.5f, SwitchOffDepth: 6f);
        var chunk = new SceneObject("chunk");
        // Starts above the surface at y = 0, so the body first falls freely and has to be noticed
        // as it enters the water.
        chunk.Transform.Position = new Vector3(0, 2, 0);
        var rb = chunk.AddComponent<Rigidbody>();
        TestEngine.Seconds(1f);
        Assert.True(rb.InWater);
        Assert.True(rb.Velocity.Y > -3f, "water slows the fall");
        TestEngine.Seconds(30f);
        // The object itself is switched off, not just its body, so whatever else sits on it stops
        // too.
        Assert.False(chunk.ActiveSelf);
    }
}
