using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Keeps an object's nose (+z) pointing the way it moves: leaping fish follow their arc.</summary>
public sealed class FaceTravel : Component
{
    Vector3 _last;
    bool _has;

    // a reused object starts its new path without turning towards where it was last
    protected override void OnEnable() => _has = false;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (_has)
        {
            var d = p - _last;
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        }
        _last = p;
        _has = true;
    }
}
