// Interim: the owner's full version replaces this file.
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class EnemiesPlatform : Component
{
    public PlatformSize _platformSize;
    public int _difficulty;
    public Template? _template;

    public void UpSize() => SceneObject.SetActive(false);
}
