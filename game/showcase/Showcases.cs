/*
 * Finds scene builders by reflection, yielding each marked static method of this assembly, private
 * ones included, as a name and delegate.
 */
using System.Reflection;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The showcase scenes of the game: every static builder marked <see cref="ShowcaseSceneAttribute"/>.</summary>
public static class Showcases
{
    public static IEnumerable<(string Name, Action<Scene> Build)> All()
    {
        foreach (var type in typeof(Showcases).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<ShowcaseSceneAttribute>();
                if (attr == null) continue;
                // Throws during enumeration if a marked method's signature does not fit
                // Action<Scene>, which stops the listing there.
                var build = (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), m);
                yield return (attr.Name, build);
            }
    }
}
