/*
 * Plays a two-stage effect on the child transforms gathered in Awake: Burst scatters and spins
 * them, then Flight sends them one by one to endWaypoint, each landing with a sound and a shrink.
 * By default enabling the object runs both stages and the end of Flight deactivates it, so
 * enabling it again replays the effect. Starting a stage stops its running routine first, and
 * ResetAll brings the children back to zero scale at the centre before a burst and after a flight.
 */
using System.Collections;
using System.Numerics;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>
/// A handful of small pictures (its children) pop out around a point, spin, then fly one by one
/// to a target: golden fish flying into the counter.
/// </summary>
public sealed class CandyBurst : Component
{
    static readonly WaitForSeconds NextCandyFlies = new(0.03f);
    /// <summary>
    /// Counted after the last 0.03 s launch gap, so cleanup comes 0.84 s after the last launch. The
    /// default 0.4 s move and 0.2 s shrink need 0.6 s; a much longer _timeMoving would be cut short
    /// by ResetAll.
    /// </summary>
    static readonly WaitForSeconds LastCandyLands = new(0.81f);

    public Transform? spawnPoint;
    internal bool _spawnInPoint;
    public Transform? endWaypoint;
    public Transform[] candies = Array.Empty<Transform>();
    internal float _timeBetweenAppear = 0.05f;
    internal float _timeMoving = 0.4f;
    internal bool _startInActiveObject = true;
    internal bool _scaleUp = true;
    internal float _scaleTime = 0.15f;
    internal string _soundName = "Confetti_sound_pop";
    internal float _volume = 0.3f;

    Routine? _burst, _flight;

    public bool IsBusy => (_burst != null && !_burst.IsDone) || (_flight != null && !_flight.IsDone);

    protected override void Awake()
    {
        var list = new Transform[Transform.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = Transform.GetChild(i);
        candies = list;
    }

    protected override void OnEnable()
    {
        if (_startInActiveObject) BurstOut(250f, 0.6f, true);
    }

    public void StartBrust(bool moveAutomatically) => BurstOut(250f, 0.6f, moveAutomatically);

    public void BurstOut(float maxBurstDistance, float candyMooveDelay, bool moveAutomatically)
    {
        if (!IsActiveAndEnabled && !SceneObject.ActiveInHierarchy) { Log.Error("CandyBurst: cannot burst while inactive."); return; }
        if (_burst != null) StopRoutine(_burst);
        if (_flight != null) StopRoutine(_flight);
        _burst = StartRoutine(Burst(maxBurstDistance, candyMooveDelay, moveAutomatically));
    }

    /// <summary>
    /// After a burst with moveAutomatically false the caller has to call this, or the candies stay
    /// spinning where they burst.
    /// </summary>
    public void MoveAllCandies()
    {
        if (_flight != null) StopRoutine(_flight);
        _flight = StartRoutine(Flight());
    }

    void ResetAll()
    {
        for (int i = 0; i < candies.Length; i++)
        {
            var c = candies[i];
            if (c == null || c.SceneObject.IsDestroyed) continue;
            // The spin loops without end, so it has to be killed here. Moves made by MoveLocal
            // target the UIRect when there is one, hence the second KillAll below.
            Tweens.KillAll(c);
            var rect = c.SceneObject.GetComponent<UIRect>();
            if (rect != null) Tweens.KillAll(rect);
            c.LocalScale = Vector3.Zero;
            c.LocalRotation = Quaternion.Identity;
            if (rect != null) rect.AnchoredPosition = Vector2.Zero; else c.LocalPosition = Vector3.Zero;
        }
    }

    IEnumerator Burst(float maxBurstDistance, float candyMooveDelay, bool moveAutomatically)
    {
        ResetAll();
        var nextCandy = new WaitForSeconds(_timeBetweenAppear);
        for (int i = 0; i < candies.Length; i++)
        {
            var c = candies[i];
            if (c == null || c.SceneObject.IsDestroyed) continue;
            var rect = c.SceneObject.GetComponent<UIRect>();
            // Without a spawnPoint the candy starts from the centre, where ResetAll left it.
            if (_spawnInPoint && spawnPoint != null) SetLocal(c, rect, LocalOf(spawnPoint));
            float x = Rand.Range(-maxBurstDistance, maxBurstDistance);
            // The vertical spread is 15 units tighter at each end: a distance of 250 gives -235 to
            // 235.
            float y = Rand.Range(15f - maxBurstDistance, maxBurstDistance - 15f);
            int a = Rand.Range(-60, 60);
            if (!_spawnInPoint) SetLocal(c, rect, new Vector2(x, y));
            c.SceneObject.SetActive(true);
            AudioController.PlaySound(_soundName, StreamGroup.FX, _volume);
            if (_scaleUp) c.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutElastic);
            else c.TweenScale(Vector3.One, _scaleTime).SetEase(Ease.OutBack);
            // Incremental loops add the angle again each second, so a = 45 keeps turning at 45
            // degrees per second; a negative angle turns the other way.
            c.TweenLocalRotation(c.LocalEulerAngles + new Vector3(0, 0, a), 1f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            if (_spawnInPoint) MoveLocal(c, rect, new Vector2(x, y), 0.15f);
            yield return nextCandy;
        }
        yield return new WaitForSeconds(candyMooveDelay); // the candies hang before they fly
        // Cleared before the flight starts, so IsBusy then depends on _flight alone.
        _burst = null;
        if (moveAutomatically) MoveAllCandies();
    }

    IEnumerator Flight()
    {
        var nextFlies = NextCandyFlies;
        for (int i = 0; i < candies.Length; i++)
        {
            var c = candies[i];
            if (c == null || c.SceneObject.IsDestroyed) continue;
            var rect = c.SceneObject.GetComponent<UIRect>();
            // Worked out anew for each candy, so a waypoint that moves between launches is
            // followed, though a candy already flying keeps its old target. No waypoint means the
            // centre.
            var target = endWaypoint != null ? LocalOf(endWaypoint) : Vector2.Zero;
            var move = MoveLocal(c, rect, target, _timeMoving).SetEase(Ease.Linear);
            move.OnComplete(() =>
            {
                AudioController.PlaySound("Penguin_collect_after_enter_the_bar", StreamGroup.FX, 1f);
                c.TweenScale(Vector3.Zero, 0.2f);
            });
            yield return nextFlies;
        }
        yield return LastCandyLands;
        ResetAll();
        _flight = null;
        if (_startInActiveObject) SceneObject.SetActive(false);
    }

    /// <summary>Where a screen point lies in this burst's own space (offset from its centre, in its units).</summary>
    Vector2 LocalOf(Transform point)
    {
        var own = SceneObject.GetComponent<UIRect>();
        var other = point.SceneObject.GetComponent<UIRect>();
        if (own != null && other != null)
        {
            // The centres differ in world units, so dividing by the scale gives local ones: 300
            // apart at scale 1.5 becomes 200. A scale near zero counts as 1 to avoid a huge
            // offset.
            float k = own.WorldScale > 1e-4f ? own.WorldScale : 1f;
            return (other.Rect.Center - own.Rect.Center) / k;
        }
        var p = Transform.InverseTransformPoint(point.Position);
        return new Vector2(p.X, p.Y);
    }

    static void SetLocal(Transform c, UIRect? rect, Vector2 p)
    {
        if (rect != null) rect.AnchoredPosition = p;
        else c.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    static Tween MoveLocal(Transform c, UIRect? rect, Vector2 to, float duration)
    {
        if (rect != null)
            return Tween.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);
        return c.TweenLocalPosition(new Vector3(to.X, to.Y, 0f), duration);
    }
}
