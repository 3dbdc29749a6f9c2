namespace Floeshot.Platform;

/// <summary>
/// A template that objects are created from. Templates are factory functions: content builders
/// describe an object once, and every instance is built fresh from that description.
/// </summary>
public sealed class Template
{
    readonly Func<SceneObject> _factory;
    public Template(string name, Func<SceneObject> factory) { Name = name; _factory = factory; }
    public string Name { get; }
    public SceneObject Create() => _factory();
    public override string ToString() => Name;
}
