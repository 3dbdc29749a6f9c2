using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Shows the rescued penguins standing on a conquered platform after its igloo burst.</summary>
public sealed class PenguinsInsideIglooController : Component
{
    /// <summary>One arrangement of penguin spots.</summary>
    [Serializable]
    public sealed class Points
    {
        public Transform[] _points = Array.Empty<Transform>();
        public Points() { }
        public Points(Transform[] points) { _points = points; }
        public Transform[] GetPoints => _points;
    }

    public SceneObject? _penguins;
    public Points[] _positions = Array.Empty<Points>();
    public SceneObject[] _bullets = Array.Empty<SceneObject>();

    public SceneObject[] GetBullets() => _bullets;

    public void OpenPenguins(Quaternion angle, Template? typeOfPenguin)
    {
        if (_penguins == null || _penguins.IsDestroyed)
        {
            Log.Error("PenguinsInsideIglooController: no penguin container.");
            return;
        }
        _penguins.Transform.Rotation = angle;
        if (_positions.Length == 0 || typeOfPenguin == null)
        {
            _bullets = Array.Empty<SceneObject>();
            if (typeOfPenguin == null) Log.Error("PenguinsInsideIglooController: no penguin template to show.");
            _penguins.SetActive(true);
            return;
        }
        var arrangement = _positions[Rand.Range(0, _positions.Length)];
        var points = arrangement?.GetPoints ?? Array.Empty<Transform>();
        var made = new SceneObject[points.Length];
        int count = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) continue;
            var p = SceneObject.Instantiate(typeOfPenguin);
            p.Transform.SetPositionAndRotation(points[i].Position, angle);
            p.Transform.SetParent(_penguins.Transform, true);
            made[count++] = p;
        }
        if (count < made.Length) Array.Resize(ref made, count);
        _bullets = made;
        _penguins.SetActive(true);
    }
}
