using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Turning rays of light behind a newly won skin; turned by the transform's z angle.</summary>
public sealed class LightRays : UIGraphic
{
    public int Rays = 12;
    /// <summary>Share of each ray's sector that is lit.</summary>
    public float Width = 0.45f;

    public LightRays() { RaycastTarget = false; Color = Color.Hex("#FFE066").WithAlpha(0.75f); }

    protected override void Draw()
    {
        var r = Rect;
        var c = r.Center;
        float rad = MathF.Max(r.W, r.H) * 0.5f;
        var col = DrawColor(Color);
        if (col.A <= 0.002f || rad <= 1f) return;
        float turn = Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        float step = MathF.Tau / Math.Max(3, Rays);
        for (int i = 0; i < Rays; i++)
        {
            float a0 = turn + i * step, a1 = a0 + step * Width;
            Draw2D.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rad, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad, col);
        }
        Draw2D.Circle(c.X, c.Y, rad * 0.38f, col.WithAlpha(col.A * 0.6f));
    }
}
