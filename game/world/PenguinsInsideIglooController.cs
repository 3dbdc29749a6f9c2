// Interim: the owner's full version replaces this file.
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// Fills a holder object with penguins, one template instance per point of a randomly drawn point
/// set, then activates the holder; GetBullets hands out the spawned objects.
/// </summary>
public sealed class PenguinsInsideIglooController : Component
{
    public sealed class Points
    {
        public Transform[] _points = Array.Empty<Transform>();
        public Points(Transform[] points) { _points = points; }
    }

    public SceneObject? _penguins;
    public Points[] _positions = Array.Empty<Points>();
    public SceneObject[] _bullets = Array.Empty<SceneObject>();

    public SceneObject[] GetBullets() => _bullets;

    public void OpenPenguins(Quaternion angle, Template? typeOfPenguin)
    {
        // Without a holder, a template or any point set, nothing changes and GetBullets keeps
        // returning its earlier array.
        if (_penguins == null || typeOfPenguin == null || _positions.Length == 0) return;
        _penguins.Transform.Rotation = angle;
        // One set is used whole: given sets of 3 and 5 points, a call spawns 3 or 5 penguins.
        var points = _positions[Rand.Range(0, _positions.Length)]._points;
        _bullets = new SceneObject[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = SceneObject.Instantiate(typeOfPenguin);
            p.Transform.SetPositionAndRotation(points[i].Position, angle);
            p.Transform.SetParent(_penguins.Transform, true);
            _bullets[i] = p;
        }
        _penguins.SetActive(true);
    }
}
