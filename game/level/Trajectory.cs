using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>A list of path points; the finish platform's golden fish leap along these.</summary>
public sealed class Trajectory : Component
{
    public Transform[] _position = Array.Empty<Transform>();

    /// <summary>World positions in array order, each with its depth replaced by <paramref name="zCordinate"/>.</summary>
    public Vector3[] GetTrajectory(float zCordinate)
    {
        var result = new Vector3[_position.Length];
        for (int i = 0; i < _position.Length; i++)
        {
            var p = _position[i].Position;
            result[i] = new Vector3(p.X, p.Y, zCordinate);
        }
        return result;
    }
}
