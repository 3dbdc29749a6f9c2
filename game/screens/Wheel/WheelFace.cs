/*
 * Paints one ring of the wheel in layers: slices first, then dividers, rim and studs over their
 * edges. Part angles are read from the WheelRing on each draw, so the painting follows a spin and
 * keeps no angle of its own. Without a ring nothing is painted.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>The painted parts of a ring: coloured slices between two radii, with a rim.</summary>
public sealed class WheelFace : UIGraphic
{
    public WheelRing? Ring;
    /// <summary>Radii in the ring's units (the ring's rect is the outer diameter at scale 1).</summary>
    public float Inner = 140f, Outer = 220f;
    public Color[] PartColors = { Color.White };
    public Color Rim = Color.White;
    public float RimWidth = 10f;
    public Color Divider = new(1f, 1f, 1f, 0.85f);
    /// <summary>Small studs on the rim, one per part border.</summary>
    public bool Studs;

    public WheelFace() { RaycastTarget = false; }

    protected override void Draw()
    {
        var ring = Ring;
        if (ring == null) return;
        var c = Rect.Center;
        float k = WorldScale;
        // Step may be negative, as on the big ring, so its size is used: -30 gives 15, and a slice
        // spans mid - 15 to mid + 15.
        float half = MathF.Abs(ring.Step) * 0.5f;
        for (int i = 0; i < ring.Parts; i++)
        {
            float mid = ring.ScreenDegrees(ring.CentreOf(i));
            // Colours repeat when there are fewer than parts: with six, part 7 takes colour 1. The
            // array needs at least one entry, or the remainder divides by zero.
            var col = DrawColor(PartColors[i % PartColors.Length]);
            if (Inner <= 0f) Draw2D.Sector(c.X, c.Y, Outer * k, mid - half, mid + half, col);
            else Draw2D.Ring(c.X, c.Y, Inner * k, Outer * k, mid - half, mid + half, col);
        }
        var div = DrawColor(Divider);
        for (int i = 0; i < ring.Parts; i++)
        {
            // Each part adds one of its two borders, so neighbours do not draw the shared one
            // twice.
            float rad = (ring.ScreenDegrees(ring.CentreOf(i)) + half) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            Draw2D.Line(c + dir * MathF.Max(Inner, 0f) * k, c + dir * Outer * k, 3f * k, div);
        }
        if (RimWidth > 0f) Draw2D.Ring(c.X, c.Y, Outer * k, (Outer + RimWidth) * k, 0f, 360f, DrawColor(Rim));
        if (Studs)
        {
            var stud = DrawColor(new Color(1f, 0.97f, 0.8f));
            for (int i = 0; i < ring.Parts; i++)
            {
                float rad = (ring.ScreenDegrees(ring.CentreOf(i)) + half) * MathF.PI / 180f;
                var p = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (Outer + RimWidth * 0.5f) * k;
                Draw2D.Circle(p.X, p.Y, RimWidth * 0.42f * k, stud);
            }
        }
    }
}
