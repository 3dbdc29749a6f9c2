/*
 * Holds a scene's identity, its root objects and two state flags, which the scene manager and the
 * objects themselves update.
 */
namespace Floeshot.Platform;

/// <summary>A set of root objects, loaded from a named builder.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>
    /// While false, roots compute as inactive, so a staged scene's objects stay off until the
    /// switch.
    /// </summary>
    public bool IsActivated { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    public override string ToString() => Name;
}
