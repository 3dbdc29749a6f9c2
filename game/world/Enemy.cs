// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.World;

public abstract class Enemy : Component
{
    public static event Action<string>? FindPengiuns;

    public void Hit(string name) => FindPengiuns?.Invoke(name);
}
