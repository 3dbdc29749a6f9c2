namespace Floeshot.Platform;

public static class AliveExtensions
{
    /// <summary>Null-safe "still exists" test for components.</summary>
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
    /// <summary>Null-safe "still exists" test for scene objects.</summary>
    public static bool Alive(this SceneObject? o) => o != null && !o.IsDestroyed;
}
