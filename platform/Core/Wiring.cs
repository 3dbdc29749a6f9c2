namespace Floeshot.Platform;

/// <summary>
/// A component built in code checks once, when it is built, that its builder handed it every
/// part it needs: one error line names all that are missing, and the component then stays out
/// of play, instead of guarding each use of each part.
/// </summary>
public static class Wiring
{
    /// <summary>True when every part is there; otherwise one error line naming the missing ones.</summary>
    public static bool Check(Component owner, params (string Name, object? Part)[] parts)
    {
        List<string>? missing = null;
        foreach (var (name, part) in parts)
            if (part is null || part is Component { IsDestroyed: true } || part is SceneObject { IsDestroyed: true })
                (missing ??= new List<string>()).Add(name);
        if (missing == null) return true;
        Log.Error(owner.GetType().Name + ": not wired: " + string.Join(", ", missing) + "; it stays out of play", owner);
        return false;
    }
}
