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
    internal Template? _gfObject;
    internal float _minSpeedGF = 1.6f, _maxSpeedGF = 2.2f;
    internal Transform? _positionLeft, _positionRight;
    internal float _delay = 0.6f;
    internal float _positionMinZ, _positionMaxZ;
    public bool down;
    internal List<Vector3> _leftPosition = new();
    internal List<Vector3> _rightPosition = new();
    internal Trajectory[] _leftTrajectories = Array.Empty<Trajectory>();
    internal Trajectory[] _rightTrajectories = Array.Empty<Trajectory>();

    /// <summary>Raised when the fish start.</summary>
    public static event Action? StartCatchFish;

    // The launches are a timeline made with the controller; a finish stage starts nothing new.
    readonly RoutineLoop _launches;
    readonly WaitForSeconds _nextFishDue = new(0f);
    bool _generating;
    readonly List<SceneObject> _leaping = new();
    readonly List<Vector3> _path = new();

    public FinalGFController() { _launches = new RoutineLoop(this, LaunchTimeline); }

    public bool IsGenerating => _generating && _launches.IsRunning;
    public IReadOnlyList<SceneObject> Leaping => _leaping;

    protected override void Start() => _launches.Prepare();

    public void StartStage()
    {
        StopGenerate();
        if (!IsActiveAndEnabled)
        {
            Log.Error("FinalGFController: cannot start the fish while the finish platform is inactive.");
            return;
        }
        // the first fish leaps at once; the timeline launches the next ones _delay apart
        StartCatchFish?.Invoke();
        if (_positionLeft == null || _positionRight == null)
        {
            Log.Error("FinalGFController: the side points are not set; no fish.");
            return;
        }
        _positionMinZ = _positionLeft.Position.Z;
        _positionMaxZ = _positionRight.Position.Z;
        BuildStartPoints(_positionLeft.Position, _positionRight.Position, ref down, _leftPosition, _rightPosition);
        _nextFishDue.Seconds = _delay;
        _generating = true;
        _launches.Stop();
        _launches.Run();
    }

    /// <summary>Stops making fish; those already in the air finish their leap.</summary>
    public void StopGenerate() => _generating = false;

    void LaunchNext()
    {
        bool left = Rand.Value > 0.5f;
        // A side without start points (or leaps) hands the fish to the other side.
        if (!CanLaunch(left)) left = !left;
        if (!CanLaunch(left))
        {
            Log.Error("FinalGFController: neither side has start points and leaps; no fish.");
            _generating = false;
            return;
        }
        Launch(left);
    }

    /// <summary>A fish leaps, and the next one a moment later, until the fish are stopped.</summary>
    IEnumerator LaunchTimeline()
    {
        while (true)
        {
            while (_generating)
            {
                LaunchNext();
                if (!_generating) break;
                yield return _nextFishDue;
            }
            yield return Routine.EndOfRun;
        }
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

    bool CanLaunch(bool left) =>
        left ? _leftPosition.Count > 0 && _leftTrajectories.Length > 0 : _rightPosition.Count > 0 && _rightTrajectories.Length > 0;

    void Launch(bool left)
    {
        if (_gfObject == null) { Log.Error("FinalGFController: no fish template."); return; }
        var points = left ? _leftPosition : _rightPosition;
        var start = points[Rand.Range(0, points.Count)];
        var trajectories = left ? _leftTrajectories : _rightTrajectories;
        var trajectory = trajectories[Rand.Range(0, trajectories.Length)];
        var fish = GoldenFishPool.Take(_gfObject) ?? NewFish(_gfObject);
        fish.Transform.SetPositionAndRotation(start, left ? Quaternion.Identity : MathX.FromEuler(0f, 180f, 0f));
        trajectory.GetTrajectory(start.Z, _path);
        if (_path.Count < 2) { Land(fish); return; }
        float duration = Rand.Range(_minSpeedGF, _maxSpeedGF);
        _leaping.Add(fish);
        var gf = fish.GetComponent<GoldenFish>();
        Action landed;
        if (gf != null) { gf._leapOwner = this; landed = gf._landed; }
        else landed = LandedCallback(fish);
        // the path tween copies the points; the fish's own FaceTravel keeps it turned along the arc
        fish.Transform.TweenPath(_path, duration, PathType.CatmullRom, 10, PathMode.SideView, fromCurrent: true)
            .SetEase(Ease.Linear)
            .OnComplete(landed);
    }

    // ---- spare fish: a landed fish hides and leaps again, at this finish or another one ----

    // made in its own method, so a launch that reuses a fish's callback captures nothing
    Action LandedCallback(SceneObject fish) => () => Land(fish);

    internal static SceneObject NewFish(Template template)
    {
        var fish = SceneObject.Instantiate(template);
        var gf = fish.GetComponent<GoldenFish>();
        if (gf != null) gf._baseScale = fish.Transform.LocalScale;
        return fish;
    }

    internal void Land(SceneObject fish)
    {
        _leaping.Remove(fish);
        if (!fish.Alive()) return;
        if (IsDestroyed || _gfObject == null || !GoldenFishPool.Return(_gfObject, fish)) SceneObject.Destroy(fish);
    }

    /// <summary>Landed fish kept for the next leaps of this controller's fish template (for tests).</summary>
    public int SpareCount => _gfObject != null ? GoldenFishPool.Count(_gfObject) : 0;

    /// <summary>Builds ahead the fish that can be in the air at once, so the first finish makes none.</summary>
    public void PrepareFish()
    {
        if (_gfObject == null || !(_delay > 0f)) return;
        int inAir = (int)MathF.Ceiling(MathF.Max(_minSpeedGF, _maxSpeedGF) / _delay) + 1;
        GoldenFishPool.Prewarm(_gfObject, Math.Min(inAir, GoldenFishPool.MaxSpare));
    }

    protected override void OnDestroy()
    {
        StopGenerate();
        for (int i = 0; i < _leaping.Count; i++) SceneObject.Destroy(_leaping[i]);
        _leaping.Clear();
    }
}
