using Floeshot.Platform;

namespace Harbex;

/// <summary>A game controller reached as its own type.</summary>
public abstract class GameControllerBase<T> : HarbexGameController where T : GameControllerBase<T>
{
    /// <summary>The live controller as a T; none if there is none (or, wrongly, one of another type).</summary>
    public static T? Instance
    {
        get
        {
            var current = BaseInstance;
            if (current == null) return null;
            if (current is T t) return t;
            Log.Error($"GameControllerBase: the live game controller is a {current.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
    }
}
