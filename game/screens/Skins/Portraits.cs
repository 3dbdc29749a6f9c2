/*
 * Draws skin portraits, icons and short screen effects out of triangles, lines and simple shapes.
 * Shapes supplies ellipses and domes to SkinPortrait and FishIcon, while the other graphics call
 * Draw2D directly. Sizes are worked out again in every Draw, from Rect or WorldScale. UIConfetti
 * and UIPuff share one pattern: Play sets _age to 0, Update advances it, Draw reads it, and both
 * go idle once it reaches Lifetime. Later shapes paint over earlier ones, so the order of the
 * calls is part of each picture.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Filled shapes the plain drawing layer lacks, made of triangles.</summary>
public static class Shapes
{
    /// <summary>
    /// Must stay even: Dome walks Segments / 2 steps, and an odd count would stop it short of the
    /// left end.
    /// </summary>
    const int Segments = 28;
    static readonly Vector2[] Unit = MakeUnit();

    static Vector2[] MakeUnit()
    {
        // One point more than there are segments, so the last repeats the first and closes the
        // loop without wrapping the index.
        var u = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            u[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return u;
    }

    /// <summary>A filled ellipse, optionally turned by degrees (clockwise on screen).</summary>
    public static void Ellipse(Vector2 c, float rx, float ry, Color col, float degrees = 0f)
    {
        if (col.A <= 0.002f || rx <= 0 || ry <= 0) return;
        float rad = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var prev = c + Turn(Unit[0], rx, ry, cs, sn);
        for (int i = 1; i <= Segments; i++)
        {
            var next = c + Turn(Unit[i], rx, ry, cs, sn);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>The upper half of an ellipse (a dome) standing on its centre line.</summary>
    public static void Dome(Vector2 c, float rx, float ry, Color col)
    {
        if (col.A <= 0.002f || rx <= 0 || ry <= 0) return;
        // The first 14 steps of Unit cover 0 to 180 degrees. Y is negated because it grows
        // downwards: point 7 is (0, 1) and lands at c.Y - ry, the top.
        int half = Segments / 2;
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i <= half; i++)
        {
            var u = Unit[i];
            var next = c + new Vector2(u.X * rx, -u.Y * ry);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>An ellipse outline of the given thickness.</summary>
    public static void EllipseOutline(Vector2 c, float rx, float ry, float thick, Color col)
    {
        if (col.A <= 0.002f) return;
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i <= Segments; i++)
        {
            var u = Unit[i];
            var next = c + new Vector2(u.X * rx, u.Y * ry);
            Draw2D.Line(prev, next, thick, col);
            prev = next;
        }
    }

    /// <summary>
    /// Scales first and turns second; the other way round the ellipse would stay unturned, since a
    /// turned circle is the same circle. With rx = 2, ry = 1 and 90 degrees, (1, 0) becomes (2, 0)
    /// and then (0, 2).
    /// </summary>
    static Vector2 Turn(Vector2 u, float rx, float ry, float cs, float sn)
    {
        float x = u.X * rx, y = u.Y * ry;
        return new Vector2(x * cs - y * sn, x * sn + y * cs);
    }
}

/// <summary>
/// A penguin skin drawn flat from its body colour and accessory, the same look as the cannon's
/// model: round body, white belly and face, big eyes, orange beak and feet.
/// </summary>
public sealed class SkinPortrait : UIGraphic
{
    /// <summary>The skin id (index into the penguin skins).</summary>
    public int Skin;

    static readonly Color Dark = Color.Hex("#1F2937");
    /// <summary>Drawn as a dark shape only (a skin still to be won).</summary>
    public bool Silhouette;

    public SkinPortrait() { RaycastTarget = false; }

    protected override void Draw()
    {
        var r = Rect;
        // The shorter side is the unit for all offsets and radii, so the figure keeps its
        // proportions in an oblong cell. In a 200 by 100 cell u is 100 and the body is 58 wide and
        // 66 high.
        float u = MathF.Min(r.W, r.H);
        if (u <= 1f) return;
        var skins = PenguinModels.Skins;
        // An id outside the table shows the nearest end, so -1 gives skin 0. The table must not be
        // empty, as Clamp throws when its upper bound is below the lower.
        var skin = skins[Math.Clamp(Skin, 0, skins.Length - 1)];
        var o = new Vector2(r.Center.X, r.Y + r.H * 0.52f);
        Vector2 P(float x, float y) => o + new Vector2(x * u, y * u);
        // A silhouette replaces the colour but keeps its alpha. The ground shadow bypasses this
        // and looks the same either way.
        Color C(Color c) => DrawColor(Silhouette ? SilhouetteColor.WithAlpha(c.A) : c);

        // Shadow, feet and flippers come before the body so that it covers their inner edges.
        Shapes.Ellipse(P(0, 0.43f), 0.27f * u, 0.045f * u, DrawColor(new Color(0.05f, 0.23f, 0.4f, 0.25f)));
        Shapes.Ellipse(P(-0.11f, 0.4f), 0.09f * u, 0.04f * u, C(PenguinModels.Orange));
        Shapes.Ellipse(P(0.11f, 0.4f), 0.09f * u, 0.04f * u, C(PenguinModels.Orange));
        // Opposite turns swing the lower ends of both flippers outwards: at 22 degrees the bottom
        // of the left one moves left by 0.16 * sin 22, about 0.06 of u.
        Shapes.Ellipse(P(-0.28f, 0.12f), 0.065f * u, 0.16f * u, C(Shade(skin.Body, 0.82f)), 22f);
        Shapes.Ellipse(P(0.28f, 0.12f), 0.065f * u, 0.16f * u, C(Shade(skin.Body, 0.82f)), -22f);
        Shapes.Ellipse(P(0, 0.08f), 0.29f * u, 0.33f * u, C(skin.Body));
        if (Silhouette)
        {
            // a question mark in place of the face keeps the shape readable
            Draw2D.TextCentered("?", o.X, o.Y - 0.02f * u, 0.36f * u, DrawColor(Color.White.WithAlpha(0.85f)));
            // Leaving here skips the accessory as well, which would give away the skin.
            return;
        }
        var white = DrawColor(PenguinModels.Belly);
        Shapes.Ellipse(P(0, 0.18f), 0.2f * u, 0.22f * u, white);
        Shapes.Ellipse(P(0, -0.08f), 0.2f * u, 0.13f * u, white);
        // The band has to go between the face and the eyes: earlier the white face would cover it,
        // later it would hide the eyes.
        if (skin.Accessory == PenguinAccessory.Mask)
            Draw2D.RoundedRect(o.X - 0.27f * u, o.Y - 0.15f * u, 0.54f * u, 0.11f * u, 0.05f * u, DrawColor(skin.AccessoryColor));
        // Only the x offsets are multiplied by s, so the two sides mirror each other. Within a
        // pass the white, the pupil and the glint must keep this order.
        for (int s = -1; s <= 1; s += 2)
        {
            Shapes.Ellipse(P(0.075f * s, -0.09f), 0.058f * u, 0.068f * u, DrawColor(PenguinModels.EyeWhite));
            Shapes.Ellipse(P(0.07f * s, -0.085f), 0.034f * u, 0.045f * u, DrawColor(PenguinModels.Pupil));
            Shapes.Ellipse(P(0.058f * s, -0.105f), 0.012f * u, 0.014f * u, DrawColor(PenguinModels.EyeWhite));
            Shapes.Ellipse(P(0.145f * s, -0.015f), 0.034f * u, 0.02f * u, DrawColor(PenguinModels.Cheek.WithAlpha(0.8f)));
        }
        var beak = DrawColor(PenguinModels.Orange);
        Draw2D.Triangle(P(-0.045f, -0.03f), P(0.045f, -0.03f), P(0, 0.035f), beak);
        // Comes last so that it lies over the head, face and beak.
        DrawAccessory(skin.Accessory, DrawColor(skin.AccessoryColor), o, u);
    }

    static readonly Color SilhouetteColor = Color.Hex("#35506E");

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// c has already been through DrawColor, so the cases use it as it is; red and gold are
    /// converted here. A value without a case draws nothing.
    /// </summary>
    void DrawAccessory(PenguinAccessory a, Color c, Vector2 o, float u)
    {
        Vector2 P(float x, float y) => o + new Vector2(x * u, y * u);
        // Follows from the body ellipse in Draw: centre 0.08 minus radius 0.33 gives -0.25. Change
        // them together, or hats will float or sink.
        float top = -0.25f; // the crown of the head
        var red = DrawColor(Palette.Danger);
        var gold = DrawColor(PenguinModels.Gold);
        switch (a)
        {
            case PenguinAccessory.Hat:
                Draw2D.RoundedRect(o.X - 0.2f * u, o.Y + (top + 0.0f) * u, 0.4f * u, 0.04f * u, 0.02f * u, c);
                // The box ends at top + 0.01, a little inside the brim, so no gap shows between
                // them.
                Draw2D.Rect(o.X - 0.12f * u, o.Y + (top - 0.19f) * u, 0.24f * u, 0.2f * u, c);
                Draw2D.Rect(o.X - 0.12f * u, o.Y + (top - 0.05f) * u, 0.24f * u, 0.045f * u, red);
                break;
            case PenguinAccessory.Scarf:
                Draw2D.RoundedRect(o.X - 0.26f * u, o.Y + 0.03f * u, 0.52f * u, 0.075f * u, 0.035f * u, c);
                Draw2D.RoundedRect(o.X + 0.08f * u, o.Y + 0.07f * u, 0.08f * u, 0.2f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Glasses:
                for (int s = -1; s <= 1; s += 2)
                    Shapes.EllipseOutline(P(0.075f * s, -0.09f), 0.075f * u, 0.072f * u, 0.018f * u, c);
                Draw2D.Line(P(-0.01f, -0.1f), P(0.01f, -0.1f), 0.018f * u, c);
                break;
            case PenguinAccessory.Crown:
                Draw2D.Rect(o.X - 0.14f * u, o.Y + (top - 0.06f) * u, 0.28f * u, 0.07f * u, c);
                // The spikes are 0.1 wide and 0.1 apart, so their bases touch, and they start 0.01
                // below the band's upper edge to join it.
                for (int i = -1; i <= 1; i++)
                    Draw2D.Triangle(P(i * 0.1f - 0.05f, top - 0.05f), P(i * 0.1f + 0.05f, top - 0.05f), P(i * 0.1f, top - 0.17f), c);
                Shapes.Ellipse(P(0, top - 0.025f), 0.022f * u, 0.022f * u, red);
                break;
            case PenguinAccessory.Headphones:
                Draw2D.Ring(o.X, o.Y - 0.06f * u, 0.27f * u, 0.31f * u, 180f, 360f, c);
                // The cups sit at 0.29, halfway between the ring's radii of 0.27 and 0.31.
                for (int s = -1; s <= 1; s += 2)
                    Shapes.Ellipse(P(0.29f * s, -0.06f), 0.055f * u, 0.085f * u, DrawColor(Dark));
                break;
            case PenguinAccessory.Bow:
                // Both triangles meet at (0.12, top + 0.02), and the ellipse after them covers the
                // joint.
                Draw2D.Triangle(P(0.12f, top + 0.02f), P(0.02f, top - 0.06f), P(0.02f, top + 0.1f), c);
                Draw2D.Triangle(P(0.12f, top + 0.02f), P(0.22f, top - 0.06f), P(0.22f, top + 0.1f), c);
                Shapes.Ellipse(P(0.12f, top + 0.02f), 0.03f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Helmet:
                // The dome peaks at -0.06 - 0.25 = -0.31, exactly where the stripe begins (top -
                // 0.06), so move or resize both together.
                Shapes.Dome(P(0, -0.06f), 0.31f * u, 0.25f * u, c);
                Draw2D.Rect(o.X - 0.02f * u, o.Y + (top - 0.06f) * u, 0.04f * u, 0.26f * u, red);
                break;
            case PenguinAccessory.Flower:
                // Petals stand 72 degrees apart on a circle of 0.05 round the flower's centre, the
                // first straight below it.
                for (int i = 0; i < 5; i++)
                {
                    float ang = i * MathF.Tau / 5f;
                    Shapes.Ellipse(P(0.15f + MathF.Sin(ang) * 0.05f, top + 0.04f + MathF.Cos(ang) * 0.05f), 0.035f * u, 0.035f * u, c);
                }
                Shapes.Ellipse(P(0.15f, top + 0.04f), 0.025f * u, 0.025f * u, gold);
                break;
            case PenguinAccessory.Cap:
                Shapes.Dome(P(0, -0.13f), 0.24f * u, 0.14f * u, c);
                Shapes.Ellipse(P(0.14f, -0.125f), 0.14f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Mask:
                // the band is drawn under the eyes; only the knot shows here
                Draw2D.Triangle(P(0.27f, -0.1f), P(0.36f, -0.16f), P(0.34f, -0.06f), c);
                break;
            case PenguinAccessory.Antlers:
                for (int s = -1; s <= 1; s += 2)
                {
                    // The stem; the two branches start close to it. At x = 0.145 it has reached
                    // about top - 0.076, and the first branch begins at top - 0.08.
                    Draw2D.Line(P(0.1f * s, top + 0.04f), P(0.17f * s, top - 0.14f), 0.025f * u, c);
                    Draw2D.Line(P(0.145f * s, top - 0.08f), P(0.24f * s, top - 0.12f), 0.02f * u, c);
                    Draw2D.Line(P(0.16f * s, top - 0.12f), P(0.12f * s, top - 0.19f), 0.018f * u, c);
                }
                Shapes.Ellipse(P(0, 0.0f), 0.035f * u, 0.03f * u, red);
                break;
            case PenguinAccessory.Halo:
                Shapes.EllipseOutline(P(0, top - 0.07f), 0.15f * u, 0.045f * u, 0.022f * u, c);
                break;
        }
    }
}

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
        // Half the longer side, so in an oblong rectangle the rays reach beyond its long edges.
        float rad = MathF.Max(r.W, r.H) * 0.5f;
        var col = DrawColor(Color);
        if (col.A <= 0.002f || rad <= 1f) return;
        float turn = Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        // The spacing is at most a third of a turn, so 2 rays stand 120 degrees apart. With 12 the
        // step is 30 degrees, of which the default Width lights 13.5.
        float step = MathF.Tau / Math.Max(3, Rays);
        for (int i = 0; i < Rays; i++)
        {
            float a0 = turn + i * step, a1 = a0 + step * Width;
            Draw2D.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rad, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad, col);
        }
        Draw2D.Circle(c.X, c.Y, rad * 0.38f, col.WithAlpha(col.A * 0.6f));
    }
}

/// <summary>A golden fish icon: the currency's picture.</summary>
public sealed class FishIcon : UIGraphic
{
    public FishIcon() { RaycastTarget = false; Color = Palette.Gold; }

    protected override void Draw()
    {
        var r = Rect;
        // The fish needs about 1.57 u across and 0.76 u down, so half the width is weighed against
        // the height: 100 by 40 gives u = 40.
        float u = MathF.Min(r.W * 0.5f, r.H);
        if (u <= 1f) return;
        // The tail reaches 0.95 u to the left but the nose only 0.62 u to the right; the shift
        // evens that out.
        var c = r.Center + new Vector2(u * 0.1f, 0);
        var body = DrawColor(Color);
        var shade = DrawColor(Palette.GoldShade);
        // The tail's tip lies inside the body, which is drawn afterwards and hides it.
        Draw2D.Triangle(c + new Vector2(-0.55f * u, 0), c + new Vector2(-0.95f * u, -0.38f * u), c + new Vector2(-0.95f * u, 0.38f * u), shade);
        Shapes.Ellipse(c, 0.62f * u, 0.36f * u, body);
        Shapes.Ellipse(c + new Vector2(0.05f * u, 0.12f * u), 0.4f * u, 0.14f * u, DrawColor(Color.White.WithAlpha(0.35f)));
        Shapes.Ellipse(c + new Vector2(0.32f * u, -0.08f * u), 0.07f * u, 0.07f * u, DrawColor(Palette.TextOutline));
    }
}

/// <summary>A cross drawn with two strokes: the close button's mark.</summary>
public sealed class CrossMark : UIGraphic
{
    public float Thickness = 7f;

    public CrossMark() { RaycastTarget = false; }

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        float k = WorldScale;
        Draw2D.Line(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Bottom), Thickness * k, col);
        Draw2D.Line(new Vector2(r.Right, r.Y), new Vector2(r.X, r.Bottom), Thickness * k, col);
    }
}

/// <summary>
/// Paper confetti for the screens: pieces burst from a point, tumble and fall, then vanish.
/// Pieces are kept in a fixed pool; playing again restarts them.
/// </summary>
public sealed class UIConfetti : UIGraphic
{
    /// <summary>
    /// P is the offset from the centre and V its change per second, both before WorldScale; Angle
    /// is in radians, and Color is an index into Colors.
    /// </summary>
    struct Piece { public Vector2 P, V; public float Spin, Angle, Size; public int Color; }

    static readonly Color[] Colors =
    {
        Palette.Gold, Palette.Primary, Palette.Danger, Palette.Crest, Palette.Secondary, Color.Hex("#B794F4"),
    };

    readonly Piece[] _pieces = new Piece[90];
    /// <summary>
    /// Seconds since Play, with -1 for not playing.
    /// </summary>
    float _age = -1f;
    public float Lifetime = 1.8f;
    public float Speed = 720f;

    public UIConfetti() { RaycastTarget = false; }

    public bool IsPlaying => _age >= 0f && _age < Lifetime;

    public void Play()
    {
        _age = 0f;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // The angles run from -171 to -9 degrees. Since y grows downwards, their negative
            // sines send every piece upwards at first, at 324 to 720 units a second with the
            // default Speed.
            float a = Rand.Range(-MathF.PI * 0.95f, -MathF.PI * 0.05f);
            float s = Speed * Rand.Range(0.45f, 1f);
            _pieces[i] = new Piece
            {
                P = Vector2.Zero, V = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Spin = Rand.Range(-9f, 9f), Angle = Rand.Range(0f, 6f), Size = Rand.Range(7f, 13f),
                Color = Rand.Range(0, Colors.Length),
            };
        }
    }

    public void Stop() => _age = -1f;

    protected override void Update()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.V.Y += 900f * dt;
            // Drag, held so that the factor cannot drop below 0: a frame longer than 0.625 s stops
            // a piece instead of throwing it backwards. At dt = 0.02 the factor is 0.968.
            p.V *= 1f - MathF.Min(1f, 1.6f * dt);
            p.P += p.V * dt;
            p.Angle += p.Spin * dt;
        }
    }

    protected override void Draw()
    {
        if (!IsPlaying) return;
        var c = Rect.Center;
        float k = WorldScale;
        // Stays at 1 until the last half second; with the default Lifetime, an _age of 1.55 gives
        // 0.5.
        float fade = MathX.Clamp01((Lifetime - _age) / 0.5f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            var at = c + p.P * k;
            // The cosine squeezes the height between 0 and 0.55 of Size, so the piece seems to
            // tumble in depth; the factor 1.7 keeps this out of step with its turn on screen.
            float w = p.Size * k, h = p.Size * 0.55f * k * MathF.Abs(MathF.Cos(p.Angle * 1.7f));
            var col = DrawColor(Colors[p.Color].WithAlpha(fade));
            float cs = MathF.Cos(p.Angle), sn = MathF.Sin(p.Angle);
            // Half the width and half the height along the piece's turned axes, so their sums and
            // differences give the four corners. The height is kept at 1 or more, or an edge-on
            // piece would vanish.
            var ax = new Vector2(cs, sn) * (w * 0.5f);
            var ay = new Vector2(-sn, cs) * (MathF.Max(1f, h) * 0.5f);
            Draw2D.Quad(at - ax - ay, at + ax - ay, at + ax + ay, at - ax + ay, col);
        }
    }
}

/// <summary>A soft puff of snow: rings of round flakes spreading out and fading.</summary>
public sealed class UIPuff : UIGraphic
{
    float _age = -1f;
    public float Lifetime = 0.55f;
    public float Reach = 90f;

    public UIPuff() { RaycastTarget = false; Color = Color.White; }

    public bool IsPlaying => _age >= 0f && _age < Lifetime;
    /// <summary>
    /// Playing again while a puff is running starts it over.
    /// </summary>
    public void Play() => _age = 0f;

    protected override void Update()
    {
        if (IsPlaying) _age += Time.DeltaTime;
    }

    protected override void Draw()
    {
        if (!IsPlaying) return;
        float t = _age / Lifetime;
        // Fast at first, then slowing: halfway through the time the flakes have covered 0.75 of
        // their way.
        float e = 1f - (1f - t) * (1f - t);
        var c = Rect.Center;
        float k = WorldScale;
        var col = DrawColor(Color.WithAlpha(Color.A * (1f - t)));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.3f;
            // The remainder runs through 0, 1 and 2, giving factors of 0.7, 0.85 and 1. With the
            // default Reach the flakes end on rings of 63, 76.5 and 90, before WorldScale.
            float d = Reach * e * (0.7f + 0.3f * ((i * 7) % 3) / 2f) * k;
            Draw2D.Circle(c.X + MathF.Cos(a) * d, c.Y + MathF.Sin(a) * d, (16f - 9f * t) * k, col);
        }
        // A middle disc that shrinks from 30 to nothing as the flakes move out.
        Draw2D.Circle(c.X, c.Y, 30f * (1f - t) * k, col);
    }
}
