/*
 * Registers the preloader, the main scene and then the showcases with a scene manager. The two
 * shipped builders come from settable static properties, while showcases are collected by
 * reflection from static methods carrying an attribute.
 */
using System.Reflection;
using Floeshot.Game.Showcase;
using Floeshot.Platform;

namespace Floeshot.Game;

/// <summary>The game's scenes in build order, and the showcase scenes found in this assembly.</summary>
public static class GameScenes
{
    public const string PreloaderScene = "Preloader";
    public const string MainScene = "Main";

    /// <summary>Builders of the two shipped scenes; set by the start-up code.</summary>
    public static Action<Scene>? BuildPreloader { get; set; }
    public static Action<Scene>? BuildMain { get; set; }

    public static void Register(SceneManager scenes)
    {
        // The lambda reads the property when the scene is built, so a builder may be set after
        // registration; while it is null, EmptyScene only logs a warning.
        scenes.Register(PreloaderScene, s => (BuildPreloader ?? EmptyScene)(s));
        scenes.Register(MainScene, s => (BuildMain ?? EmptyScene)(s));
        // A name already registered is skipped, so a showcase named "Main" cannot displace the
        // shipped scene.
        foreach (var (name, build) in Showcases())
            if (!scenes.HasScene(name)) scenes.Register(name, build);
    }

    static void EmptyScene(Scene s) => Log.Warning($"GameScenes: scene '{s.Name}' has no builder yet.");

    public static IEnumerable<(string Name, Action<Scene> Build)> Showcases()
    {
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<ShowcaseSceneAttribute>();
                if (attr == null) continue;
                // Throws ArgumentException when an attributed method's signature does not fit
                // Action<Scene>, which ends the enumeration.
                var build = (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), m);
                yield return (attr.Name, build);
            }
    }
}
