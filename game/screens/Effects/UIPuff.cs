/*
 * Draws a one-shot burst of ten circles around a shrinking one; Play resets the age, Update
 * advances it, and Draw derives spread, size and alpha from its share of Lifetime.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A soft puff of snow: rings of round flakes spreading out and fading.</summary>
public sealed class UIPuff : UIGraphic
{
    float _age = -1f;
    public float Lifetime = 0.55f;
    public float Reach = 90f;

    public UIPuff() { RaycastTarget = false; Color = Color.White; }

    /// <summary>
    /// A finished puff keeps its last age, so the upper bound is what ends it; a zero Lifetime
    /// fails it too, which keeps Draw from dividing by zero.
    /// </summary>
    public bool IsPlaying => _age >= 0f && _age < Lifetime;
    public void Play() => _age = 0f;

    protected override void Update()
    {
        if (IsPlaying) _age += Time.DeltaTime;
    }

    protected override void Draw()
    {
        if (!IsPlaying) return;
        float t = _age / Lifetime;
        float e = 1f - (1f - t) * (1f - t);
        var c = Rect.Center;
        float k = WorldScale;
        var col = DrawColor(Color.WithAlpha(Color.A * (1f - t)));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.3f;
            // (i * 7) % 3 runs 0, 1, 2, 0 and so on, putting flakes at 0.7, 0.85 or 1 times the
            // eased reach.
            float d = Reach * e * (0.7f + 0.3f * ((i * 7) % 3) / 2f) * k;
            Draw2D.Circle(c.X + MathF.Cos(a) * d, c.Y + MathF.Sin(a) * d, (16f - 9f * t) * k, col);
        }
        Draw2D.Circle(c.X, c.Y, 30f * (1f - t) * k, col);
    }
}
