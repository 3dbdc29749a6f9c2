/*
 * Draws a one-shot burst of circles around the rect's centre: Play sets the clock to zero, Update
 * advances it, and Draw turns its share of Duration into spread, size and alpha.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A soft white puff of a few round clouds that swell and fade (the screens' "poof").</summary>
public sealed class ScreenPuff : UIGraphic
{
    public float Duration = 0.45f;
    public float Radius = 120f;
    public int Clouds = 8;
    /// <summary>
    /// Seconds since Play. A negative value means idle, which is why Update writes -1 back once
    /// Duration is reached.
    /// </summary>
    float _t = -1f;

    public ScreenPuff() { RaycastTarget = false; Color = new Color(1f, 1f, 1f, 0.9f); }

    public bool IsPlaying => _t >= 0f;

    public void Play() => _t = 0f;

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        if (_t >= Duration) _t = -1f;
    }

    protected override void Draw()
    {
        if (_t < 0f) return;
        float p = Math.Clamp(_t / Duration, 0f, 1f);
        // Ease-out: at half time p = 0.5 gives 0.75, so the clouds have already covered three
        // quarters of Radius.
        float ease = 1f - (1f - p) * (1f - p);
        var c = Rect.Center;
        float k = WorldScale;
        var col = DrawColor(Color.WithAlpha(Color.A * (1f - p)));
        for (int i = 0; i < Clouds; i++)
        {
            float a = i * MathF.Tau / Clouds + 0.4f;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * ease * k;
            Draw2D.Circle(at.X, at.Y, (18f + 26f * (1f - p)) * k, col);
        }
        Draw2D.Circle(c.X, c.Y, Radius * 0.35f * (1f - p) * k, col);
    }
}
