using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>A list of path points; the finish platform's golden fish leap along these.</summary>
public sealed class Trajectory : Component
{
    internal Transform[] _position = Array.Empty<Transform>();

    /// <summary>World positions in array order, each with its depth replaced by <paramref name="zCordinate"/>.</summary>
    public Vector3[] GetTrajectory(float zCordinate)
    {
        var result = new Vector3[_position.Length];
        Fill(zCordinate, result);
        return result;
    }

    /// <summary>As GetTrajectory, into a list the caller keeps (no allocation once it is big enough).</summary>
    public void GetTrajectory(float zCordinate, List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < _position.Length; i++)
        {
            var p = _position[i].Position;
            into.Add(new Vector3(p.X, p.Y, zCordinate));
        }
    }

    void Fill(float zCordinate, Vector3[] result)
    {
        for (int i = 0; i < _position.Length; i++)
        {
            var p = _position[i].Position;
            result[i] = new Vector3(p.X, p.Y, zCordinate);
        }
    }
}
