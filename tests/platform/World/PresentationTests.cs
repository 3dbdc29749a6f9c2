/*
 * Checks the parts of the platform that shape how a frame looks: telling the driver apart, edge
 * smoothing and its frame budget, particle bursts, camera punches and shattering models. The
 * constructor starts the test engine at 60 frames a second, and tests that need time to pass run
 * it on with TestEngine.Frames or Seconds; the pass budget is a plain object that is fed frame
 * times by hand. Where the shared generator matters, a test seeds Rand, draws one value, seeds it
 * again and draws after the code under test: the same value means that code drew nothing from it.
 */
using System.Numerics;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Platform.Tests.World;

public class PresentationTests : IDisposable
{
    public PresentationTests() => TestEngine.Start(frameSeconds: 1f / 60f);

    public void Dispose()
    {
        // These settings are static, so a value left here would still stand when the next test
        // begins.
        EdgeSmoothing.Enabled = true;
        EdgeSmoothing.AdaptsToFrameTime = true;
        EdgeSmoothing.Available = EdgeSmoothingMethod.None;
        TestEngine.Stop();
    }

    /// <summary>
    /// The Radeon row names LLVM and must still count as hardware, so that word alone cannot
    /// decide. An empty or null name counts as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    public void The_renderer_string_tells_a_software_driver_from_a_hardware_one(string? renderer, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftwareRenderer(renderer));

    [Fact]
    public void The_players_switch_turns_smoothing_off_whatever_the_window_offers()
    {
        foreach (var offered in new[] { EdgeSmoothingMethod.Multisample, EdgeSmoothingMethod.PostPass })
        {
            EdgeSmoothing.Available = offered;
            // Switched on again in each turn, because the turn before left it off.
            EdgeSmoothing.Enabled = true;
            Assert.Equal(offered, EdgeSmoothing.Active);
            EdgeSmoothing.Enabled = false;
            Assert.Equal(EdgeSmoothingMethod.None, EdgeSmoothing.Active);
        }
    }

    [Fact]
    public void The_pass_rests_while_most_frames_run_over_budget_and_comes_back_only_with_room_for_it()
    {
        // Add returns true on the one call that flips the state, in either direction, so the loops
        // below can count the calls before a flip.
        var budget = new PassBudget();
        // a level load's long frames among quick ones change nothing
        for (int i = 0; i < 300; i++) Assert.False(budget.Add(i % 10 == 0 ? 180.0 : 9.0));
        // One frame of 180 ms in ten gives a mean of 26.1 ms, well above the 16 ms that sends the
        // pass to rest below. It must stay on here, so the share of long frames decides and not
        // their mean.
        Assert.False(budget.Resting);

        // once more than half of the last second's frames are over, it rests
        int frames = 0;
        while (!budget.Add(16.0)) frames++;
        Assert.True(budget.Resting);
        // Less than half a window is enough, because a tenth of the older frames were long too: k
        // new ones and a tenth of the rest pass one half near k = 0.44 of the window.
        Assert.InRange(frames, PassBudget.Window / 3, PassBudget.Window / 2);

        // between the two marks the state holds: no flicker of the edges
        for (int i = 0; i < 300; i++) Assert.False(budget.Add(12.0));
        // These 300 frames count towards the least rest, so the next loop ends by the share of
        // quick frames.
        Assert.True(budget.Resting);
        // back once three in four of a second's frames leave room for it, after a rest of five seconds at least
        frames = 0;
        while (!budget.Add(7.0)) frames++;
        Assert.False(budget.Resting);
        // The call that returned true is not counted, hence the one taken off the lower mark.
        Assert.InRange(frames, PassBudget.Window * 3 / 4 - 1, PassBudget.Window);
        while (!budget.Add(16.0)) { }
        frames = 0;
        while (!budget.Add(7.0)) frames++;
        // This time the quick frames start right after the flip, so the least rest decides and not
        // the window: LeastRest - 1 calls return false and the next one true.
        Assert.Equal(PassBudget.LeastRest - 1, frames);
        Assert.False(budget.Add(double.NaN));
    }

