using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floeshot.Platform.World;

/// <summary>
/// Marks a chunk made by <see cref="MeshShatter"/>. Its generation grows each time the pool gives it
/// out again, so whoever kept a chunk from an earlier burst can tell it is no longer theirs.
/// </summary>
public sealed class ShatterPiece : Component
{
    internal MeshShatter.PieceDef? Def;
    internal MeshRenderer Renderer = null!;
    internal BoxCollider Box = null!;
    internal Rigidbody Body = null!;

    public int Generation { get; internal set; }
    public bool InPool { get; internal set; }

    /// <summary>Back to how a new chunk starts: still, dynamic, solid, shown, untinted.</summary>
    internal void Clean()
    {
        Tweens.KillAll(Transform);
        Renderer.Enabled = true;
        Renderer.ColorOverride = null;
        Box.Enabled = true;
        Box.IsTrigger = false;
        Box.Center = Vector3.Zero;
        var rb = Body;
        rb.Enabled = true;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Sleep();
        rb.Drag = 0f;
        rb.AngularDrag = 0.3f;
        rb.Bounciness = 0.25f;
        rb.Friction = 0.6f;
        rb.ContactRadius = 0f;
        rb.Grounded = false;
        rb.InWater = false;
    }
}
