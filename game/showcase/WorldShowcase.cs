/*
 * Sets up a viewing scene around one finish platform of the built world. Build picks the island,
 * places a floe 11 units from it, starts an enemy set around that floe and aims a camera across
 * both. It then passes the finish, fireworks and score labels to a ShowcaseRunner. FloeAt can also
 * be called from elsewhere in the assembly and falls back to a model built from primitives.
 */
using System.Collections;
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The world at a glance: the first island with its finish platform, an enemy set circling a floe
/// in front of it, golden fish leaping across and fireworks over the island.
/// </summary>
public static class WorldShowcase
{
    [ShowcaseScene("world")]
    static void Build(Scene scene)
    {
        Velmora.Audio.AudioController.Initialize();
        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        // A missing or unreadable number gives island 0, and one out of range is clamped: with
        // three islands, 7 becomes 2. At least one finish platform must exist.
        int island = int.TryParse(Environment.GetEnvironmentVariable("FLOESHOT_ISLAND"), out var n) ? Math.Clamp(n, 0, world.FinishPlatforms.Length - 1) : 0;
        var finish = world.FinishPlatforms[island];
        var finishAt = finish.Transform.Position;

        // a floe to circle, one step in front of the finish
        var floeAt = finishAt + new Vector3(0f, 0f, 11f);
        FloeAt(floeAt);

        var enemies = world.Enemies;
        enemies.BuildBags();
        // A launch seed selects the other enemy set; if the named template is not found, the first
        // one is used.
        var set = enemies.FindTemplate(LaunchOptions.Seed.HasValue ? "OrcaWhirl" : "GullSquadron") ?? enemies.Platforms[0];
        enemies.GenerateEnemy(set, floeAt, Quaternion.Identity, true);

        var camObj = new SceneObject("ShowcaseCamera");
        camObj.Transform.Position = floeAt + new Vector3(1.2f, 7.5f, 9.5f);
        var vc = camObj.AddComponent<VirtualCamera>();
        // Above the 10 that CameraController gives the first stage camera.
        vc.Priority = 20;
        vc.LookAt = WorldBuilder.Point(camObj.Transform.Parent ?? finish.Transform, "ShowcaseLook", finishAt + new Vector3(0f, 0.2f, 6.5f));
        vc.FieldOfView = 55f;

        var runner = new SceneObject("ShowcaseRunner").AddComponent<ShowcaseRunner>();
        runner.Finish = finish.GetComponent<FinalGFController>();
        runner.Fireworks = world.Fireworks;
        runner.Island = finishAt;
        runner.Labels = world.FloatingScore;
    }

    /// <summary>A medium igloo floe standing at a point (a plain one when no template is built).</summary>
    internal static void FloeAt(Vector3 at)
    {
        var templates = Level.Models.PlatformModels.TemplatesFor("medium");
        if (templates.Length > 0)
        {
            var floe = templates[0].Create();
            floe.Transform.Position = at;
            // Only templates that carry a Platform component are raised; others stay as placed.
            floe.GetComponent<Level.Platform>()?.QuickUp();
        }
        else
        {
            var floe = new SceneObject("ShowcaseFloe");
            floe.Transform.Position = at;
            floe.AddComponent<MeshRenderer>().Set(ShowcaseFloe());
        }
    }

    /// <summary>
    /// Built on first use and then shared, so a change to this model shows on every fallback floe.
    /// </summary>
    static Model? _floe;
    static Model ShowcaseFloe()
    {
        if (_floe != null) return _floe;
        var m = new Model("Floe");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Cylinder(2.4f, 2.7f, 0.5f, 10, Color.Hex("#9CC4E4")), new Vector3(0, 0.05f, 0));
        m.Add(Primitives.Cylinder(2.1f, 2.3f, 0.6f, 10, Color.Hex("#6FA3CF")), new Vector3(0, -0.5f, 0));
        m.Add(Primitives.Cylinder(2.5f, 2.55f, 0.1f, 10, Color.Hex("#F5FBFF")), new Vector3(0, 0.32f, 0));
        m.Add(Primitives.Hemisphere(0.9f, 4, 12, Color.White), new Vector3(0, 0.36f, 0));
        // Turned 90 degrees about X so the cylinder lies along Z as the igloo's entrance; the dark
        // disc at its outer end reads as the opening.
        m.Add(Primitives.Cylinder(0.38f, 0.38f, 0.5f, 10, Color.White), new Vector3(0, 0.4f, 0.8f), new Vector3(90, 0, 0));
        m.Add(Primitives.Cylinder(0.27f, 0.27f, 0.06f, 10, Color.Hex("#24466B")), new Vector3(0, 0.4f, 1.06f), new Vector3(90, 0, 0));
        return _floe = m;
    }
}
