/*
 * Drives tweens frame by frame on a test engine and compares moved values, callback counts and log
 * errors with figures worked out by hand. A test starts tweens through Transform methods, Tween.To
 * or a sequence, runs TestEngine.Frames and reads the result; the constructor and Dispose start
 * and stop the engine around it. Tween handles are small values that can outlive the tween they
 * were made for, and some tests rely on that. Log.ErrorCount is static, so error checks compare
 * with a count taken beforehand.
 */
using System.Collections;
using System.Numerics;
using Xunit;

namespace Floeshot.Platform.Tests;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so Frames(10) is 0.5 s, except where a test restarts the
    /// engine with another step.
    /// </summary>
    const float Frame = 0.05f;
    float _value;

    public TweenTests() => TestEngine.Start(frameSeconds: Frame);
    public void Dispose() => TestEngine.Stop();

    static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    /// <summary>
    /// Starts from what _value holds and names no target, so killing the tweens of a transform
    /// leaves it running.
    /// </summary>
    Tween FloatTween(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Reserved_cores_serve_a_busy_moment_without_new_objects()
    {
        var ts = new Transform[12];
        for (int i = 0; i < ts.Length; i++) ts[i] = NewTransform("t" + i);
        var path = new List<Vector3> { Vector3.Zero, new(1, 2, 0), new(2, 2, 0), new(3, 0, 0) };
        void Burst(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = ts[i];
                t.TweenScale(2f, 0.2f);
                t.ShakeRotation(0.2f, new Vector3(5f));
                t.TweenPath(path, 0.2f, PathType.CubicBezier);
            }
        }
        Burst(2); // first use: code paths and statics; leaves two spares of each
        TestEngine.Frames(10);

        // Twelve transforms need twelve of each kind at once, so sixteen spares are enough; Burst
        // builds no sequence.
        Tweens.Reserve(values: 16, paths: 16, shakes: 16, sequences: 0);
        Assert.True(Tweens.SpareFloatTweens >= 16);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(ts.Length);
        // Taken before the frames run, so it measures only the starting of the tweens, and only on
        // this thread.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        TestEngine.Frames(10);

        Assert.Equal(0, made);
        Assert.Equal(new Vector3(2f), ts[0].LocalScale);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_delay_holds_the_start()
    {
        FloatTween(10f, 1f).SetDelay(0.5f);
        TestEngine.Frames(10);
        Assert.Equal(0f, _value, 4);
        TestEngine.Frames(10);
        // Half a second after the delay the tween is half way: OutQuad gives 1 - 0.5² = 0.75, so
        // 7.5, where a linear ease would give 5.
        Assert.Equal(7.5f, _value, 3);
        TestEngine.Frames(10);
        Assert.Equal(10f, _value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 50, 0.5f)]     // 2.5 loops
    [InlineData(LoopType.Yoyo, 50, 0.5f)]
    [InlineData(LoopType.Incremental, 50, 2.5f)]
    [InlineData(LoopType.Restart, 25, 0.25f)]    // 1.25 loops: yoyo is on its way back
    [InlineData(LoopType.Yoyo, 25, 0.75f)]
    [InlineData(LoopType.Incremental, 25, 1.25f)]
    [InlineData(LoopType.Restart, 80, 1f)]       // past the end of 3 loops
    [InlineData(LoopType.Yoyo, 80, 1f)]
    [InlineData(LoopType.Incremental, 80, 3f)]
    public void Loop_types(LoopType type, int frames, float expected)
    {
        int loops = 0;
        bool done = false;
        // Twenty frames make a pass, so 50 frames are 2.5 passes. Restart and Yoyo both read 0.5
        // there; after 25 frames Restart is at 0.25, Yoyo at 0.75 coming back, and Incremental at
        // 1.25, on top of the pass before.
        FloatTween(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnLoop(() => loops++).OnComplete(() => done = true);
        TestEngine.Frames(frames);
        Assert.Equal(expected, _value, 3);
        Assert.Equal(frames > 60, done);
        // OnLoop runs between passes and not at the final end, so three passes give at most two
        // calls: 80 / 20 = 4 is capped to 2.
        Assert.Equal(Math.Min(frames / 20, 2), loops);
    }

    [Fact]
    public void Yoyo_with_an_even_count_ends_at_the_start()
    {
        FloatTween(4f, 0.5f).SetLoops(2, LoopType.Yoyo);
        TestEngine.Frames(30);
        Assert.Equal(0f, _value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_all_of_a_target_with_and_without_completing(bool complete)
    {
        var t = NewTransform();
        int completed = 0, killed = 0;
        t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        // Endless, so it has no natural end; completing it still lands on the end value 3 rather
        // than back at 1.
        t.TweenScale(3f, 1f).SetLoops(-1, LoopType.Yoyo);
        int other = 0;
        FloatTween(1f, 1f).OnComplete(() => other++);
        TestEngine.Frames(10);
        Assert.Equal(2, Tweens.KillAll(t, complete));
        Assert.Equal(complete ? 10f : 5f, t.Position.X, 3);
        Assert.Equal(complete ? 3f : t.LocalScale.X, t.LocalScale.X);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        var at = t.Position;
        TestEngine.Frames(30);
        Assert.Equal(at, t.Position);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(1, other); // other targets untouched
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween_on_the_same_target()
    {
        var t = NewTransform();
        // Runs inside the kill below, when the scale has been set to 2, so the new tween aims at
        // 3.
        t.TweenScale(2f, 1f).OnComplete(() => t.TweenScale(t.LocalScale.X + 1f, 0.5f));
        bool waited = false;
        Tween.Wait(0.2f, () => waited = true);
        TestEngine.Frames(4);
        // Counts only the tween that was there when the kill began; the one its callback starts
        // must not be swept up, or the chain would end here.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(2f, t.LocalScale.X);
        Assert.True(Tweens.IsTweening(t));
        TestEngine.Frames(10);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.True(waited);
    }

    [Fact]
    public void Old_handles_cannot_touch_a_recycled_tween()
    {
        var first = FloatTween(1f, 0.1f);
        TestEngine.Frames(5);
        Assert.False(first.IsActive);
        var second = FloatTween(5f, 1f).SetEase(Ease.Linear);
        // The tween behind first is over, and its core may now serve second. These calls must miss
        // it: a kill would freeze the value, and endless loops would keep second active.
        first.Kill();
        first.SetLoops(-1);
        TestEngine.Frames(20);
        Assert.Equal(5f, _value);
        Assert.False(second.IsActive);
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(true); // the empty handle is harmless
    }

    [Fact]
    public void Relative_form_and_update_callback()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(1, 2, 3);
        int updates = 0;
        // Relative turns 5 into an offset, so Y goes from 2 to 7 while the other axes stay as they
        // were.
        t.TweenLocalMoveY(5f, 0.5f).SetRelative().OnUpdate(() => updates++);
        TestEngine.Frames(10);
        Assert.Equal(new Vector3(1, 7, 3), t.LocalPosition);
        Assert.Equal(10, updates);
    }

    [Fact]
    public void Full_turn_beyond_360_ends_a_full_turn_not_standing_still()
    {
        var beyond = NewTransform("beyond");
        var fast = NewTransform("fast");
        beyond.LocalEulerAngles = fast.LocalEulerAngles = new Vector3(0, 30, 0);
        var start = beyond.LocalRotation;
        // From 30 to 390 is a whole turn here, so half the time gives 30 + 180 = 210. Fast takes
        // the short way between orientations, and 390 is the same one as 30.
        beyond.TweenLocalRotation(new Vector3(0, 390, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        fast.TweenLocalRotation(new Vector3(0, 390, 0), 1f, RotateMode.Fast).SetEase(Ease.Linear);
        TestEngine.Frames(10);
        Assert.Equal(210f, beyond.LocalEulerAngles.Y, 2); // half way round
        Assert.Equal(30f, fast.LocalEulerAngles.Y, 2);    // the shortest way is no way
        TestEngine.Frames(10);
        // A quaternion and its negative are the same rotation, and a full turn can end on either,
        // hence Abs.
        Assert.True(MathF.Abs(Quaternion.Dot(start, beyond.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Incremental_relative_spin_keeps_adding()
    {
        var t = NewTransform();
        // Each pass adds its 90 degrees to the last, so 2.5 passes give 90 + 90 + 45 = 225; a
        // restart would be at 45.
        t.TweenLocalRotation(new Vector3(0, 0, 90), 0.5f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        TestEngine.Frames(25); // 2.5 loops of 90°
        Assert.Equal(225f, t.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Speed_based_duration_comes_from_the_distance()
    {
        var t = NewTransform();
        // With SetSpeedBased the 90 is read as degrees per second: 360 / 90 = 4 s, and one second
        // of it covers 90 degrees.
        var tw = t.TweenLocalRotation(new Vector3(0, 360, 0), 90f, RotateMode.FastBeyond360).SetSpeedBased().SetEase(Ease.Linear);
        TestEngine.Frames(20);
        Assert.Equal(4f, tw.Duration, 3);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        var game = NewTransform("game");
        var real = NewTransform("real");
        game.TweenPosition(Vector3.One, 1f);
        real.TweenPosition(Vector3.One, 1f).SetRealTime();
        Time.TimeScale = 0f;
        TestEngine.Frames(30);
        Assert.Equal(Vector3.Zero, game.Position);
        Assert.Equal(Vector3.One, real.Position);
        Time.TimeScale = 1f;
        TestEngine.Frames(20);
        Assert.Equal(Vector3.One, game.Position);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_end_quietly()
    {
        var t = NewTransform();
        var host = new SceneObject("host").AddComponent<Animation>();
        int calls = 0;
        // Destruction counts as neither a completion nor a kill, so these callbacks must stay
        // silent; the update one counts only calls made after the object is gone.
        t.TweenPosition(Vector3.One, 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => { if (t.SceneObject.IsDestroyed) calls++; });
        // Its setter never touches host; naming host as the target is enough to tie the tween to
        // its life.
        Tween.To(host, () => 0f, _ => { }, 1f, 1f).OnComplete(() => calls++);
        int errors = Log.ErrorCount;
        TestEngine.Frames(2);
        SceneObject.Destroy(t.SceneObject);
        SceneObject.Destroy(host.SceneObject);
        TestEngine.Frames(40);
        Assert.Equal(0, calls);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var host = new SceneObject("h").AddComponent<Animation>();
        var log = new List<string>();
        IEnumerator Body()
        {
            // The tween lasts ten frames; after nine the routine must still wait, and the eleventh
            // allows for it resuming a frame later.
            yield return host.Transform.TweenScale(2f, 0.5f);
            log.Add("scaled " + host.Transform.LocalScale.X);
        }
        host.StartRoutine(Body());
        TestEngine.Frames(9);
        Assert.Empty(log);
        TestEngine.Frames(2);
        Assert.Equal(new[] { "scaled 2" }, log);
    }

    [Fact]
    public void Sequence_timeline_append_join_insert_interval_and_callbacks()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var log = new List<string>();
        void Mark(string s) => log.Add($"{s}@{Time.GameTime:0.00}");
        // The timeline: a moves from 0 to 0.5 s with b joined at 0, the gap lasts to 1.0, the
        // callback sits there, and a moves again until 1.5. Insert puts b's Y move at 0.1 to 0.2,
        // which fits inside and adds nothing to the duration.
        var seq = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 0.5f).OnComplete(() => Mark("a")))
            .Join(b.TweenMoveX(1f, 0.25f).OnComplete(() => Mark("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("cb"))
            .Append(a.TweenMoveX(3f, 0.5f)) // starts from where the first move ended
            .Insert(0.1f, b.TweenMoveY(2f, 0.1f).OnComplete(() => Mark("by")))
            .OnComplete(() => Mark("end"));
        Assert.Equal(1.5f, seq.Duration, 4);
        TestEngine.Frames(31);
        // Ordered by the time each part ends, not by the order it was added: the insert was added
        // last and reports first.
        Assert.Equal(new[] { "by@0.20", "b@0.25", "a@0.50", "cb@1.00", "end@1.50" }, log);
        Assert.Equal(3f, a.Position.X, 4);
        Assert.Equal(new Vector3(1, 2, 0), b.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Endless_sequence_replays_and_kill_stops_it_in_place()
    {
        var t = NewTransform();
        int loops = 0;
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .OnLoop(() => loops++);
        TestEngine.Frames(45); // a quarter into the third pass
        Assert.Equal(2, loops);
        // This is 0.25 s into a 0.5 s linear move. The third pass must have begun from X = 0
        // again, though the second left it at 1.
        Assert.Equal(0.5f, t.Position.X, 3);
        TestEngine.Frames(10); // in the interval
        Assert.Equal(1f, t.Position.X, 4);
        TestEngine.Frames(10); // a quarter into the fourth
        Assert.Equal(3, loops);
        Assert.Equal(0.5f, t.Position.X, 3);
        seq.Kill();
        TestEngine.Frames(10);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_point()
    {
        TestEngine.Stop();
        // Steps of 1 ms give about a thousand samples. The path is a little over 20 units long, so
        // samples lie near 0.02 apart and one falls well inside the 0.03 allowed around a point
        // the path crosses.
        TestEngine.Start(frameSeconds: 0.001f);
        var t = NewTransform();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(4, 3, 0), new Vector3(8, -1, 2), new Vector3(12, 2, 2), new Vector3(15, 0, 0) };
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        t.TweenPath(points, 1f, PathType.CatmullRom, 10).SetEase(Ease.Linear)
            .OnUpdate(() => { for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(t.Position, points[i])); });
        TestEngine.Frames(1001);
        foreach (var d in closest) Assert.True(d < 0.03f, $"missed a point by {d}");
        Assert.Equal(points[^1], t.Position);
    }

    [Fact]
    public void Path_moves_at_constant_speed()
    {
        var t = NewTransform();
        // the second piece is three times as long as the first
        var points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(4, 0, 0) };
        // The path is 4 long, so a quarter of the time brings X to 1. Equal time for each piece
        // would give only 0.5.
        t.TweenPath(points, 1f, PathType.CatmullRom, 20).SetEase(Ease.Linear);
        TestEngine.Frames(5);
        Assert.Equal(1f, t.Position.X, 1);
    }

    [Theory]
    [InlineData(7)] // anchor, control, control, anchor, control, control, anchor
    [InlineData(6)] // the last piece has one control point
    [InlineData(5)] // the last piece runs straight
    public void Cubic_bezier_path_starts_and_ends_at_the_first_and_last_points(int count)
    {
        // The shorter cases cut this list from the end. The first piece peaks at y = 7.5, three
        // quarters of its control points' 10, so it keeps more than 2 units away from point 1.
        var all = new[] { new Vector3(0, 0, 0), new Vector3(0, 10, 0), new Vector3(5, 10, 0), new Vector3(5, 0, 0),
                          new Vector3(5, -10, 5), new Vector3(10, -10, 5), new Vector3(10, 0, 5) };
        var points = all[..count];
        var t = NewTransform();
        // Far from the path, to show that without fromCurrent the path begins at its own first
        // point.
        t.Position = new Vector3(-50, 0, 0);
        var seen = new List<Vector3>();
        t.TweenPath(points, 4f, PathType.CubicBezier, 10).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.Position));
        TestEngine.Frames(81);
        Assert.True(Vector3.Distance(seen[0], points[0]) < 0.5f, "starts at the first point");
        Assert.Equal(points[^1], t.Position);
        // the curve is only pulled towards control point 1, never through it
        foreach (var p in seen) Assert.True(Vector3.Distance(p, points[1]) > 2f);
        if (count == 7)
        {
            float near = float.MaxValue;
            foreach (var p in seen) near = MathF.Min(near, Vector3.Distance(p, points[3]));
            Assert.True(near < 0.5f, "passes through the middle anchor");
        }
    }

    [Fact]
    public void Path_from_the_current_position_and_looking_ahead()
    {
        var t = NewTransform();
        t.Position = new Vector3(-2, 0, 0);
        // fromCurrent puts -2 in front, so the path is 4 long and half the time is at 0; without
        // it X would be 1. The second argument of SetLookAhead names the local axis to turn
        // towards the travel.
        t.TweenPath(new[] { Vector3.Zero, new Vector3(2, 0, 0) }, 1f, fromCurrent: true).SetEase(Ease.Linear)
            .SetLookAhead(0.01f, -Vector3.UnitZ);
        TestEngine.Frames(10);
        Assert.Equal(0f, t.Position.X, 2);
        // its backward axis points along +x, the way it travels
        var back = Vector3.Transform(-Vector3.UnitZ, t.Rotation);
        Assert.True(Vector3.Distance(back, Vector3.UnitX) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_moves_and_ends_at_the_start_value(bool fadeOut)
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2);
        t.LocalEulerAngles = new Vector3(0, 0, 45);
        var rot = t.LocalRotation;
        float moved = 0;
        // A strength of 0 on Z keeps that axis still; the 0.5001 leaves room for rounding when the
        // start position is added and taken away.
        t.ShakePosition(1f, new Vector3(0.5f, 0.5f, 0), vibrato: 10, fadeOut: fadeOut)
            .OnUpdate(() =>
            {
                var d = t.LocalPosition - new Vector3(1, 2, 3);
                moved = MathF.Max(moved, d.Length());
                Assert.Equal(0f, d.Z);
                Assert.InRange(MathF.Abs(d.X), 0f, 0.5001f);
            });
        t.ShakeScale(1f, 0.3f, fadeOut: fadeOut);
        t.ShakeRotation(1f, new Vector3(0, 0, 20), fadeOut: fadeOut);
        TestEngine.Frames(10);
        Assert.True(moved > 0.05f);
        TestEngine.Frames(11);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, t.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Snapped_shake_only_moves_by_whole_units()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(10, 20, 0);
        var offsets = new HashSet<Vector3>();
        // One strength stands for all three axes, so the offset may reach 5 * sqrt(3). Rounding
        // shifts an axis by at most 0.5, together sqrt(0.75) = 0.87, which the extra 1 covers.
        t.ShakePosition(1.3f, 5f, vibrato: 15, snapping: true).OnUpdate(() =>
        {
            var p = t.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.InRange((p - new Vector3(10, 20, 0)).Length(), 0f, 5f * MathF.Sqrt(3f) + 1f);
            offsets.Add(p);
        });
        TestEngine.Frames(30);
        Assert.True(offsets.Count > 3);
    }

    [Fact]
    public void Side_view_path_only_rolls_about_the_view_axis()
    {
        var t = NewTransform();
        // The points also run away along Z, but the side view turns only within the XY plane, so
        // forward has no Z part and up does not tip below the horizon.
        t.TweenPath(new[] { Vector3.Zero, new Vector3(2, 2, 3), new Vector3(4, 0, 6) }, 1f, PathType.CatmullRom, 10, PathMode.SideView)
            .SetEase(Ease.Linear).SetLookAhead(0.01f)
            .OnUpdate(() =>
            {
                var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
                var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
                Assert.Equal(0f, forward.Z, 4);
                Assert.True(up.Y >= -1e-4f);
            });
        TestEngine.Frames(5);
        // climbing to the right at first
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        Assert.True(f.X > 0f && f.Y > 0f);
        TestEngine.Frames(20);
    }

    [Fact]
    public void Endless_shake_keeps_going_until_killed()
    {
        var t = NewTransform();
        t.ShakePosition(0.5f, new Vector3(0.02f, 0.025f, 0.02f), vibrato: 4, fadeOut: false).SetLoops(-1, LoopType.Restart);
        TestEngine.Frames(70);
        Assert.True(Tweens.IsTweening(t));
        // The largest offset is sqrt(0.02² + 0.025² + 0.02²) = 0.038.
        Assert.InRange(t.LocalPosition.Length(), 0f, 0.04f);
        // An endless shake has no last frame, so completing it is what brings the position back to
        // the start.
        t.KillTweens(complete: true);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void Animation_plays_its_default_clip_on_enable_and_loops()
    {
        var go = new SceneObject("anim");
        // Inactive until the clips and the default are set, since enabling is what starts the
        // default clip.
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.AddClip("pulse", o => Tweens.Sequence().Append(o.Transform.TweenScale(2f, 0.25f)).Append(o.Transform.TweenScale(1f, 0.25f)), loop: true);
        anim.AddClip("pop", o => Tweens.Sequence().Append(o.Transform.TweenScale(0f, 0.1f)));
        anim.DefaultClip = "pulse";
        go.SetActive(true);
        TestEngine.Frames(1);
        Assert.True(anim.IsPlaying);
        Assert.Equal("pulse", anim.CurrentClip);
        TestEngine.Frames(40);
        Assert.True(anim.IsPlaying);
        anim.Play("pop");
        TestEngine.Frames(4);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, go.Transform.LocalScale.X);
        int errors = Log.ErrorCount;
        // An unknown name yields an inactive handle and one log error instead of an exception.
        Assert.False(anim.Play("missing").IsActive);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_with_a_log_line_even_when_completed_by_kill()
    {
        int errors = Log.ErrorCount;
        var t = NewTransform();
        Tween.To(t, () => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        // Its delay keeps the setter uncalled when the first tween throws and ends in frame 1. So
        // the kill finds only this one, and completing it calls the setter and logs the second
        // error.
        Tween.To(t, () => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f).SetDelay(0.5f);
        TestEngine.Frames(1);
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(errors + 2, Log.ErrorCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_completes()
    {
        int errors = Log.ErrorCount;
        var tw = FloatTween(1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        TestEngine.Frames(5);
        Assert.Equal(1f, _value);
        Assert.False(tw.IsActive);
        Assert.True(Log.ErrorCount > errors);
    }
}
