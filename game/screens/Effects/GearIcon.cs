using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A cog wheel: the settings' icon. Its hole shows the colour behind it (<see cref="Hole"/>).</summary>
public sealed class GearIcon : UIGraphic
{
    public int Teeth = 8;
    public Color Hole = Palette.Secondary;

    public GearIcon() { RaycastTarget = false; Color = Color.White; }

    protected override void Draw()
    {
        var r = Rect;
        float s = MathF.Min(r.W, r.H) * 0.5f;
        var col = DrawColor(Color);
        if (s < 1f || col.A <= 0.002f) return;
        var c = r.Center;
        float body = s * 0.72f, tip = s, half = MathF.PI / Teeth * 0.42f;
        for (int i = 0; i < Teeth; i++)
        {
            float a = i * MathF.Tau / Teeth;
            // a tooth: a trapezium from the body's rim out to the tip, slightly narrower at the tip
            var b0 = c + Polar(a - half * 1.25f, body * 0.92f);
            var b1 = c + Polar(a + half * 1.25f, body * 0.92f);
            var t0 = c + Polar(a - half, tip);
            var t1 = c + Polar(a + half, tip);
            Draw2D.Triangle(b0, t0, t1, col);
            Draw2D.Triangle(b0, t1, b1, col);
        }
        Draw2D.Circle(c.X, c.Y, body, col);
        Draw2D.Circle(c.X, c.Y, s * 0.3f, DrawColor(Hole));
    }

    static Vector2 Polar(float a, float radius) => new(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
}
