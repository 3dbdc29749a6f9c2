using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Turns about the world vertical axis in physics steps, its speed following a timed schedule.</summary>
public sealed class RotationAroundDiffSpeedEnemy : Enemy
{
    public float[] times = Array.Empty<float>();
    public float[] speeds = Array.Empty<float>();
    internal bool _canRotation;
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
