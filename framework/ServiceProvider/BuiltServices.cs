using Floeshot.Platform;

namespace Harbex;

/// <summary>What <see cref="ServicesBuilder"/> made: the services object, its provider and, in the first scene, the loading screen's object.</summary>
public sealed record BuiltServices(SceneObject Object, ServiceProvider Provider, SceneObject? Loading);
