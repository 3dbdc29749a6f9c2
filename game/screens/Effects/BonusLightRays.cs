/*
 * Draws a ring of evenly spaced wedges around the rectangle's centre, reading the transform's Z
 * angle on each draw so that rotating the transform turns the rays.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Soft light rays turning behind a reward (drawn at the transform's turn).</summary>
public sealed class BonusLightRays : UIGraphic
{
    public int Rays = 12;
    /// <summary>
    /// The inner radius as a share of the outer one: a width of 200 gives radii of 18 and 100.
    /// </summary>
    public float InnerShare = 0.18f;
    /// <summary>How strong the rays are at full alpha (the tweened alpha scales it).</summary>
    public float Strength = 1f;

    public BonusLightRays() { RaycastTarget = false; Color = new Color(1f, 0.95f, 0.7f, 0.35f); }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 1f) return;
        var c = r.Center;
        float outer = r.W * 0.5f, inner = outer * InnerShare;
        float turn = Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        var col = DrawColor(Color.WithAlpha(Color.A * Strength));
        // Half of a ray's angle at the rim. With 12 rays it is 7.5 degrees, so rays 15 degrees
        // wide alternate with gaps of 15.
        float half = MathF.PI / Rays * 0.5f;
        for (int i = 0; i < Rays; i++)
        {
            float a = turn + i * MathF.Tau / Rays;
            // The inner edge has 0.3 of the rim's angle, so each ray widens outwards.
            var a0 = c + new Vector2(MathF.Cos(a - half * 0.3f), MathF.Sin(a - half * 0.3f)) * inner;
            var a1 = c + new Vector2(MathF.Cos(a + half * 0.3f), MathF.Sin(a + half * 0.3f)) * inner;
            var b0 = c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * outer;
            var b1 = c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * outer;
            Draw2D.Quad(a0, b0, b1, a1, col);
        }
    }
}
