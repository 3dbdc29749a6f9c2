using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>A body's idle life: a gentle bob on the swell and a slight roll from side to side.</summary>
public sealed class EnemyBob : Component
{
    public float Amplitude = 0.05f;
    public float RollDegrees = 5f;
    public float Speed = 2.4f;
    public float Phase;

    Vector3 _base;
    Quaternion _baseRotation;
    float _time;

    protected override void Start()
    {
        _base = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
    }

    /// <summary>Back to the start of the bob (the body is put back where it was built).</summary>
    internal void ResetForReuse() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float s = MathF.Sin(_time * Speed + Phase);
        Transform.LocalPosition = _base + new Vector3(0f, s * Amplitude, 0f);
        Transform.LocalRotation = MathX.FromEuler(0f, 0f, MathF.Cos(_time * Speed * 0.8f + Phase) * RollDegrees) * _baseRotation;
    }
}
