// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class GoldenFish : Component
{
    public static event Action? Hit;

    protected override void OnTriggerEnter(Collider other) { if (other.SceneObject.CompareTag("Penguin")) Hit?.Invoke(); }
}
