using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// One ring of the wheel. Its angle is the local rotation about the view axis (positive turns
/// clockwise on screen); the screen controls do not turn children, so the ring places its
/// printed values itself, and its face and highlights draw themselves at its angle.
/// A part at ring angle φ (clockwise from the top) is under the pointer when φ + angle ≡ 0.
/// </summary>
public sealed class WheelRing : Component
{
    float _angle;

    /// <summary>Number of equal parts of the ring.</summary>
    public int Parts = 12;
    /// <summary>Ring angle of the centre of part 0, and the step from part to part.</summary>
    public float FirstCentre = -15f, Step = -30f;
    /// <summary>Radius at which the printed values sit, in the ring's units.</summary>
    public float LabelRadius = 180f;
    /// <summary>The printed values, by part index.</summary>
    public UIRect?[] Labels = Array.Empty<UIRect?>();

    public float Angle
    {
        get => _angle;
        set
        {
            _angle = float.IsFinite(value) ? value : 0f;
            Transform.LocalRotation = MathX.FromEuler(0f, 0f, _angle);
        }
    }

    /// <summary>Ring angle (clockwise from the top, before the ring's own turn) of a part's centre.</summary>
    public float CentreOf(int part) => FirstCentre + Step * part;

    /// <summary>Screen angle in the drawing convention (0 pointing right, clockwise) of a ring angle.</summary>
    public float ScreenDegrees(float ringDegrees) => ringDegrees + _angle - 90f;

    protected override void LateUpdate()
    {
        for (int i = 0; i < Labels.Length; i++)
        {
            var l = Labels[i];
            if (l == null) continue;
            float rad = ScreenDegrees(CentreOf(i)) * MathF.PI / 180f;
            l.AnchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * LabelRadius;
        }
    }

    public static Tween TurnBy(WheelRing ring, float degrees, float duration) =>
        Tween.To(ring, static o => ((WheelRing)o).Angle, static (o, v) => ((WheelRing)o).Angle = v, ring.Angle + degrees, duration);
}
