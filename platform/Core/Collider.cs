namespace Floeshot.Platform;

/// <summary>Base of every collider, so that contact moments can name one. Shapes live in the physics layer.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
