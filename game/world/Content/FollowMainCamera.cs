using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Keeps an object (the snowfall) over the spot the main camera looks at.</summary>
public sealed class FollowMainCamera : Component
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        var flat = t.Forward; flat.Y = 0f;
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        Transform.Position = t.Position + new Vector3(0f, Offset.Y, 0f) + flat * -Offset.Z + t.Right * Offset.X;
    }
}
