using System.Collections;
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// The golden fish of the finish platform: while the player shoots at it, fish leap across in
/// front of it in arcs, one after another, from both sides.
/// </summary>
public sealed class FinalGFController : Component
{
    /// <summary>The fish template (carries a <see cref="GoldenFish"/>).</summary>
    public Template? _gfObject;
    public float _minSpeedGF = 1.6f, _maxSpeedGF = 2.2f;
    public Transform? _positionLeft, _positionRight;
    public float _delay = 0.6f;
    public float _positionMinZ, _positionMaxZ;
    public bool down;
    public List<Vector3> _leftPosition = new();
    public List<Vector3> _rightPosition = new();
    public Trajectory[] _leftTrajectories = Array.Empty<Trajectory>();
    public Trajectory[] _rightTrajectories = Array.Empty<Trajectory>();

    /// <summary>Raised when the fish start.</summary>
    public static event Action? StartCatchFish;

    Routine? _generator;
    readonly List<SceneObject> _leaping = new();
    const int MaxSpare = 24;
    readonly Queue<SceneObject> _spare = new(); // first landed, first to leap again
    readonly List<Vector3> _path = new();
    Template? _spareOf;
    WaitForSeconds? _wait;

    public bool IsGenerating => _generator != null && !_generator.IsDone;
    public IReadOnlyList<SceneObject> Leaping => _leaping;

    public void StartStage()
    {
        StopGenerate();
        if (!IsActiveAndEnabled)
        {
            Log.Error("FinalGFController: cannot start the fish while the finish platform is inactive.");
            return;
        }
        _generator = StartRoutine(Generate());
    }

    /// <summary>Stops making fish; those already in the air finish their leap.</summary>
    public void StopGenerate()
    {
        if (_generator != null) StopRoutine(_generator);
        _generator = null;
    }

    /// <summary>
    /// Walks the depth from the left point's depth to the right point's in random steps of 0.2–0.4,
    /// dealing each new point to a random side. <paramref name="down"/> carries the walk's direction over.
    /// </summary>
    public static void BuildStartPoints(Vector3 left, Vector3 right, ref bool down, List<Vector3> leftList, List<Vector3> rightList)
    {
        leftList.Clear();
        rightList.Clear();
        float minZ = left.Z, maxZ = right.Z;
        if (!(maxZ > minZ)) return;
        var p = left;
        // Each step moves at least 0.2, so the walk always ends; the cap only guards bad numbers.
        for (int guard = 0; p.Z < maxZ && guard < 100000; guard++)
        {
            bool toLeft = Rand.Value > 0.5f;
            var side = toLeft ? left : right;
            float r = Rand.Range(0.2f, 0.4f);
            float z = down ? p.Z - r : p.Z + r;
            if (z >= maxZ) down = true;
            else if (z <= minZ) down = false;
            p = new Vector3(side.X, p.Y, z);
            (toLeft ? leftList : rightList).Add(p);
        }
    }

    IEnumerator Generate()
    {
        StartCatchFish?.Invoke();
        if (_positionLeft == null || _positionRight == null)
        {
            Log.Error("FinalGFController: the side points are not set; no fish.");
            _generator = null;
            yield break;
        }
        _positionMinZ = _positionLeft.Position.Z;
        _positionMaxZ = _positionRight.Position.Z;
        BuildStartPoints(_positionLeft.Position, _positionRight.Position, ref down, _leftPosition, _rightPosition);
        if (_wait == null || _wait.Seconds != _delay) _wait = new WaitForSeconds(_delay);
        var wait = _wait;
        while (true)
        {
            bool left = Rand.Value > 0.5f;
            // A side without start points (or leaps) hands the fish to the other side.
            if (!CanLaunch(left)) left = !left;
            if (!CanLaunch(left))
            {
                Log.Error("FinalGFController: neither side has start points and leaps; no fish.");
                _generator = null;
                yield break;
            }
            Launch(left);
            yield return wait;
        }
    }

    bool CanLaunch(bool left) =>
        left ? _leftPosition.Count > 0 && _leftTrajectories.Length > 0 : _rightPosition.Count > 0 && _rightTrajectories.Length > 0;

    void Launch(bool left)
    {
        if (_gfObject == null) { Log.Error("FinalGFController: no fish template."); return; }
        var points = left ? _leftPosition : _rightPosition;
        var start = points[Rand.Range(0, points.Count)];
        var trajectories = left ? _leftTrajectories : _rightTrajectories;
        var trajectory = trajectories[Rand.Range(0, trajectories.Length)];
        var fish = TakeSpare() ?? NewFish(_gfObject);
        fish.Transform.SetPositionAndRotation(start, left ? Quaternion.Identity : MathX.FromEuler(0f, 180f, 0f));
        trajectory.GetTrajectory(start.Z, _path);
        if (_path.Count < 2) { Land(fish); return; }
        float duration = Rand.Range(_minSpeedGF, _maxSpeedGF);
        _leaping.Add(fish);
        var gf = fish.GetComponent<GoldenFish>();
        Action landed = gf != null ? gf._landed ??= LandedCallback(fish) : LandedCallback(fish);
        // the path tween copies the points; the fish's own FaceTravel keeps it turned along the arc
        fish.Transform.TweenPath(_path, duration, PathType.CatmullRom, 10, PathMode.SideView, fromCurrent: true)
            .SetEase(Ease.Linear)
            .OnComplete(landed);
    }

    // ---- spare fish: a landed fish hides and leaps again, so the finish builds nothing per fish ----

    // made in its own method, so a launch that reuses a fish's callback captures nothing
    Action LandedCallback(SceneObject fish) => () => Land(fish);

    SceneObject NewFish(Template template)
    {
        var fish = SceneObject.Instantiate(template);
        var gf = fish.GetComponent<GoldenFish>();
        if (gf != null) gf._baseScale = fish.Transform.LocalScale;
        _spareOf = template;
        return fish;
    }

    SceneObject? TakeSpare()
    {
        if (_spareOf != _gfObject) { DropSpares(); return null; }
        while (_spare.Count > 0)
        {
            var fish = _spare.Dequeue();
            if (!fish.Alive()) continue;
            fish.GetComponent<GoldenFish>()?.ResetForLeap();
            fish.SetActive(true);
            return fish;
        }
        return null;
    }

    void Land(SceneObject fish)
    {
        _leaping.Remove(fish);
        if (!fish.Alive()) return;
        if (IsDestroyed || _spare.Count >= MaxSpare) { SceneObject.Destroy(fish); return; }
        fish.SetActive(false);
        _spare.Enqueue(fish);
    }

    void DropSpares()
    {
        while (_spare.Count > 0) { var f = _spare.Dequeue(); if (f.Alive()) SceneObject.Destroy(f); }
    }

    /// <summary>Landed fish kept for the next leaps (for tests).</summary>
    public int SpareCount => _spare.Count;

    protected override void OnDestroy()
    {
        StopGenerate();
        for (int i = 0; i < _leaping.Count; i++) SceneObject.Destroy(_leaping[i]);
        _leaping.Clear();
        DropSpares();
    }
}
