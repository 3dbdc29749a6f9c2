using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// Keeps an object (the snowfall) in front of the main camera: <see cref="Offset"/> is (sideways,
/// up, ahead along the view), so whichever way and however steeply the view looks, the flakes
/// fall through what it sees.
/// </summary>
public sealed class FollowMainCamera : Component
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        Transform.Position = t.Position + t.Forward * Offset.Z + new Vector3(0f, Offset.Y, 0f) + t.Right * Offset.X;
    }
}