    /// <summary>
    /// Builds the effect without playing it. A null seed leaves it on the shared generator.
    /// </summary>
    static ParticleSystem Burst(string name, int? seed)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Settings = ParticlePresets.Burst();
        if (seed is { } s) ps.UseOwnRandom(s);
        return ps;
    }

    [Fact]
    public void An_effect_with_its_own_generator_leaves_the_shared_draws_alone_and_repeats_itself()
    {
        Rand.InitState(11);
        float untouched = Rand.Value;

        Rand.InitState(11);
        var a = Burst("a", seed: 5);
        a.PlayAt(Vector3.Zero);
        Assert.Equal(untouched, Rand.Value);

        // Compared before a frame runs, so the match covers what the burst itself drew: the same
        // seed must fill the pool slot by slot alike.
        var b = Burst("b", seed: 5);
        b.PlayAt(Vector3.Zero);
        Assert.Equal(a.AliveCount, b.AliveCount);
        for (int i = 0; i < a.AliveCount; i++)
        {
            Assert.Equal(a.Pool[i].Position, b.Pool[i].Position);
            Assert.Equal(a.Pool[i].Velocity, b.Pool[i].Velocity);
        }

        // one on the shared generator draws from it, as every effect did before
        Rand.InitState(11);
        Burst("shared", seed: null).PlayAt(Vector3.Zero);
        Assert.NotEqual(untouched, Rand.Value);
    }

    [Fact]
    public void A_punch_narrows_the_view_at_once_and_eases_back_and_a_blend_starts_from_the_unpunched_view()
    {
        var cam = new SceneObject("camera");
        var camera = cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        brain.BlendTime = 1f; brain.Style = BlendStyle.Linear;
        var a = new SceneObject("a").AddComponent<VirtualCamera>();
        a.FieldOfView = 50f; a.Priority = 10;
        TestEngine.Frames(2);
        Assert.Equal(50f, camera.FieldOfView, 3);

        brain.Punch(0.1f, 0.3f);
        TestEngine.Frames(3);
        // A punch of 0.1 takes a tenth off at its deepest, 50° to 45°. Three frames are 0.05 s of
        // its 0.3 s, so little of that has eased back.
        Assert.InRange(camera.FieldOfView, 45f, 47f);

        // a new view goes live in the middle of the punch: the blend starts from 50°, not the punched angle
        var b = new SceneObject("b").AddComponent<VirtualCamera>();
        // Both views have 50°, so a blend between them must not change the angle. Had it started
        // from a punched 46°, 0.4 s of the linear 1 s blend would have reached just 47.6°.
        b.FieldOfView = 50f; b.Priority = 20;
        TestEngine.Seconds(0.4f);
        Assert.Equal(50f, camera.FieldOfView, 2);
    }

    [Fact]
    public void A_shattering_model_has_one_chunk_of_each_shape_waiting_from_its_first_frame_and_tumbles_them_without_shared_draws()
    {
        var model = new Model("blocks");
        model.AddMaterial(new Material());
        for (int i = 0; i < 6; i++) model.Add(Primitives.Box(0.3f, 0.3f, 0.3f), new Vector3(i * 0.5f, 0f, 0f));
        var obj = new SceneObject("wall");
        obj.AddComponent<MeshRenderer>().Model = model;
        var shatter = obj.AddComponent<MeshShatter>();
        TestEngine.Frames(1);
        Assert.Equal(6, MeshShatter.SpareCount(model));

        Rand.InitState(3);
        float next = Rand.Value;
        Rand.InitState(3);
        var pieces = shatter.Shatter(obj.Transform.Position);
        Assert.Equal(next, Rand.Value); // the tumble is no draw from the shared generator
        Assert.Equal(6, pieces.Count);
        Assert.Equal(6, pieces.Select(p => p.AngularVelocity).Distinct().Count());
        Assert.Equal(0, MeshShatter.SpareCount(model));
        // Release wants this number along with the piece, which is why 2 is passed to it below.
        Assert.All(pieces, p => Assert.Equal(2, p.GetComponent<ShatterPiece>()!.Generation));

        // back in the pool, a second wall of the same model finds the shapes waiting: nothing more is made
        foreach (var p in pieces.ToList()) Assert.True(MeshShatter.Release(p, 2));
        var wall2 = new SceneObject("wall 2");
        wall2.AddComponent<MeshRenderer>().Model = model;
        wall2.AddComponent<MeshShatter>();
        TestEngine.Frames(1);
        // Six and not twelve: the released pieces serve the second wall.
        Assert.Equal(6, MeshShatter.SpareCount(model));
    }

    [Fact]
    public void A_model_prepared_ahead_has_its_chunks_waiting_and_its_first_shattering_object_makes_nothing_at_start()
    {
        var model = new Model("blocks ahead");
        model.AddMaterial(new Material());
        for (int i = 0; i < 4; i++) model.Add(Primitives.Box(0.3f, 0.3f, 0.3f), new Vector3(i * 0.5f, 0f, 0f));
        // Four boxes give four chunks, although 24 is passed.
        MeshShatter.Prepare(model, 24);
        Assert.Equal(4, MeshShatter.SpareCount(model));

        var obj = new SceneObject("wall");
        obj.AddComponent<MeshRenderer>().Model = model;
        var shatter = obj.AddComponent<MeshShatter>();
        TestEngine.Frames(1);
        Assert.Equal(4, MeshShatter.SpareCount(model));
        Assert.Empty(obj.Transform.Children); // the chunks wait in the pool, not under the object
        var pieces = shatter.Shatter(obj.Transform.Position);
        Assert.Equal(4, pieces.Count);
        // The pieces become children of the object when it shatters, not before.
        Assert.All(pieces, p => Assert.Same(obj.Transform, p.Transform.Parent));
        Assert.Equal(0, MeshShatter.SpareCount(model));
    }
}
