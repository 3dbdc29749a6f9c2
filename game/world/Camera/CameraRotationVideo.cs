using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Circles its object around the spot it started at (for slow orbiting shots).</summary>
public sealed class CameraRotationVideo : Component
{
    public float timeCounter;
    /// <summary>Radians per second.</summary>
    public float speed;
    /// <summary>Radius of the orbit.</summary>
    public float height;
    internal Vector3 _startPos;

    protected override void Start() => _startPos = Transform.LocalPosition;

    protected override void Update()
    {
        timeCounter += Time.DeltaTime * speed;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_startPos.X + MathF.Cos(timeCounter) * height, p.Y, _startPos.Z + MathF.Sin(timeCounter) * height);
    }
}
