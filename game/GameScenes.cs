using System.Reflection;
using Floeshot.Platform;

namespace Floeshot.Game;

/// <summary>Marks a static scene builder <c>void Build(Scene)</c> as a showcase reachable with --scene NAME.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ShowcaseSceneAttribute : Attribute
{
    public ShowcaseSceneAttribute(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>What a showcase that plays the game needs of its services, without the start-up scene.</summary>
public static class ShowcaseServices
{
    /// <summary>
    /// The store opened on the --data-dir folder, or else on a throw-away folder of this run's own
    /// (so a showcase never touches the player's progress and two runs never share a save), and
    /// the audio library, which the sounds and their language tables need.
    /// </summary>
    public static void Open(string name)
    {
        Application.PersistentDataPath = LaunchOptions.DataDir ?? OwnFolder(name);
        Harbex.StorageModule.Initialize();
        Velmora.Audio.AudioController.Initialize();
    }

    static string OwnFolder(string name)
    {
        var folder = Directory.CreateTempSubdirectory(name + "-").FullName;
        void Remove()
        {
            Engine.Stopped -= Remove;
            try { Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        Engine.Stopped += Remove;
        return folder;
    }
}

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
        scenes.Register(PreloaderScene, s => (BuildPreloader ?? EmptyScene)(s));
        scenes.Register(MainScene, s => (BuildMain ?? EmptyScene)(s));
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
                var build = (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), m);
                yield return (attr.Name, build);
            }
    }
}
