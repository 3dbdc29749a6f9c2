using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// An enemy that turns around its platform. Anything entering its trigger raises
/// <see cref="FindPengiuns"/> with the name of the enemy set; the level controller loses the level on it.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>Turning speed in degrees per second.</summary>
    public float speed;

    /// <summary>Raised on any contact, with the enemy set's template name.</summary>
    public static event Action<string>? FindPengiuns;

    /// <summary>The layer of every enemy's trigger.</summary>
    public const int EnemyLayer = 9;

    /// <summary>
    /// Enemies touch penguins in flight and nothing else: not each other (sets whose rings cross
    /// would lose the level in the menu), not a penguin waiting in the cannon or standing on a
    /// floe, not igloo chunks. Set up with every scene, since a physics reset forgets it.
    /// </summary>
    public static void KeepToFlyingPenguins()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            bool collide = layer == Floeshot.Game.Level.Penguin.FlightLayer;
            if (Floeshot.Platform.World.Physics.LayersCollide(EnemyLayer, layer) != collide)
                Floeshot.Platform.World.Physics.SetLayerCollision(EnemyLayer, layer, collide);
        }
    }

    public virtual void Rotation() { }
    public virtual void StopRotation() { }
    public virtual void StartRandomRotation() { }
    public virtual void DisableCollider() { }
    public virtual void PhysicsStepPart() { }
    /// <summary>Forgets what it learnt while shown, for a set going back to the pool (its turns are stopped first).</summary>
    internal virtual void ResetForReuse() { }
    public virtual void OnContact(Collider other) => Hit(ContactName(this));

    public void Hit(string name) => FindPengiuns?.Invoke(name);

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>
    /// The name reported for a contact: the enemy set's name without the copy mark. A set that
    /// cannot be found reports the enemy's own name, and a name without the mark is reported whole,
    /// so a contact always loses the level.
    /// </summary>
    public static string ContactName(Component enemy)
    {
        var set = enemy.GetComponentInParent<EnemiesPlatform>();
        var name = set != null ? set.SceneObject.Name : enemy.Name;
        return EnemiesPlatform.StripCopyMark(name);
    }

    /// <summary>The degrees and duration of one full turn at this speed; no turn at all for 0.</summary>
    internal static bool FullTurn(float degreesPerSecond, out float sign, out float duration)
    {
        sign = degreesPerSecond < 0f ? -1f : 1f;
        float rate = MathF.Abs(degreesPerSecond);
        duration = rate > 0f && float.IsFinite(rate) ? 360f / rate : 0f;
        return duration > 0f;
    }

    /// <summary>An endless linear turn of the local orientation by the given angles per loop, from where it stands.</summary>
    internal static Tween TurnForever(Transform t, Vector3 byAngles, float duration) =>
        t.TweenLocalRotation(t.LocalEulerAngles + byAngles, duration, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

    /// <summary>The same, paced by speed: one full turn at <paramref name="degreesPerSecond"/>.</summary>
    internal static Tween TurnForeverAt(Transform t, Vector3 byAngles, float degreesPerSecond) =>
        TurnForever(t, byAngles, degreesPerSecond).SetSpeedBased();
}

/// <summary>Turns about its own vertical axis at a constant speed (the set's pivot sits at the platform's centre).</summary>
public sealed class RotationAroundEnemy : Enemy
{
    Tween _turn;

    public override void Rotation()
    {
        // A second call (the end of the rise) replaces the running turn instead of stacking on it.
        _turn.Kill();
        _turn = default;
        if (!FullTurn(speed, out var sign, out _)) return;
        _turn = TurnForeverAt(Transform, new Vector3(0f, 360f * sign, 0f), MathF.Abs(speed));
    }

    public override void StopRotation() { _turn.Kill(); _turn = default; }
    public bool IsTurning => _turn.IsActive;
    protected override void OnDestroy() => StopRotation();
}

/// <summary>A flyer looping over: turns about its own sideways axis at a constant speed.</summary>
public sealed class RotationAroundFlyingEnemy : Enemy
{
    Tween _turn;

    public override void Rotation()
    {
        _turn.Kill();
        _turn = default;
        // A negative speed loops the other way round at the same rate.
        if (!FullTurn(speed, out var sign, out _)) return;
        _turn = TurnForeverAt(Transform, new Vector3(360f * sign, 0f, 0f), MathF.Abs(speed));
    }

    public override void StopRotation() { _turn.Kill(); _turn = default; }
    public bool IsTurning => _turn.IsActive;
    protected override void OnDestroy() => StopRotation();
}

