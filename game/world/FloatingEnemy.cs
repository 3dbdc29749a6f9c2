// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class FloatingEnemy : Component
{
    public static event Action<string>? FindPengiuns;

    public void Hit(string name) => FindPengiuns?.Invoke(name);
}
