using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>On every fired penguin: knows its blob shadow.</summary>
public sealed class Penguin : Component
{
    public SceneObject? _fakeShadow;

    public void DisableShadow()
    {
        if (_fakeShadow.Alive()) _fakeShadow!.SetActive(false);
    }
}
