/*
 * Checks the world layer: triangle winding, transforms, shattering and its pool of pieces,
 * particles, weather, sea, blob shadows, camera shake and colour tweens. The constructor starts
 * the test engine at 0.02 s a frame, and time passes when a test calls TestEngine.Frames or
 * Seconds. IglooModel and Igloo build the blocks for the shatter tests; handing one model to two
 * igloos lets the second take up the pieces the first gave back. Where numbers must repeat, Rand
 * is seeded right before the call, and expected errors are caught with a LogRecorder.
 */
using System.Numerics;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Platform.Tests.World;

public class WorldTests : IDisposable
{
    public WorldTests() => TestEngine.Start(frameSeconds: 0.02f);
    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// Each row holds a name for the failure message and a mesh. Just convex shapes belong here,
    /// because the test judges outward from a single middle point.
    /// </summary>
    public static IEnumerable<object[]> Meshes()
    {
        yield return new object[] { "box", Primitives.Box(1, 2, 3) };
        yield return new object[] { "sphere", Primitives.Sphere(0.5f, 5, 9) };
        yield return new object[] { "hemisphere", Primitives.Hemisphere(1f, 3, 8) };
        yield return new object[] { "cylinder", Primitives.Cylinder(0.5f, 0.3f, 1f, 7) };
        yield return new object[] { "cone", Primitives.Cone(0.5f, 1f, 6) };
        yield return new object[] { "capsule", Primitives.Capsule(0.4f, 2f, 8) };
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Convex_primitives_wind_every_triangle_outward(string name, MeshData mesh)
    {
        var (min, max) = mesh.Bounds();
        // The middle of the bounds lies inside each of these convex shapes, so a face points
        // outward when its normal leans away from it.
        var centre = (min + max) / 2f;
        Assert.True(mesh.TriangleCount > 4, name);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]]; var b = mesh.Positions[mesh.Indices[t * 3 + 1]]; var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area. Near zero there is no side to face, so that
            // is ruled out before the direction is checked.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-12f, $"{name}: degenerate triangle {t}");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"{name}: triangle {t} faces inward");
        }
    }

    [Fact]
    public void A_mirrored_append_keeps_triangles_facing_out()
    {
        var m = new MeshData();
        // A scale of -1 on one axis reverses the turn of each triangle, so Append has to reverse
        // the order of the corners to make up for it. The box lies around the origin, which is why
        // no centre is taken off below.
        m.Append(Primitives.Box(1, 1, 1), Matrix4x4.CreateScale(-1, 1, 1));
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]]; var b = m.Positions[m.Indices[t * 3 + 1]]; var c = m.Positions[m.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f);
        }
    }

    [Fact]
    public void World_rotation_of_a_child_matches_its_matrix()
    {
        // The two turns are about different axes so that their order shows: child first and then
        // parent sends Z onto the Y axis, the other way round sends it onto the X axis.
        var parent = new SceneObject("p"); parent.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var child = new SceneObject("c", parent.Transform); child.Transform.LocalRotation = MathX.FromEuler(90, 0, 0);
        var viaMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(viaMatrix, child.Transform.Forward) < 1e-4f);
        // Setting the world rotation has to take the parent's 90° out of the local one, or the
        // child would still be turned.
        child.Transform.Rotation = Quaternion.Identity;
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld), Vector3.UnitZ) < 1e-4f);
    }

    /// <summary>
    /// Three rings of eight blocks, 24 parts added one by one, so a shatter finds ready blocks and
    /// need not cut the model.
    /// </summary>
    static Model IglooModel()
    {
        var model = new Model("igloo");
        model.AddMaterial(new Material(Color.White));
        for (int ring = 0; ring < 3; ring++)
            for (int k = 0; k < 8; k++)
            {
                float a = MathF.Tau * k / 8;
                // The blocks stand on a circle of radius 1, 45° apart, each turned by -a so that
                // the same side faces the middle. Rings 0.32 apart leave a gap of 0.02 between
                // boxes 0.3 high.
                model.Add(Primitives.Box(0.5f, 0.3f, 0.25f), new Vector3(MathF.Cos(a), ring * 0.32f, MathF.Sin(a)), new Vector3(0, -a * MathX.Rad2Deg, 0));
            }
        return model;
    }

    /// <summary>
    /// The igloo sits under a parent, raised and scaled by 1.5, so pieces placed without regard to
    /// its transform would start in the wrong spot. Without a model it builds its own; pass the
    /// same one to two igloos to have them share pieces.
    /// </summary>
    static SceneObject Igloo(out MeshRenderer renderer, Model? model = null)
    {
        var platform = new SceneObject("platform");
        var igloo = new SceneObject("igloo", platform.Transform);
        igloo.Transform.LocalPosition = new Vector3(0, 1, 0);
        igloo.Transform.LocalScale = new Vector3(1.5f);
        model ??= IglooModel();
        renderer = igloo.AddComponent<MeshRenderer>();
        renderer.Model = model;
        renderer.Color = Color.Hex("#FFD23F");
        igloo.AddComponent<MeshShatter>();
        igloo.AddComponent<Rigidbody>().IsKinematic = true;
        return igloo;
    }

    [Fact]
    public void A_shatter_yields_block_pieces_among_the_children_that_fall_under_gravity()
    {
        var igloo = Igloo(out var renderer);
        var shatter = igloo.GetComponent<MeshShatter>()!;
        // Without a burst the pieces start at rest, so the drop measured below comes from gravity.
        shatter.BurstSpeed = 0f;
        var pieces = shatter.Shatter(igloo.Transform.Position + new Vector3(0, 1, 0));
        Assert.InRange(pieces.Count, 8, 24);
        // The renderer is switched off and not the object, as the pieces are its children and
        // would vanish with it.
        Assert.False(renderer.Enabled);
        var start = new float[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].Transform.IsChildOf(igloo.Transform));
            Assert.False(pieces[i].IsKinematic);
            Assert.Equal(renderer.Color, pieces[i].GetComponent<MeshRenderer>()!.Color);
            start[i] = pieces[i].Transform.Position.Y;
        }
        // Each piece starts where its blocks were: together they span the igloo's own bounds.
        float lowest = start.Min(), highest = start.Max();
        // The outer rings are 0.64 apart, 0.96 after scaling. Pieces that all started at the
        // igloo's centre would fail here.
        Assert.True(highest - lowest > 0.5f);
        TestEngine.Seconds(0.5f);
        for (int i = 0; i < pieces.Count; i++)
            Assert.True(pieces[i].Transform.Position.Y < start[i] - 0.9f, "a piece falls ~1.2 m in 0.5 s");
    }

    [Fact]
    public void A_pooled_piece_comes_back_clean_and_flies_as_a_new_one_would()
    {
        var model = IglooModel();
        var first = Igloo(out _, model);
        Rand.InitState(7);
        var fresh = first.GetComponent<MeshShatter>()!.Shatter(first.Transform.Position);
        // ToList reads the values now. A lazy query would read them later, after the pieces had
        // flown and been used again.
        var freshPose = fresh.Select(b => (b.Transform.Position, b.Velocity, b.AngularVelocity, b.Mass)).ToList();
        // Also read before the release, since these numbers stand for this one use of each piece.
        var generations = fresh.Select(b => b.GetComponent<ShatterPiece>()!.Generation).ToList();
        var used = fresh.ToList();
        // what a burst and its removal leave on a piece
        TestEngine.Seconds(0.3f);
        foreach (var b in used)
        {
            b.GetComponent<Collider>()!.Enabled = false;
            b.GetComponent<MeshRenderer>()!.ColorOverride = Color.Hex("#FF0000");
            // Five seconds outlast the test, so this tween is still running when the piece is
            // released. Unless it is stopped, it goes on shrinking the piece in its next use.
            b.Transform.TweenScale(Vector3.Zero, 5f);
        }
        TestEngine.Frames(2);
        for (int i = 0; i < used.Count; i++) Assert.True(MeshShatter.Release(used[i], generations[i]));
        Assert.All(used, b => Assert.False(b.SceneObject.ActiveInHierarchy));
        // A released piece leaves the igloo it came from as well as being switched off.
        Assert.All(used, b => Assert.False(b.Transform.IsChildOf(first.Transform)));
        Assert.False(MeshShatter.Release(used[0], generations[0]), "a piece goes back once");

        var second = Igloo(out var renderer, model);
        renderer.Color = Color.Hex("#3DDC84");
        // The same seed as before the first burst, set after the igloo is built so that nothing
        // else draws in between.
        Rand.InitState(7);
        var again = second.GetComponent<MeshShatter>()!.Shatter(second.Transform.Position);
        // Read before the next frame, as the first burst's values were. The frame after it gives a
        // tween left over from the first use the chance to show itself.
        var pose = again.Select(b => (b.Transform.Position, b.Velocity, b.AngularVelocity, b.Mass)).ToList();
        TestEngine.Frames(1);
        Assert.Equal(used.Count, again.Count);
        // The very same objects come back, though not necessarily in the same order.
        Assert.All(again, b => Assert.Contains(b, used));
        for (int i = 0; i < again.Count; i++)
        {
            var b = again[i];
            Assert.True(b.Transform.IsChildOf(second.Transform));
            Assert.True(b.SceneObject.ActiveInHierarchy);
            Assert.False(b.IsKinematic);
            Assert.True(b.GetComponent<Collider>()!.Enabled);
            var mr = b.GetComponent<MeshRenderer>()!;
            Assert.True(mr.Enabled);
            Assert.Null(mr.ColorOverride);
            // The second igloo's green, not the gold the piece wore in its first use.
            Assert.Equal(renderer.Color, mr.Color);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
        }
        // the same draws give the same flight: position, speed, spin and mass
        for (int i = 0; i < pose.Count; i++)
        {
            // Compared relative to each igloo, so the result does not hang on where the igloo
            // stands.
            Assert.True(Vector3.Distance(freshPose[i].Position - first.Transform.Position, pose[i].Position - second.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Distance(freshPose[i].Velocity, pose[i].Velocity) < 1e-4f);
            Assert.Equal(freshPose[i].AngularVelocity, pose[i].AngularVelocity);
            Assert.Equal(freshPose[i].Mass, pose[i].Mass, 4);
        }

        // a list kept from the first burst no longer drives the pieces the second burst took
        for (int i = 0; i < used.Count; i++) Assert.False(MeshShatter.Release(used[i], generations[i]));
        // The old generations were refused and had no effect, so code that holds a list from an
        // earlier burst cannot take away pieces now in use elsewhere.
        Assert.All(again, b => Assert.True(b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Shattering_a_model_without_blocks_cuts_it_into_solid_chunks_and_a_missing_model_logs()
    {
        var o = new SceneObject("dome");
        o.AddComponent<MeshRenderer>().Model = Model.FromMesh(Primitives.Hemisphere(1f, 4, 12));
        var s = o.AddComponent<MeshShatter>();
        s.MaxPieces = 27;
        var pieces = s.Shatter(Vector3.Zero);
        Assert.InRange(pieces.Count, 4, 27);
        // Twelve triangles are the six sides of a box at two each: the chunks are boxes, not
        // slices of the dome's surface.
        foreach (var p in pieces) Assert.Equal(12, p.GetComponent<MeshRenderer>()!.Model!.TriangleCount);

        using var rec = new LogRecorder();
        // There is no MeshRenderer and so no model. Shatter then returns an empty list and logs an
        // error instead of throwing.
        var empty = new SceneObject("empty").AddComponent<MeshShatter>();
        Assert.Empty(empty.Shatter(Vector3.Zero));
        Assert.True(rec.Contains(LogLevel.Error, "MeshShatter: "));
    }

    [Fact]
    public void A_destroyed_effects_buffer_goes_to_the_next_effect_empty_and_never_to_two_at_once()
    {
        ParticleSystem Snow(string name)
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.Settings = ParticlePresets.Snow(new Vector3(10f, 2f, 10f));
            ps.Play();
            return ps;
        }
        var old = Snow("old");
        var other = Snow("other");
        TestEngine.Seconds(1f);
        Assert.True(old.AliveCount > 20);
        // Kept so that the same buffer can be recognised after its owner is gone.
        var buffer = old.Pool;
        SceneObject.Destroy(old.SceneObject);
        TestEngine.Frames(1);

        var next = Snow("next");
        Assert.Same(buffer, next.Pool);
        // The other effect is still running, so its buffer must not be handed out.
        Assert.NotSame(other.Pool, next.Pool);
        Assert.Equal(0, next.AliveCount);
        TestEngine.Seconds(0.5f);
        Assert.InRange(next.AliveCount, 15, 25); // 40 a second from an empty start
        // The other one has run for about 1.5 s and so holds some 60 flakes against 20. The reuse
        // has not emptied it.
        Assert.True(other.AliveCount > next.AliveCount);
    }

    [Fact]
    public void Particles_burst_play_at_a_point_and_finish()
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Settings = ParticlePresets.Burst();
        ps.PlayAt(new Vector3(5, 2, 0));
        // The whole burst is there before a single frame has run.
        Assert.Equal(40, ps.AliveCount);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.Pool[0].Position.X, 4.3f, 5.7f);
        TestEngine.Seconds(1.2f);
        // Nobody called Stop: the effect ends by itself once its last particle is dead.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Fireworks_shells_burst_into_sparks_and_snow_runs_until_stopped()
    {
        var fw = new SceneObject("fw").AddComponent<ParticleSystem>();
        fw.Settings = ParticlePresets.Fireworks(3);
        fw.Play();
        Assert.Equal(3, fw.AliveCount);
        TestEngine.Seconds(1.2f);
        // The three shells add their sparks to the same system, so its own count rises from 3 to
        // over 100.
        Assert.True(fw.AliveCount > 100, $"sparks after the shells burst: {fw.AliveCount}");

        var snow = new SceneObject("snow").AddComponent<ParticleSystem>();
        snow.Settings = ParticlePresets.Snow(new Vector3(20, 1, 20));
        snow.Play();
        TestEngine.Seconds(2f);
        Assert.InRange(snow.AliveCount, 70, 90); // 40 a second, none old enough to die yet
        snow.Stop();
        int n = snow.AliveCount;
        TestEngine.Seconds(1f);
        // Stop ends the emission and lets the flakes already in the air live on, so the count may
        // stay or fall but not grow.
        Assert.True(snow.AliveCount <= n);
        Assert.False(snow.IsEmitting);
    }

    [Fact]
    public void A_weather_look_sets_light_fog_and_the_water_and_the_camera_maps_world_to_canvas()
    {
        // The sea exists before Apply is called, so that the call has a surface to change.
        var water = new SceneObject("sea").AddComponent<WaterSurface>();
        var storm = new WorldLighting { SunIntensity = 0.6f, FogStart = 10f, FogEnd = 60f };
        storm.Water.Deep = Color.Hex("#123456");
        storm.Apply();
        Assert.Equal(0.6f, Floeshot.Platform.World.World.Lighting.SunIntensity);
        Assert.Equal(Color.Hex("#123456"), water.Material.Deep);
        // Equal colours in separate objects: the surface keeps a material of its own and does not
        // share the look's.
        Assert.NotSame(storm.Water, water.Material);

        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreen(Vector3.Zero);
        // The camera looks along Z straight at the origin, which falls in the middle of the 540 by
        // 960 canvas.
        Assert.Equal(270f, centre.X, 2); Assert.Equal(480f, centre.Y, 2);
        var right = cam.WorldToScreen(new Vector3(1, 1, 0));
        Assert.True(right.X > 270f && right.Y < 480f, "x right, y up in the world; y down on the canvas");
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(180f, 44f)]
    [InlineData(135f, 2f)]
    [InlineData(-60f, 25f)]
    [InlineData(90f, -8f)]
    public void The_sea_runs_into_the_fog_whichever_way_the_camera_looks_and_its_horizon_is_where_the_view_says(float yaw, float pitch)
    {
        var water = new SceneObject("sea").AddComponent<WaterSurface>();
        water.Size = 260f;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 34f;
        // Far from the origin on purpose: a sea that stayed around the origin, 260 wide, would not
        // reach this camera.
        cam.Transform.Position = new Vector3(483f, 12f, -77f);
        cam.Transform.Rotation = MathX.FromEuler(pitch, yaw, 0f);
        var fwd = cam.Transform.Forward;
        var centre = water.CentreFor(cam.Transform.Position, fwd);
        // every ground point the view can show nearer than the fog's end lies on the sea
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var side = Vector3.Cross(Vector3.UnitY, flat);
        float fogEnd = new WorldLighting().FogEnd;
        foreach (float lateral in new[] { -0.4f, 0f, 0.4f })
        {
            // Points level with the fog's end, straight ahead and to both sides. Half of the 34°
            // field is a slope of about 0.31, so 0.4 goes a little beyond it.
            var p = cam.Transform.Position + (flat + side * lateral) * fogEnd;
            Assert.InRange(p.X, centre.X - water.Size / 2f, centre.X + water.Size / 2f);
            Assert.InRange(p.Z, centre.Z - water.Size / 2f, centre.Z + water.Size / 2f);
        }
        // the horizon line matches a far sea-level point straight ahead
        var far = cam.WorldToScreen(new Vector3(cam.Transform.Position.X, 0f, cam.Transform.Position.Z) + flat * 1e5f);
        // From 12 above the sea, a point 100000 away lies about 0.0001 radians below the true
        // horizon, far less than the one unit allowed.
        Assert.True(MathF.Abs(far.Y - cam.HorizonY()) < 1f, $"horizon at {cam.HorizonY()}, a far point at {far.Y}");
    }

    [Fact]
    public void A_blob_shadow_lies_on_the_floe_under_it_else_over_the_waves_and_fades_with_height()
    {
        Physics.Water = new WaterSettings(0f, SinkingGravity: 0.18f, Drag: 3.5f, SwitchOffDepth: 6f);
        var sea = new SceneObject("sea").AddComponent<WaterSurface>();
        var floe = new SceneObject("floe");
        floe.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4); // top at 0.5
        var penguin = new SceneObject("penguin").AddComponent<BlobShadow>();
        penguin.FadeHeight = 8f;
        penguin.Transform.Position = new Vector3(0, 1.5f, 0);
        TestEngine.Frames(1);
        var (onFloe, _, nearAlpha) = penguin.Footprint();
        // The shadow floats 0.03 above the surface it lies on: 0.5 + 0.03.
        Assert.Equal(0.53f, onFloe.Y, 3);
        penguin.Transform.Position = new Vector3(10, 6f, 0);
        // No frame has run since the move, so Footprint works from the present position and not
        // from a stored one.
        var (onSea, wide, farAlpha) = penguin.Footprint();
        // Off the floe it lies at the full wave height plus the same 0.03, which keeps it above
        // the crests.
        Assert.Equal(sea.Material.WaveHeight + 0.03f, onSea.Y, 3);
        Assert.True(farAlpha < nearAlpha && wide > penguin.Radius);
        penguin.Transform.Position = new Vector3(10, 20f, 0);
        // A height of 20 is past the FadeHeight of 8, so the shadow is gone entirely, while at 6
        // it was just fainter and wider.
        Assert.Equal(0f, penguin.Footprint().Alpha);
    }

    [Fact]
    public void A_camera_shake_fades_out_and_leaves_the_view_where_it_was()
    {
        var cam = new SceneObject("cam"); cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        var view = new SceneObject("view"); view.Transform.Position = new Vector3(1, 2, 3);
        view.AddComponent<VirtualCamera>();
        TestEngine.Frames(1);
        brain.Shake(0.3f, 0.5f);
        TestEngine.Frames(3);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(1, 2, 3)) > 0.01f);
        TestEngine.Seconds(0.4f);
        // By now 0.06 + 0.4 = 0.46 s have passed, more than the 0.3 given first. The shake is an
        // offset on top of the view, so no drift may remain when it ends.
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(1, 2, 3)) < 1e-4f);
    }

    [Fact]
    public void An_igloo_flash_tweens_one_objects_colour_and_can_be_stopped_where_it_is()
    {
        var model = Model.FromMesh(Primitives.Box(1, 1, 1), Color.White);
        var a = new SceneObject("a").AddComponent<MeshRenderer>(); a.Model = model;
        var b = new SceneObject("b").AddComponent<MeshRenderer>(); b.Model = model;
        var gold = Color.Hex("#FFD23F");
        a.TweenColor(gold, 0.1f).SetEase(Ease.Linear);
        TestEngine.Seconds(0.2f);
        // The tween's 0.1 s are over, so the colour must be gold exactly.
        Assert.Equal(gold, a.Color);
        Assert.Equal(Color.White, b.Color); // materials are per object
        a.Material!.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        TestEngine.Seconds(0.5f);
        // The tween runs on the material, so that is the target to name here, not the renderer.
        // The false leaves the colour where it is instead of jumping to the end.
        Tweens.KillAll(a.Material!, false);
        var stopped = a.Color;
        TestEngine.Seconds(0.5f);
        Assert.Equal(stopped, a.Color);
        // Blue is the channel to watch, because gold's red is already full. It climbs from about
        // 0.25 towards 1 and stands near 0.62 halfway through.
        Assert.True(stopped.B > gold.B && stopped.B < 1f);

        using var rec = new LogRecorder();
        var none = new SceneObject("none").AddComponent<MeshRenderer>();
        // Without a model there is no material to tween, so the call returns a tween that is not
        // active and logs an error.
        Assert.False(none.TweenColor(gold, 0.1f).IsActive);
        Assert.True(rec.Contains(LogLevel.Error, "MaterialTweens: "));
    }
}
