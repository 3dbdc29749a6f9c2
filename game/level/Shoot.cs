/*
 * Start fixes the path and loads the first copy. After that, each tap in Update hands the loaded
 * copy to its own Fire routine and loads the next at once, so several flights can overlap. Fire
 * keeps its own reference, so replacing _currentBullet does not disturb a flight.
 */
using System.Collections;
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// A standalone tap-to-fire piece: each tap flies the loaded copy along the path and pops the
/// sphere at the end. Works wherever it is placed; nothing else in the game calls it.
/// </summary>
public sealed class Shoot : Component
{
    internal Template? _bullet;
    internal SceneObject? _currentBullet;
    internal Transform? _startPosition;
    internal Transform[] _way = Array.Empty<Transform>();
    internal Vector3[] _pointWay = Array.Empty<Vector3>();
    public SceneObject? sphere;

    protected override void Start()
    {
        _pointWay = new Vector3[_way.Length];
        // Positions are read once, so waypoints that move later do not bend the path.
        for (int i = 0; i < _way.Length; i++) _pointWay[i] = _way[i].Position;
        Load(0.2f);
    }

    protected override void Update()
    {
        if (!Input.PointerBegan || _currentBullet == null) return;
        StartRoutine(Fire(_currentBullet));
        Load(0.3f);
    }

    void Load(float moveTime)
    {
        // Null here makes Update ignore taps.
        if (_bullet == null || _startPosition == null) { _currentBullet = null; return; }
        _currentBullet = SceneObject.Instantiate(_bullet);
        _currentBullet.Transform.TweenPosition(_startPosition.Position, moveTime);
    }

    IEnumerator Fire(SceneObject bullet)
    {
        var t = bullet.Transform;
        t.TweenLocalRotation(new Vector3(90f, 180f, 0f), 0.2f);
        bool arrived = false;
        t.TweenPath(_pointWay, 0.8f, PathType.CubicBezier, 10, PathMode.Full3D).SetEase(Ease.Linear).OnComplete(() => arrived = true);
        while (!arrived && bullet.Alive()) yield return null;
        // Reached also when the copy was destroyed mid-flight, as either condition ends the wait.
        if (sphere.Alive())
        {
            var s = sphere!.Transform;
            Tweens.KillAll(s, true);
            // Growth builds on the present scale: from 1, two finished pops give 1.1, then 1.21.
            s.TweenScale(s.LocalScale * 1.1f, 0.5f).SetEase(Ease.OutElastic);
        }
        if (bullet.Alive()) t.TweenLocalRotation(new Vector3(0f, 180f, 0f), 0.1f);
    }
}
