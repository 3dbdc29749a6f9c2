/*
 * Runs the same motions with Motion.Reduced off and on and compares the outcome. Each test sets
 * the switch before it starts a motion. Travel measures shakes of an object and of the camera,
 * while the particle test compares how many particles are shown with how many are alive.
 */
using System.Numerics;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Platform.Tests;

/// <summary>Reduced motion: quick shakes and the camera's thump hold still, slow sways go on, effects thin out.</summary>
public sealed class ReducedMotionTests : IDisposable
{
    public ReducedMotionTests() => TestEngine.Start(frameSeconds: 0.02f);
    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// Returns the greatest distance from the start and not the last one, since a shake ends where
    /// it began. The start is read before the motion begins, so a jump at once counts too. The step
    /// of 0.02 must match the frame time given to the engine.
    /// </summary>
    static float Travel(Transform t, Action start, float seconds)
    {
        var from = t.Position;
        start();
        float most = 0f;
        for (float s = 0; s < seconds; s += 0.02f)
        {
            TestEngine.Frames(1);
            most = MathF.Max(most, Vector3.Distance(from, t.Position));
        }
        return most;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shakes_and_the_camera_thump_hold_still_and_a_slow_sway_goes_on(bool reduced)
    {
        Motion.Reduced = reduced;
        var o = new SceneObject("o");
        bool done = false;
        float quick = Travel(o.Transform, () => o.Transform.ShakePosition(0.5f, new Vector3(1f), vibrato: 15).OnComplete(() => done = true), 0.6f);
        Assert.True(done); // the shake still takes its time and ends as before
        float sway = Travel(o.Transform, () => o.Transform.ShakePosition(3f, new Vector3(0.5f), vibrato: 1, fadeOut: false), 1.5f);

        var cam = new SceneObject("cam"); cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        new SceneObject("view").AddComponent<VirtualCamera>();
        // Lets the brain take up the view first, so that this move is not measured as part of the
        // thump.
        TestEngine.Frames(1);
        float thump = Travel(cam.Transform, () => brain.Shake(0.3f, 0.5f), 0.2f);
        float fov = cam.GetComponent<Camera>()!.FieldOfView, kick = 0f;
        brain.Punch(0.2f, 0.3f);
        for (int i = 0; i < 10; i++) { TestEngine.Frames(1); kick = MathF.Max(kick, MathF.Abs(cam.GetComponent<Camera>()!.FieldOfView - fov)); }

        Assert.True(sway > 0.05f);
        // Reduced means exactly no movement here, not merely less of it.
        if (reduced) { Assert.Equal(0f, quick); Assert.Equal(0f, thump); Assert.Equal(0f, kick); }
        else { Assert.True(quick > 0.1f); Assert.True(thump > 0.01f); Assert.True(kick > 0.5f); }
    }

    [Fact]
    public void Effects_draw_fewer_particles_and_draw_from_the_shared_generator_as_before()
    {
        (int Shown, float Next) Burst(bool reduced)
        {
            Motion.Reduced = reduced;
            Rand.InitState(3);
            var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
            ps.Settings = ParticlePresets.Burst();
            ps.PlayAt(Vector3.Zero);
            Assert.Equal(40, ps.AliveCount);
            return (ps.ShownCount, Rand.Value);
        }
        var full = Burst(false);
        var calm = Burst(true);
        Assert.Equal(40, full.Shown);
        Assert.Equal(16, calm.Shown);
        // All 40 particles live either way and 16 of them are shown, so the setting changes the
        // drawing and leaves seeded results as they were.
        Assert.Equal(full.Next, calm.Next);
    }
}
