/*
 * Three separate graphics for the screens, each drawn from plain shapes and sharing no state. The
 * puff runs on its own clock, which Play starts and Update ends. The fish and the rays keep no
 * clock: they are drawn from their current fields, frame and, for the rays, the transform's
 * rotation.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A soft white puff of a few round clouds that swell and fade (the screens' "poof").</summary>
public sealed class ScreenPuff : UIGraphic
{
    /// <summary>
    /// Draw divides by this, so it must stay above zero.
    /// </summary>
    public float Duration = 0.45f;
    public float Radius = 120f;
    public int Clouds = 8;
    /// <summary>
    /// Seconds since Play, or -1 while idle; Update puts it back to -1 at the end, which also turns
    /// IsPlaying off.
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
        // Fast at first, then slowing: halfway through, the ring has already covered 0.75 of
        // Radius.
        float ease = 1f - (1f - p) * (1f - p);
        var c = Rect.Center;
        float k = WorldScale;
        var col = DrawColor(Color.WithAlpha(Color.A * (1f - p)));
        for (int i = 0; i < Clouds; i++)
        {
            float a = i * MathF.Tau / Clouds + 0.4f;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * ease * k;
            // Each cloud shrinks from 44 to 18 units while the ring widens, so the growth comes
            // from the ring alone.
            Draw2D.Circle(at.X, at.Y, (18f + 26f * (1f - p)) * k, col);
        }
        Draw2D.Circle(c.X, c.Y, Radius * 0.35f * (1f - p) * k, col);
    }
}

/// <summary>A little golden fish: oval body, forked tail, fin and eye.</summary>
public sealed class BonusFishIcon : UIGraphic
{
    public Color Shade = Color.Hex("#FF9F1C");

    public BonusFishIcon() { RaycastTarget = false; Color = Color.Hex("#FFD23F"); }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 1f || r.H < 1f) return;
        var c = r.Center;
        float w = r.W, h = r.H * 0.62f;
        var body = DrawColor(Color);
        var shade = DrawColor(Shade);
        // Tail on the left, body on the right.
        var tailBase = new Vector2(c.X - w * 0.22f, c.Y);
        // The two halves share a notch at a tenth of the width, which makes the fork. Their joint
        // at 0.28 of the width lies under the body, which starts at 0.2.
        Draw2D.Triangle(tailBase, new Vector2(r.X, c.Y - h * 0.55f), new Vector2(r.X + w * 0.1f, c.Y), shade);
        Draw2D.Triangle(tailBase, new Vector2(r.X + w * 0.1f, c.Y), new Vector2(r.X, c.Y + h * 0.55f), shade);
        // The same shape one unit lower, painted first, so a thin shaded rim shows below the body.
        Draw2D.RoundedRect(c.X - w * 0.3f, c.Y - h * 0.5f + 1f * WorldScale, w * 0.78f, h, h * 0.5f, shade);
        Draw2D.RoundedRect(c.X - w * 0.3f, c.Y - h * 0.5f, w * 0.78f, h, h * 0.5f, body);
        // The fin's tip reaches 0.78 of h, about 0.48 of the frame height above the centre, so it
        // just stays inside.
        Draw2D.Triangle(new Vector2(c.X - w * 0.05f, c.Y - h * 0.42f), new Vector2(c.X + w * 0.12f, c.Y - h * 0.42f), new Vector2(c.X - w * 0.1f, c.Y - h * 0.78f), shade);
        Draw2D.Circle(c.X + w * 0.3f, c.Y - h * 0.1f, h * 0.14f, DrawColor(Palette.TextOutline));
        Draw2D.Circle(c.X + w * 0.32f, c.Y - h * 0.14f, h * 0.05f, DrawColor(Color.White));
    }
}

/// <summary>Soft light rays turning behind a reward (drawn at the transform's turn).</summary>
public sealed class BonusLightRays : UIGraphic
{
    public int Rays = 12;
    public float InnerShare = 0.18f;
    /// <summary>How strong the rays are at full alpha (the tweened alpha scales it).</summary>
    public float Strength = 1f;

    public BonusLightRays() { RaycastTarget = false; Color = new Color(1f, 0.95f, 0.7f, 0.35f); }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 1f) return;
        var c = r.Center;
        // Only the width counts, so the rays stay circular in a frame that is not square.
        float outer = r.W * 0.5f, inner = outer * InnerShare;
        // Read at each draw, so rotating the transform is what turns the rays.
        float turn = Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        var col = DrawColor(Color.WithAlpha(Color.A * Strength));
        // Each ray fills half its share of the circle: 12 rays stand 30 degrees apart and are 15
        // wide at the outer end.
        float half = MathF.PI / Rays * 0.5f;
        for (int i = 0; i < Rays; i++)
        {
            float a = turn + i * MathF.Tau / Rays;
            // The inner end uses 0.3 of the half angle, so a ray widens outwards by more than its
            // distance alone would give.
            var a0 = c + new Vector2(MathF.Cos(a - half * 0.3f), MathF.Sin(a - half * 0.3f)) * inner;
            var a1 = c + new Vector2(MathF.Cos(a + half * 0.3f), MathF.Sin(a + half * 0.3f)) * inner;
            var b0 = c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * outer;
            var b1 = c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * outer;
            Draw2D.Quad(a0, b0, b1, a1, col);
        }
    }
}