/// <summary>Turns about the world vertical axis in physics steps, its speed following a timed schedule.</summary>
public sealed class RotationAroundDiffSpeedEnemy : Enemy
{
    public float[] times = Array.Empty<float>();
    public float[] speeds = Array.Empty<float>();
    public bool _canRotation;
    /// <summary>World orientation angles in degrees, advanced each physics step.</summary>
    public Vector3 newRoration;

    Tween _speedTween;
    bool _recorded;
    bool _badScheduleLogged;
    // The schedule, stepped in Update so that following it makes no routine: the speed tweens to
    // the next entry over 0.5 s, is held there for its time, then the next entry comes.
    bool _scheduling, _holding;
    int _scheduleSteps, _scheduleIndex;
    double _holdUntil;

    protected override void Start() => Record();

    void Record()
    {
        if (_recorded) return;
        _recorded = true;
        newRoration = Transform.EulerAngles;
    }

    public override void Rotation()
    {
        _canRotation = true;
        StopSchedule();
        int steps = Math.Min(times.Length, speeds.Length);
        if (steps == 0)
        {
            // Nothing to follow: keep turning at the speed we have.
            if (!_badScheduleLogged && (times.Length > 0 || speeds.Length > 0))
            {
                _badScheduleLogged = true;
                Log.Warning($"RotationAroundDiffSpeedEnemy: '{Name}' has {times.Length} times and {speeds.Length} speeds; it keeps its speed.");
            }
            return;
        }
        if (IsActiveAndEnabled)
        {
            _scheduling = true;
            _scheduleSteps = steps;
            _scheduleIndex = 0;
            TweenToNextSpeed();
        }
    }

    public override void StopRotation()
    {
        _canRotation = false;
        StopSchedule();
    }

    void StopSchedule()
    {
        _scheduling = false;
        _speedTween.Kill();
        _speedTween = default;
    }

    void TweenToNextSpeed()
    {
        if (_scheduleIndex >= _scheduleSteps) _scheduleIndex = 0;
        _holding = false;
        // static accessors with the enemy as target: a speed change makes no closure
        _speedTween = Tween.To(this, static o => ((RotationAroundDiffSpeedEnemy)o).speed, static (o, v) => ((RotationAroundDiffSpeedEnemy)o).speed = v, speeds[_scheduleIndex], 0.5f);
    }

    protected override void Update()
    {
        if (!_scheduling) return;
        if (!_holding)
        {
            if (_speedTween.IsActive) return;
            _speedTween = default;
            speed = speeds[_scheduleIndex];
            _holding = true;
            _holdUntil = Time.GameTime + MathF.Max(0f, times[_scheduleIndex]);
        }
        else if (Time.GameTime >= _holdUntil)
        {
            _scheduleIndex++;
            TweenToNextSpeed();
        }
    }

    internal override void ResetForReuse()
    {
        _canRotation = false;
        _recorded = false;
        newRoration = default;
    }

    // going inactive ends the schedule, as it ends any routine; the speed tween is left to run out
    protected override void OnDisable() => _scheduling = false;

    public override void PhysicsStepPart()
    {
        if (!_canRotation) return;
        Record();
        newRoration.Y += Time.FixedDeltaTime * speed;
        if (newRoration.Y >= 360f || newRoration.Y <= -360f) newRoration.Y %= 360f;
        Transform.EulerAngles = newRoration;
    }

    protected override void OnDestroy() => StopSchedule();
}

/// <summary>An enemy on its own: at its first frame it starts rolling a full turn about its local z every <see cref="speed"/> seconds.</summary>
public sealed class FloatingEnemy : Component
{
    /// <summary>Seconds per full turn.</summary>
    public float speed;

    public static event Action<string>? FindPengiuns;

    Tween _turn;
    bool _started, _turnPending;

    protected override void Start()
    {
        _started = true;
        StartTurn();
    }

    void StartTurn()
    {
        if (!(speed > 0f) || !float.IsFinite(speed)) return;
        _turn = Enemy.TurnForever(Transform, new Vector3(0f, 0f, 360f), speed);
    }

    /// <summary>Stops rolling; one that has started rolls again from its first frame back out of the pool.</summary>
    internal void ResetForReuse()
    {
        _turn.Kill();
        _turn = default;
        _turnPending = _started;
    }

    protected override void Update()
    {
        // where Start would have begun the roll of a new set
        if (!_turnPending) return;
        _turnPending = false;
        StartTurn();
    }

    public bool IsTurning => _turn.IsActive;

    public void OnContact(Collider other) => Hit(Enemy.ContactName(this));

    public void Hit(string name) => FindPengiuns?.Invoke(name);

    protected override void OnTriggerEnter(Collider other) => OnContact(other);
    protected override void OnDestroy() { _turn.Kill(); _turn = default; }
}
