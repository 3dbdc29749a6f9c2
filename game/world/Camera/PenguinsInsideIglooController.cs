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
        internal Transform[] _points = Array.Empty<Transform>();
        public Points() { }
        public Points(Transform[] points) { _points = points; }
        public Transform[] GetPoints => _points;

        /// <summary>The penguins standing on these spots, one per spot that is set; made once.</summary>
        internal SceneObject[]? _standing;

        internal SceneObject[] Standing()
        {
            if (_standing != null) return _standing;
            int count = 0;
            for (int i = 0; i < _points.Length; i++) if (_points[i] != null) count++;
            _standing = count == 0 ? Array.Empty<SceneObject>() : new SceneObject[count];
            return _standing;
        }
    }

    internal SceneObject? _penguins;
    internal Points[] _positions = Array.Empty<Points>();
    internal SceneObject[] _bullets = Array.Empty<SceneObject>();

    public SceneObject[] GetBullets() => _bullets;

    /// <summary>
    /// Where the standing penguins come from: the cannon's spares, so that the penguins of a burst
    /// cost nothing. A new copy of the template when none is given.
    /// </summary>
    internal Func<Template, SceneObject>? _makePenguin;

    // the arrangements' lists are made with the level, not at the burst
    protected override void Start()
    {
        for (int i = 0; i < _positions.Length; i++) _positions[i]?.Standing();
    }

    /// <summary>Makes room for the largest group under the container while the level loads, not at the burst.</summary>
    public void ReserveRoom()
    {
        if (_penguins == null || _penguins.IsDestroyed) return;
        int most = 0;
        for (int i = 0; i < _positions.Length; i++)
            if (_positions[i] != null) most = Math.Max(most, _positions[i]!.GetPoints.Length);
        _penguins.Transform.ReserveChildren(most);
    }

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
        var made = arrangement?.Standing() ?? Array.Empty<SceneObject>();
        int count = 0;
        for (int i = 0; i < points.Length && count < made.Length; i++)
        {
            if (points[i] == null) continue;
            var p = _makePenguin != null ? _makePenguin(typeOfPenguin) : SceneObject.Instantiate(typeOfPenguin);
            p.Transform.SetPositionAndRotation(points[i].Position, angle);
            p.Transform.SetParent(_penguins.Transform, true);
            made[count++] = p;
        }
        _bullets = made;
        _penguins.SetActive(true);
    }
}
