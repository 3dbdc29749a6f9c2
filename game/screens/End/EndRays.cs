/*
 * Draws a fan of triangles with a fainter disc over its hub, reading angle and size from the
 * transform at each Draw, so tweening the transform turns and grows it.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>Light rays turning behind the picture in the middle (turned by the transform's z angle).</summary>
public sealed class EndRays : UIGraphic
{
    public int Rays = 12;

    public EndRays() { RaycastTarget = false; Color = Color.Hex("#FFD23F").WithAlpha(0.35f); }

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        float scale = Transform.LocalScale.X;
        // A scale near zero, as before the light grows in, draws nothing.
        if (col.A <= 0.001f || scale <= 0.01f) return;
        var c = r.Center;
        float len = MathF.Min(r.W, r.H) * 0.5f * scale;
        float turn = Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        // With 12 rays each slot is 30 degrees; half is 6.75, so a ray spans 13.5.
        float half = MathF.PI / Rays * 0.45f;
        for (int i = 0; i < Rays; i++)
        {
            float ang = turn + i * MathF.Tau / Rays;
            var p1 = c + new Vector2(MathF.Cos(ang - half), MathF.Sin(ang - half)) * len;
            var p2 = c + new Vector2(MathF.Cos(ang + half), MathF.Sin(ang + half)) * len;
            Draw2D.Triangle(c, p1, p2, col);
        }
        Draw2D.Circle(c.X, c.Y, len * 0.55f, col.WithAlpha(col.A * 0.8f));
    }
}
