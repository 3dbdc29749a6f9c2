using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// Swings a limb about its joint: a gull's wing beat, a shark's tail, a seal's nodding head.
/// Purely for the look: the enemy's trigger sits on its pivot, so hits never depend on it.
/// </summary>
public sealed class EnemySwing : Component
{
    public Vector3 Axis = Vector3.UnitX;
    public float Degrees = 20f;
    public float Hertz = 1f;
    public float Phase;
    /// <summary>Beats in bursts with a held glide between them (gulls), instead of a steady swing.</summary>
    public bool Glides;

    Quaternion _rest;
    bool _hasRest;
    float _time;

    protected override void Start()
    {
        if (_hasRest) return;
        _rest = Transform.LocalRotation;
        _hasRest = true;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float a = MathF.Sin((_time * Hertz + Phase) * MathF.Tau);
        if (Glides)
        {
            // three beats, then wings held a little up for about as long
            float cycle = (_time * Hertz + Phase) % 6f;
            if (cycle >= 3f)
            {
                float k = MathX.Clamp01(MathF.Min(cycle - 3f, 6f - cycle) * 4f);
                a = k * k * (3f - 2f * k) * 0.35f;
            }
        }
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Axis, a * Degrees * MathX.Deg2Rad);
    }
}
