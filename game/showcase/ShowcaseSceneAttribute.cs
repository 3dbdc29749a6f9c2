using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>Marks a static scene builder <c>void Build(Scene)</c> as a showcase reachable with --scene NAME.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ShowcaseSceneAttribute : Attribute
{
    public ShowcaseSceneAttribute(string name) { Name = name; }
    public string Name { get; }
}
