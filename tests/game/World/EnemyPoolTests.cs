/*
 * Places enemy sets through EnemiesController, gives them back and places them again, checking
 * that nothing of the first use is left. The constructor prepares an engine, an error recorder,
 * the shipped templates under an inactive holder and a controller that holds them. GenerateEnemy
 * and Release are played against SpareCount, while Reserve fills the pool ahead of use. For the
 * comparison of motion, Place puts a set down at a fixed point of a frame and Watch samples it, so
 * frame length and order of pieces must be the same in both runs.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.World;

/// <summary>Enemy sets go back to their template's pool after their stage and must come back as if new.</summary>
public sealed class EnemyPoolTests : IDisposable
{
    readonly LogRecorder _log;
    readonly List<EnemiesPlatform> _templates;
    readonly EnemiesController _controller;

    public EnemyPoolTests()
    {
        // one physics step per frame, so a set placed later steps in the same phase as one placed first
        TestEngine.Start(frameSeconds: 0.02f);
        Log.ConsoleLevel = LogLevel.Error;
        _log = new LogRecorder();
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        _templates = EnemySets.CreateTemplates(EnemySets.Load()!, holder.Transform);
        _controller = new SceneObject("Enemies").AddComponent<EnemiesController>();
        _controller._platforms.AddRange(_templates);
    }

    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
    }

    /// <summary>
    /// Away from the origin and turned by 30°, so a place or heading that is not applied again on
    /// reuse would show in the samples.
    /// </summary>
    static readonly Vector3 At = new(1f, 0f, 6f);
    static readonly Quaternion Facing = MathX.FromEuler(0f, 30f, 0f);

    /// <summary>Places a set from within a frame's routines, as the level does.</summary>
    EnemiesPlatform Place(EnemiesPlatform template, bool quick)
    {
        EnemiesPlatform? placed = null;
        System.Collections.IEnumerator Body()
        {
            // Puts the placement off to the routine step of the next frame. The single frame run
            // below must carry the routine past this point, or there would be nothing to return.
            yield return null;
            placed = _controller.GenerateEnemy(template, At, Facing, quick);
        }
        Engine.StartRoutine(Body());
        TestEngine.Frames(1);
        return placed!;
    }

    /// <summary>Every piece's world position and each trigger's world centre, at a few moments of the rise and the turns.</summary>
    static List<Vector3> Watch(EnemiesPlatform set)
    {
        var samples = new List<Vector3>();
        // These are steps, not totals: samples fall after 0, 1, 11, 41 and 161 frames, which at
        // 0.02 seconds each is 0, 0.02, 0.22, 0.82 and 3.22 seconds. A slow rise takes 0.5
        // seconds, so three samples lie within it and two after it.
        int[] frames = { 0, 1, 10, 30, 120 };
        foreach (int n in frames)
        {
            TestEngine.Frames(n);
            Collect(set.Transform, samples);
            // A piece that turns on the spot keeps its position, but a trigger centre set off from
            // its pivot moves, so these points show rotation as well.
            foreach (var c in set.GetComponentsInChildren<SphereCollider>(true))
                samples.Add(c.Transform.TransformPoint(c.Center));
        }
        return samples;
    }

    static void Collect(Transform t, List<Vector3> into)
    {
        // Parent first, then children in order, so the same index means the same piece in both
        // runs.
        into.Add(t.Position);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    [Fact]
    public void A_set_back_from_the_pool_moves_exactly_as_a_new_one()
    {
        foreach (var template in _templates)
        {
            var set = Place(template, quick: false);
            var fresh = Watch(set);
            // given back while its enemies turn and its speeds follow their schedules
            _controller.Release(set);
            Assert.False(set.SceneObject.ActiveSelf);
            Assert.Equal(1, _controller.SpareCount(template));

            var again = Place(template, quick: false);
            // The pool must return this very object; otherwise the comparison below would only set
            // one new copy against another.
            Assert.Same(set, again);
            Assert.Equal(0, _controller.SpareCount(template));
            var reused = Watch(again);

            // Checked first, as the loop reads both lists by the index of the first.
            Assert.Equal(fresh.Count, reused.Count);
            for (int i = 0; i < fresh.Count; i++)
                Assert.True(Vector3.Distance(fresh[i], reused[i]) < 1e-4f, $"{template.SetName}: sample {i} {fresh[i]} vs {reused[i]}");
            // Clears the spot, since the next template is placed at the same point.
            _controller.Release(again);
        }
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_set_given_back_sinks_nothing_turns_nothing_and_has_its_content_speeds()
    {
        // Needs a set with a scheduled enemy, because its speed changes during play and so has
        // something to restore.
        var template = _templates.First(t => t.CreateCopy()!.GetComponentsInChildren<RotationAroundDiffSpeedEnemy>(true).Count > 0);
        var set = _controller.GenerateEnemy(template, At, Facing, quickMoveUp: true)!;
        var scheduled = set.GetComponentsInChildren<RotationAroundDiffSpeedEnemy>(true);
        // Read before any time passes, as the schedule overwrites speed. ToArray fixes the values
        // now; a lazy query would read the later ones.
        float[] built = scheduled.Select(e => e.speed).ToArray();
        TestEngine.Seconds(2f);
        Assert.True(set.CurrentPart!.IsRisen);

        _controller.Release(set);
        _controller.Release(set); // a second return changes nothing
        Assert.Equal(1, _controller.SpareCount(template));
        var part = set.CurrentPart!;
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.False(part.IsRisen);
        // Back at the height where a part begins, ready for another rise.
        Assert.Equal(EnemySets.PartStartHeight, part.Transform.LocalPosition.Y, 5);
        Assert.Equal(built, scheduled.Select(e => e.speed).ToArray());
        Assert.All(scheduled, e => Assert.False(e._canRotation));
        // A tween still running would go on moving the hidden part and spoil its next rise.
        Assert.False(Tweens.IsTweening(part.Transform));
    }

    [Fact]
    public void Reserved_copies_wait_hidden_and_are_handed_out_before_any_new_one()
    {
        var template = _templates[0];
        _controller.Reserve(template, 2);
        _controller.Reserve(template, 2); // already there: nothing more is built
        Assert.Equal(2, _controller.SpareCount(template));
        // Copies wait as roots of the scene. The templates are children of their holder, so they
        // do not appear in this list.
        var roots = Engine.Scenes.ActiveScene!.Roots.Where(r => r.GetComponent<EnemiesPlatform>() is { } ep && ep.SetName == template.SetName).ToList();
        Assert.Equal(2, roots.Count);
        Assert.All(roots, r => Assert.False(r.ActiveSelf));

        var a = _controller.GenerateEnemy(template, At, Facing, true)!;
        var b = _controller.GenerateEnemy(template, At, Facing, true)!;
        Assert.NotSame(a, b);
        Assert.Contains(a.SceneObject, roots);
        Assert.Contains(b.SceneObject, roots);
        Assert.True(a.SceneObject.ActiveSelf && a.CurrentPart!.SceneObject.ActiveSelf);
        Assert.Equal(0, _controller.SpareCount(template));
    }

    [Fact]
    public void A_copy_without_a_live_template_is_destroyed_when_given_back()
    {
        var template = _templates[0];
        var set = _controller.GenerateEnemy(template, At, Facing, true)!;
        SceneObject.Destroy(template.SceneObject);
        // Gives the destruction a frame to take effect, so Release meets a template that is really
        // gone.
        TestEngine.Frames(1);
        _controller.Release(set);
        TestEngine.Frames(1);
        // The reference itself is not null after destruction, so the test asks Alive instead.
        Assert.False(set.Alive());
    }
}
