/*
 * Checks a single platform: growth per hit, changes of size, the burst, and moving up and down.
 * Hits are sent straight to Platform.Hit without a shooter, and the static events UpSized,
 * PlatformStartDestroy and PlatformDestroyed are counted in fields. Growth and movement run over
 * engine time, so the waits decide whether a test sees a tween half done or finished.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.Level;

using Platform = Floeshot.Game.Level.Platform;

public class PlatformTests : IDisposable
{
    int _upSized, _startDestroy, _destroyed;
    /// <summary>
    /// Kept in fields because removing a handler needs an equal delegate; a lambda written again in
    /// Dispose would not match.
    /// </summary>
    readonly Action _a, _b, _c;

    public PlatformTests()
    {
        TestEngine.Start(seed: 3);
        Log.ConsoleLevel = LogLevel.Error;
        _a = () => _upSized++; _b = () => _startDestroy++; _c = () => _destroyed++;
        // These events are static, so handlers left behind would go on counting hits from later
        // tests.
        Platform.UpSized += _a; Platform.PlatformStartDestroy += _b; Platform.PlatformDestroyed += _c;
    }

    public void Dispose()
    {
        Platform.UpSized -= _a; Platform.PlatformStartDestroy -= _b; Platform.PlatformDestroyed -= _c;
        TestEngine.Stop();
    }

    /// <summary>
    /// Builds an igloo with one entry per size, each giving the hits that size takes, and raises it
    /// at once so that tests start from a resting platform.
    /// </summary>
    static Platform Igloo(params int[] upsizes)
    {
        var obj = PlatformModels.CreateIglooPlatform("P", PlatformSize.small, new PlatformModels.Look(2f, 1, 0.5f, 0.8f, 0.1f));
        var p = obj.GetComponent<Platform>()!;
        p.Initialize(new PlatformAsset { upsizes = upsizes }, null);
        p.QuickUp();
        TestEngine.Frames(1);
        return p;
    }

    static float IglooScale(Platform p) => p._igloo!.Transform.LocalScale.X;

    [Fact]
    public void One_size_grows_by_the_per_hit_step_to_the_max_and_bursts_on_the_last_hit()
    {
        var p = Igloo(3);
        // From 0.5 to 0.8 in three hits is 0.1 per hit.
        Assert.Equal(0.1f, p._addToSize, 4);
        for (int i = 0; i < 3; i++)
        {
            p.Hit();
            // Longer than the 0.1 s grow tween, so each hit starts from a settled size.
            TestEngine.Seconds(0.15f);
            // The third hit is left out, because it is the one that starts the destruction.
            if (i < 2) Assert.Equal(0, _startDestroy);
        }
        Assert.Equal(0.8f, IglooScale(p), 3);
        Assert.Equal(0, _upSized);
        Assert.Equal(1, _startDestroy);
        TestEngine.Seconds(0.3f);
        Assert.True(p.BurstStarted);
        Assert.Equal(1, _destroyed);
        // Collected now, while the pieces still hang under the igloo; the igloo's own body is
        // excluded and inactive pieces are included.
        var pieces = p._igloo!.GetComponentsInChildren<Rigidbody>(true).Where(b => b.SceneObject != p._igloo).ToList();
        Assert.NotEmpty(pieces);
        // hits after the burst has begun are ignored
        p.Hit();
        Assert.Equal(1, _startDestroy);
        TestEngine.Seconds(4.2f);
        // the pieces leave the platform: switched off and back in the shatter pool
        Assert.All(pieces, b => Assert.False(b.SceneObject.ActiveInHierarchy));
        Assert.All(pieces, b => Assert.False(b.Transform.IsChildOf(p._igloo!.Transform)));
        // Every piece must come back to the pool kept for this model, ready for the next burst.
        Assert.Equal(pieces.Count, MeshShatter.SpareCount(p._igloo!.GetComponent<MeshRenderer>()!.Model!));
    }

    [Fact]
    public void Two_sizes_grow_per_hit_then_up_size_and_read_the_next_hits()
    {
        var p = Igloo(2, 3);
        float start = IglooScale(p);
        float step = p._addToSize;
        Assert.Equal(2, p.HitsToFinish);
        p.Hit(); TestEngine.Seconds(0.15f);
        Assert.Equal(start + step, IglooScale(p), 3);
        p.Hit();
        // Read without a wait: the hit that fills a size applies its step at once, and the extra
        // up-size amount follows over time.
        Assert.Equal(start + 2 * step, IglooScale(p), 3);
        TestEngine.Seconds(0.3f);
        Assert.Equal(1, _upSized);
        Assert.Equal(3, p.HitsToFinish);
        Assert.Equal(start + 2 * step + p._addSizeToUpsize, IglooScale(p), 3);
        for (int i = 0; i < 3; i++) { p.Hit(); TestEngine.Seconds(0.15f); }
        // Five hits give five steps, but the up-size amount is added once, since the last size
        // bursts instead of changing.
        Assert.Equal(start + 5 * step + p._addSizeToUpsize, IglooScale(p), 3);
        Assert.Equal(1, _startDestroy);
        Assert.Equal(1, _upSized);
    }

    [Fact]
    public void A_hit_during_the_grow_completes_it_at_once_and_grows_from_there()
    {
        // The first size takes one hit, so the very first hit already starts an up-size.
        var p = Igloo(1, 3);
        float start = IglooScale(p);
        p.Hit();
        TestEngine.Frames(2); // the grow tween (0.1 s) is under way
        Assert.True(IglooScale(p) < start + p._addToSize + p._addSizeToUpsize - 0.001f);
        p.Hit();
        // The second hit jumps the running tween to its end value before its own growth begins.
        Assert.Equal(start + p._addToSize + p._addSizeToUpsize, IglooScale(p), 3);
        TestEngine.Seconds(0.2f);
        Assert.Equal(start + 2 * p._addToSize + p._addSizeToUpsize, IglooScale(p), 3);
        // The second size takes three hits and has received one.
        Assert.Equal(2, p.HitsLeft());
    }

    [Fact]
    public void The_finish_platform_changes_size_without_growing_and_never_shatters()
    {
        var p = PlatformModels.CreateFinishPlatform("F").GetComponent<Platform>()!;
        p.Initialize(new PlatformAsset { upsizes = new[] { 5, 5 } }, null);
        TestEngine.Frames(1);
        float scale = IglooScale(p);
        for (int i = 0; i < 5; i++) { p.Hit(); TestEngine.Seconds(0.2f); }
        Assert.Equal(1, _upSized);
        // The first five hits used up size one, and the count was read again from the second
        // entry.
        Assert.Equal(5, p.HitsToFinish);
        for (int i = 0; i < 5; i++) { p.Hit(); TestEngine.Seconds(0.2f); }
        Assert.Equal(1, _startDestroy);
        TestEngine.Seconds(0.5f);
        Assert.Equal(1, _destroyed);
        // Ten hits and a change of size leave the scale as it was, unlike an igloo.
        Assert.Equal(scale, IglooScale(p), 3);
        Assert.True(p._igloo!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(p.BurstStarted);
    }

    [Fact]
    public void Move_down_during_the_rise_stops_it_fifteen_units_down()
    {
        var p = Igloo(3);
        p.MoveDown();
        p.MovingUp();
        // Stops partway through the rise, which takes one second.
        TestEngine.Seconds(0.4f);
        p.MoveDown();
        TestEngine.Seconds(1f);
        // A rise still running would have carried the platform away from this exact position.
        Assert.Equal(new Vector3(0, -15, 0), p.PlatformTransform.LocalPosition);
    }

    [Fact]
    public void Moving_up_reaches_the_water_line_in_one_second()
    {
        var p = Igloo(3);
        p.MoveDown();
        p.MovingUp();
        TestEngine.Seconds(1.05f);
        Assert.InRange(p.PlatformTransform.LocalPosition.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void The_way_anchor_goes_to_the_cannon_and_the_view_is_pulled_back()
    {
        var p = Igloo(3);
        var cam = p.VirtualCamera!.Transform;
        var rot = MathX.FromEuler(0f, 30f, 0f);
        p.SetPositionWayObject(new Vector3(1, 2, 3), rot);
        var before = cam.Position;
        // Repeating the same position and rotation leaves the anchor still, so the 2.4 units
        // measured are the pull-back alone; it is added on each call.
        p.SetPositionWayObject(new Vector3(1, 2, 3), rot);
        Assert.Equal(2.4f, Vector3.Distance(before, cam.Position), 3);
        Assert.Equal(new Vector3(1, 2, 3), p._wayObject!.Transform.Position);
    }
}
