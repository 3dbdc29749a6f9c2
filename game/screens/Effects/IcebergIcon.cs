using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// An iceberg: a jagged white peak above the waterline and the larger, paler mass under it, the
/// picture of the iceberg buttons and offers.
/// </summary>
public sealed class IcebergIcon : UIGraphic
{
    public IcebergIcon() { RaycastTarget = false; Color = Color.White; }

    protected override void Draw()
    {
        var r = Rect;
        float a = DrawColor(Color).A;
        if (a <= 0.002f || r.W < 2f || r.H < 2f) return;
        Paint(r.Center, MathF.Min(r.W, r.H) * 0.5f, a);
    }

    // The part above the water, left to right, in halves of the picture's size (y down, 0 at the waterline).
    static readonly Vector2[] Above =
    {
        new(-0.66f, 0f), new(-0.46f, -0.3f), new(-0.3f, -0.2f), new(-0.04f, -0.74f),
        new(0.16f, -0.42f), new(0.3f, -0.52f), new(0.62f, 0f),
    };

    /// <summary>Draws the iceberg centred on <paramref name="c"/>, <paramref name="s"/> being half its size.</summary>
    public static void Paint(Vector2 c, float s, float alpha)
    {
        var water = c + new Vector2(0, s * 0.12f);
        // under the water: wider and deeper than what shows, seen through the sea
        Shapes.Ellipse(water + new Vector2(0.04f * s, 0.4f * s), 0.74f * s, 0.36f * s, Palette.Crest.WithAlpha(0.75f * alpha));
        Shapes.Ellipse(water + new Vector2(-0.1f * s, 0.34f * s), 0.46f * s, 0.22f * s, Palette.Ice.WithAlpha(0.35f * alpha));
        var lit = Palette.Ice.WithAlpha(alpha);
        var baseMid = water + new Vector2(0, 0.02f * s);
        for (int i = 0; i + 1 < Above.Length; i++)
            Draw2D.Triangle(baseMid, water + Above[i] * s, water + Above[i + 1] * s, lit);
        // the faces turned from the sun: right of the main peak and the small peak's flank
        var shade = Palette.IceShade.WithAlpha(alpha);
        Draw2D.Triangle(water + Above[3] * s, water + Above[4] * s, water + new Vector2(0.02f, 0f) * s, shade);
        Draw2D.Triangle(water + Above[4] * s, water + new Vector2(0.02f, 0f) * s, water + new Vector2(0.24f, 0f) * s, shade);
        Draw2D.Triangle(water + Above[5] * s, water + Above[6] * s, water + new Vector2(0.34f, 0f) * s, shade);
        Draw2D.Triangle(water + Above[1] * s, water + Above[2] * s, water + new Vector2(-0.4f, 0f) * s, shade);
        // the waterline
        Draw2D.RoundedRect(water.X - 0.72f * s, water.Y - 0.03f * s, 1.44f * s, 0.07f * s, 0.035f * s, Palette.Sea.WithAlpha(0.9f * alpha));
    }
}
