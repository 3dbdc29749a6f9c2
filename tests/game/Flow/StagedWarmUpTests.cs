/*
 * Starts a full game run and looks through the active scene's object tree by name, to show that
 * enemy copies are made ahead of play and that the warm-up object is removed.
 */
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

/// <summary>What the main scene makes while it is staged behind the loading screen.</summary>
public class StagedWarmUpTests
{
    [Fact]
    public void The_main_scene_starts_with_a_copy_of_every_enemy_set_made_and_no_warm_up_patch_left()
    {
        using var run = new GameRun();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in Engine.Scenes.ActiveScene.Roots) Collect(root, names);

        var templates = run.Parts.World.Enemies.Platforms;
        // Assert.All passes on an empty list, so the templates must be shown to exist first.
        Assert.NotEmpty(templates);
        Assert.All(templates, t => Assert.Contains(t.Name + EnemiesPlatform.CopyMark, names));
        Assert.DoesNotContain("Snow warm-up", names);
    }

    /// <summary>
    /// Adds the names of a whole subtree, inactive objects included, but skips destroyed ones with
    /// everything below them.
    /// </summary>
    static void Collect(SceneObject o, HashSet<string> names)
    {
        if (o.IsDestroyed) return;
        names.Add(o.Name);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, names);
    }
}
