/*
 * Paints a small picture of one island, back to front, from sky and sea through ice cliff, hills
 * and landmark to the chest. Draw picks the look by index, takes the arrangement of hills, rocks,
 * crystals and pines from LayoutFor, and hands its coordinate function to DrawLandmark.
 * Arrangements are made once per island and kept in a static dictionary that all portraits share.
 * Island is read at each draw, so it may be changed at any time.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// An iceberg drawn flat from its island look: the sea, the ice cliff, snowy hills, pines, rocks,
/// crystals and the chest on the highest hill.
/// </summary>
public sealed class IcebergPortrait : UIGraphic
{
    /// <summary>The island (index into the island looks).</summary>
    public int Island;

    static readonly Color CrystalLit = Color.Hex("#A5E8FB");

    enum Kind { Hill, Pine, Rock, Crystal }
    /// <summary>
    /// X, Y, W and H are all fractions of the picture's width, heights included. X counts from the
    /// centre, Y upwards from the top of the ice, and W reaches out to each side of X. Shade is
    /// read only for hills and rocks, where 0 picks the first of two colours.
    /// </summary>
    readonly record struct Piece(Kind Kind, float X, float Y, float W, float H, int Shade);

    /// <summary>
    /// Keyed by island index. An entry is never rebuilt, so a look that changes after its first
    /// drawing keeps its old arrangement.
    /// </summary>
    static readonly Dictionary<int, Piece[]> Layouts = new();

    public IcebergPortrait() { RaycastTarget = false; }

    /// <summary>
    /// The index must already be within the looks table, which Draw ensures by clamping; anything
    /// else throws at the lookup.
    /// </summary>
    static Piece[] LayoutFor(int island)
    {
        if (Layouts.TryGetValue(island, out var l)) return l;
        var look = IslandModels.Looks[island];
        // The seed makes an island look the same in every run. The numbers are used up in call
        // order, so adding, removing or reordering a call to R shifts every piece that follows.
        var rng = new Random(look.Seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var list = new List<Piece>();
        // A peak height of 2.7 gives 0.5; 1.35 would give 0.25 and is raised to 0.45, and anything
        // above 5.4 stays at 1. Low islands thus keep a visible hill and high ones stay in the
        // frame.
        float peak = Math.Clamp(look.PeakHeight / 5.4f, 0.45f, 1f);
        // hills back to front; the middle one is the highest and carries the chest
        for (int i = 1; i < look.Hills; i++)
        {
            // Odd hills go left and even ones right, at least 0.14 from the centre, so none can
            // have X equal to 0. Their height is at most 0.75 of the middle hill's: with peak at
            // 1, from 0.153 to 0.255 against 0.34.
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.14f, 0.27f);
            list.Add(new Piece(Kind.Hill, side, 0f, R(0.13f, 0.2f), peak * R(0.45f, 0.75f) * 0.34f, i % 2));
        }
        // Added even when the look asks for no hills. Coming after the side hills it covers their
        // inner slopes, and its X of exactly 0 is the mark by which Draw finds the place for the
        // chest.
        list.Add(new Piece(Kind.Hill, 0f, 0f, 0.2f, peak * 0.34f, 0));
        for (int i = 0; i < look.Rocks; i++)
            list.Add(new Piece(Kind.Rock, R(-0.3f, 0.3f), R(-0.01f, 0.02f), R(0.03f, 0.05f), R(0.025f, 0.035f), i % 2));
        // The four crystals start from -0.28, -0.11, 0.06 and 0.23 and move by up to 0.03 either
        // way, so neighbours stay at least 0.11 apart. They use twelve random numbers, so
        // switching them on or off also moves the pines.
        if (look.Crystals)
            for (int i = 0; i < 4; i++)
                list.Add(new Piece(Kind.Crystal, -0.28f + i * 0.17f + R(-0.03f, 0.03f), 0.01f, R(0.025f, 0.035f), R(0.08f, 0.14f), 0));
        for (int i = 0; i < look.Pines; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.1f, 0.33f);
            list.Add(new Piece(Kind.Pine, side, R(0f, 0.02f), R(0.035f, 0.05f), R(0.1f, 0.15f), i % 2));
        }
        l = list.ToArray();
        Layouts[island] = l;
        return l;
    }

    // the drawing keeps within its frame (a hat or a landmark may reach a little past it)
    protected override float Overhang => MathF.Max(Rect.W, Rect.H) * 0.5f;

    protected override void Draw()
    {
        // Positions and most sizes are fractions of this rectangle; fixed sizes such as the corner
        // radius and the crest line are multiplied by the world scale instead.
        var r = Rect;
        if (r.W < 4 || r.H < 4) return;
        // An index out of range shows the first or last island instead of failing. The looks table
        // must not be empty, since Clamp throws when its upper bound is below the lower one.
        int island = Math.Clamp(Island, 0, IslandModels.Looks.Length - 1);
        var look = IslandModels.Looks[island];
        float k = WorldScale;
        float rad = 18f * k;

        // sky and sea
        Draw2D.RoundedRect(r.X, r.Y, r.W, r.H, rad, DrawColor(Palette.SkyHorizon));
        // each island has its own sky, tinted by its accent, so the cells tell apart at a glance
        var pal = look.Palette;
        // The mixes apply from the inside out, so the look's own sky has the last word: a SkyMix
        // of 0 leaves the accent-tinted sky, and 1 replaces it entirely.
        var sky = Color.Lerp(Color.Lerp(Color.Lerp(Palette.SkyTop, Palette.SkyHorizon, 0.35f), look.Accent, 0.22f), pal.Sky, pal.SkyMix);
        Draw2D.RoundedRect(r.X, r.Y, r.W, r.H * 0.5f, rad, DrawColor(sky));
        // This square band runs from 30% to 60% of the height and hides the rounded lower corners
        // of the sky above, which ends at 50%. The strip from there to the sea at 66% stays in the
        // horizon colour.
        Draw2D.Rect(r.X, r.Y + r.H * 0.3f, r.W, r.H * 0.3f, DrawColor(Color.Lerp(Color.Lerp(Palette.SkyTop, Palette.SkyHorizon, 0.7f), pal.Sky, pal.SkyMix * 0.5f)));
        if (pal.Aurora > 0f)
        {
            // the aurora's ribbon across the sky
            var band = Color.Hex("#6CF2B4").WithAlpha(0.45f * pal.Aurora);
            // The two quads share their edge at mid-width, from 12% to 20% of the height, and are
            // 8% thick at both ends, so they join into one bent ribbon.
            Draw2D.Quad(new Vector2(r.X, r.Y + r.H * 0.22f), new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.12f), new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.2f), new Vector2(r.X, r.Y + r.H * 0.3f), DrawColor(band));
            Draw2D.Quad(new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.12f), new Vector2(r.Right, r.Y + r.H * 0.18f), new Vector2(r.Right, r.Y + r.H * 0.26f), new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.2f), DrawColor(band));
        }
        float sea = r.Y + r.H * 0.66f;
        var seaColor = Color.Lerp(Palette.Sea, pal.SeaLight, pal.SeaMix);
        var crest = Color.Lerp(Palette.Crest, pal.SeaCrest, pal.SeaMix);
        Draw2D.RoundedRect(r.X, sea, r.W, r.Bottom - sea, rad, DrawColor(seaColor));
        // Squares off the sea's upper corners, leaving only the lower ones rounded to match the
        // frame. The minimum keeps this strip from running past the bottom when the sea is
        // shallower than the corner radius.
        Draw2D.Rect(r.X, sea, r.W, MathF.Min(rad, r.Bottom - sea), DrawColor(seaColor));
        Draw2D.Rect(r.X, sea, r.W, 3f * k, DrawColor(crest));

        float u = r.W;
        var baseLine = new Vector2(r.Center.X, sea - r.H * 0.02f);
        // Turns island coordinates into screen points, with y flipped to count upwards. Both axes
        // scale by the width, so the island keeps its proportions whatever the frame's height. In
        // a 200 by 152 picture, P(0.1, 0.07) lies 20 right of the centre and 14 above the base
        // line.
        Vector2 P(float x, float y) => baseLine + new Vector2(x * u, -y * u);

        // the berg's underwater foot and its ice cliff
        Shapes.Ellipse(P(0, -0.05f), 0.4f * u, 0.07f * u, DrawColor(crest.WithAlpha(0.55f)));
        // The two quads meet at y -0.02, about the waterline: the bright one rises to the ground
        // at 0.07, the deep one narrows below it.
        Draw2D.Quad(P(-0.4f, -0.02f), P(0.4f, -0.02f), P(0.36f, 0.07f), P(-0.36f, 0.07f), DrawColor(Palette.IceEdge));
        Draw2D.Quad(P(-0.4f, -0.02f), P(0.4f, -0.02f), P(0.33f, -0.06f), P(-0.33f, -0.06f), DrawColor(IslandModels.IceDeep));
        var snowLit = pal.Snow;
        var snowMid = Color.Lerp(pal.Snow, pal.SnowShade, 0.35f);
        Shapes.Dome(P(0, 0.065f), 0.37f * u, 0.06f * u, DrawColor(snowMid));
        // tall peaks stand behind the hills, everything else in front of them
        if (look.Landmark == IslandLandmark.TwinPeaks) DrawLandmark(look.Landmark, P, u, snowLit, look.Accent);

        var pieces = LayoutFor(island);
        // A starting point on the bare ice, replaced once the middle hill is drawn.
        Vector2 chest = P(0, 0.1f);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            var at = P(p.X, 0.07f + p.Y);
            switch (p.Kind)
            {
                case Kind.Hill:
                    Shapes.Dome(at, p.W * u, p.H * u, DrawColor(p.Shade == 0 ? snowLit : snowMid));
                    // The shaded dome is shifted right by 0.35 of the hill's half-width and is
                    // 0.55 as wide, so it ends at 0.9, inside the hill's edge.
                    Shapes.Dome(at + new Vector2(p.W * u * 0.35f, 0), p.W * u * 0.55f, p.H * u * 0.8f, DrawColor(pal.SnowShade.WithAlpha(0.45f)));
                    // The exact comparison works because the middle hill is stored with a literal
                    // 0 and the others lie at least 0.14 away. The chest then stands on that
                    // hill's top.
                    if (p.X == 0f) chest = at - new Vector2(0, p.H * u);
                    break;
                case Kind.Rock:
                    Shapes.Ellipse(at, p.W * u, p.H * u, DrawColor(p.Shade == 0 ? IslandModels.Rock : IslandModels.RockLight));
                    Shapes.Ellipse(at - new Vector2(0, p.H * u * 0.55f), p.W * u * 0.7f, p.H * u * 0.35f, DrawColor(snowLit));
                    break;
                case Kind.Crystal:
                    Draw2D.Triangle(at + new Vector2(-p.W * u, 0), at + new Vector2(p.W * u, 0), at - new Vector2(0, p.H * u), DrawColor(CrystalLit));
                    // Covers the right half of the lit triangle, which gives the crystal two
                    // facets.
                    Draw2D.Triangle(at, at + new Vector2(p.W * u, 0), at - new Vector2(0, p.H * u), DrawColor(Palette.Crest));
                    break;
                case Kind.Pine:
                {
                    var green = Color.Lerp(IslandModels.Pine, look.Accent, 0.3f);
                    Draw2D.Rect(at.X - p.W * u * 0.15f, at.Y - p.H * u * 0.2f, p.W * u * 0.3f, p.H * u * 0.2f, DrawColor(IslandModels.Trunk));
                    for (int t = 0; t < 3; t++)
                    {
                        // Tiers start at 0.15, 0.42 and 0.69 of the pine's height and are each
                        // 0.42 tall, so they overlap and the tip reaches 1.11. Their half-widths
                        // fall from 1 to 0.75 and 0.5 of W.
                        float y0 = at.Y - p.H * u * (0.15f + t * 0.27f);
                        float w = p.W * u * (1f - t * 0.25f);
                        float h = p.H * u * 0.42f;
                        Draw2D.Triangle(new Vector2(at.X - w, y0), new Vector2(at.X + w, y0), new Vector2(at.X, y0 - h), DrawColor(t % 2 == 0 ? green : IslandModels.PineLight));
                        // The snow begins 60% up the tier, where the triangle has narrowed to 0.4
                        // of its base, so the cap follows the green edges exactly.
                        Draw2D.Triangle(new Vector2(at.X - w * 0.4f, y0 - h * 0.6f), new Vector2(at.X + w * 0.4f, y0 - h * 0.6f), new Vector2(at.X, y0 - h), DrawColor(snowLit));
                    }
                    break;
                }
            }
        }

        // Landmarks in front are drawn 1.45 times larger and 1.1 times further out, but their
        // ground height is not scaled, so they still stand on the ice. The snowman's x of -0.2
        // becomes -0.22.
        if (look.Landmark != IslandLandmark.TwinPeaks) DrawLandmark(look.Landmark, (x, y) => P(x * 1.1f, y), u * 1.45f, snowLit, look.Accent);

        // the chest on the highest hill
        float cw = 0.07f * u, ch = 0.045f * u;
        // The box is measured upwards from the hilltop point, and comes after the landmark so that
        // nothing on the island covers it.
        Draw2D.RoundedRect(chest.X - cw * 0.5f, chest.Y - ch, cw, ch, 3f * k, DrawColor(IslandModels.Wood));
        Draw2D.Rect(chest.X - cw * 0.5f, chest.Y - ch, cw, ch * 0.35f, DrawColor(IslandModels.WoodDark));
        Draw2D.Rect(chest.X - cw * 0.08f, chest.Y - ch, cw * 0.16f, ch, DrawColor(IslandModels.Gold));

        // glints on the water
        var glint = DrawColor(Color.White.WithAlpha(0.7f));
        Shapes.Ellipse(new Vector2(r.X + r.W * 0.16f, sea + (r.Bottom - sea) * 0.55f), r.W * 0.06f, 2f * k, glint);
        Shapes.Ellipse(new Vector2(r.X + r.W * 0.82f, sea + (r.Bottom - sea) * 0.4f), r.W * 0.05f, 2f * k, glint);
    }

    static readonly Color Ink = Color.Hex("#1F2937");
    static readonly Color Red = Color.Hex("#D9423B");

    /// <summary>The island's landmark, flat, beside the hills (behind them in the drawing order).</summary>
    void DrawLandmark(IslandLandmark landmark, Func<float, float, Vector2> P, float u, Color snow, Color accent)
    {
        // Places come from P and sizes from u, so a caller can enlarge a landmark without moving
        // its foot. A value with no case here draws nothing.
        switch (landmark)
        {
            case IslandLandmark.Snowman:
            {
                var at = P(-0.2f, 0.07f);
                // The balls overlap slightly: the body ends at 0.10, the middle spans 0.092 to
                // 0.168, and the head starts at 0.162. The scarf, from 0.153 to 0.165, covers that
                // upper joint.
                Shapes.Ellipse(at - new Vector2(0, 0.05f * u), 0.055f * u, 0.05f * u, DrawColor(snow));
                Shapes.Ellipse(at - new Vector2(0, 0.13f * u), 0.04f * u, 0.038f * u, DrawColor(snow));
                Shapes.Ellipse(at - new Vector2(0, 0.19f * u), 0.03f * u, 0.028f * u, DrawColor(snow));
                Draw2D.Rect(at.X - 0.035f * u, at.Y - 0.165f * u, 0.07f * u, 0.012f * u, DrawColor(Red));
                Draw2D.Rect(at.X - 0.022f * u, at.Y - 0.245f * u, 0.044f * u, 0.035f * u, DrawColor(Ink));
                Draw2D.Triangle(at - new Vector2(0, 0.19f * u), at + new Vector2(0.035f * u, -0.185f * u), at - new Vector2(0, 0.18f * u), DrawColor(Color.Hex("#FF8A00")));
                break;
            }
            case IslandLandmark.GreatPine:
            {
                var at = P(0.22f, 0.07f);
                var green = Color.Lerp(IslandModels.Pine, accent, 0.3f);
                for (int t = 0; t < 3; t++)
                {
                    float y0 = at.Y - (0.03f + t * 0.07f) * u, w = (0.085f - t * 0.02f) * u;
                    Draw2D.Triangle(new Vector2(at.X - w, y0), new Vector2(at.X + w, y0), new Vector2(at.X, y0 - 0.11f * u), DrawColor(t % 2 == 0 ? green : IslandModels.PineLight));
                }
                var cabin = P(-0.2f, 0.07f);
                Draw2D.Rect(cabin.X - 0.05f * u, cabin.Y - 0.045f * u, 0.1f * u, 0.045f * u, DrawColor(IslandModels.Wood));
                Draw2D.Triangle(new Vector2(cabin.X - 0.065f * u, cabin.Y - 0.045f * u), new Vector2(cabin.X + 0.065f * u, cabin.Y - 0.045f * u), new Vector2(cabin.X, cabin.Y - 0.09f * u), DrawColor(Red));
                break;
            }
            case IslandLandmark.Lighthouse:
            {
                var at = P(0.23f, 0.06f);
                for (int b = 0; b < 5; b++)
                {
                    float w = (0.032f - b * 0.003f) * u;
                    // Bands are 0.041 tall but only 0.04 apart, so each overlaps the one below and
                    // no gap shows. The fifth ends at 0.20, where the lamp begins.
                    Draw2D.Rect(at.X - w, at.Y - (b + 1) * 0.04f * u, w * 2f, 0.041f * u, DrawColor(b % 2 == 0 ? Red : Color.White));
                }
                Draw2D.Rect(at.X - 0.018f * u, at.Y - 0.235f * u, 0.036f * u, 0.035f * u, DrawColor(Color.Hex("#FFE27A")));
                Draw2D.Triangle(new Vector2(at.X - 0.03f * u, at.Y - 0.235f * u), new Vector2(at.X + 0.03f * u, at.Y - 0.235f * u), new Vector2(at.X, at.Y - 0.275f * u), DrawColor(Red));
                break;
            }
            case IslandLandmark.TwinPeaks:
                foreach (var (x, h) in new[] { (-0.14f, 0.34f), (0.13f, 0.3f) })
                {
                    var at = P(x, 0.06f);
                    Draw2D.Triangle(at + new Vector2(-0.1f * u, 0), at + new Vector2(0.1f * u, 0), at - new Vector2(0, h * u), DrawColor(IslandModels.RockLight));
                    // The cap starts at 0.55 of the height, where the peak's half-width has shrunk
                    // from 0.1 to 0.045, so its sides lie on the slopes.
                    Draw2D.Triangle(at + new Vector2(-0.045f * u, -h * 0.55f * u), at + new Vector2(0.045f * u, -h * 0.55f * u), at - new Vector2(0, h * u), DrawColor(snow));
                }
                break;
            case IslandLandmark.CrystalSpire:
            case IslandLandmark.AuroraStones:
            {
                bool spire = landmark == IslandLandmark.CrystalSpire;
                var lit = spire ? Color.Lerp(CrystalLit, accent, 0.3f) : Color.Lerp(Color.Hex("#C9B6FF"), accent, 0.5f);
                var at = P(spire ? -0.2f : 0.2f, 0.07f);
                for (int i = -2; i <= 2; i++)
                {
                    // Heights fall away from the middle: the spire's are 0.13, 0.195, 0.26, 0.195
                    // and 0.13. Each tip is moved against the sign of i, so the outer shards lean
                    // inwards.
                    float h = (spire ? 0.26f : 0.16f) * u * (1f - MathF.Abs(i) * 0.25f);
                    var foot = at + new Vector2(i * 0.028f * u, 0);
                    Draw2D.Triangle(foot + new Vector2(-0.014f * u, 0), foot + new Vector2(0.014f * u, 0), foot - new Vector2(i * 0.01f * u, h), DrawColor(i % 2 == 0 ? lit : Color.White));
                }
                break;
            }
            case IslandLandmark.IceArch:
            {
                var at = P(0.16f, 0.07f);
                Draw2D.Ring(at.X, at.Y, 0.07f * u, 0.1f * u, 180f, 360f, DrawColor(CrystalLit));
                Draw2D.Rect(at.X - 0.2f * u, at.Y - 0.16f * u, 0.05f * u, 0.16f * u, DrawColor(Color.Hex("#E9FBFF")));
                break;
            }
        }
    }
}
