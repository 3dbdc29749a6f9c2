using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A picture: a packaged image (<see cref="Sprite"/>, a path under the content folder) or a drawn
/// shape, in a colour, with an optional soft shadow, gloss, outline, and a fill amount.
/// </summary>
public sealed class UIPicture : UIGraphic
{
    float _fill = 1f;

    /// <summary>Content path of an image; when empty (or unreadable) the <see cref="Shape"/> is drawn.</summary>
    public string? Sprite;
    public UIShape Shape = UIShape.Rect;
    public float CornerRadius = 24f;
    /// <summary>Ring thickness in logical units.</summary>
    public float RingThickness = 14f;
    /// <summary>Depth of the soft shadow below the picture (0: none).</summary>
    public float Shadow;
    public Color ShadowColor = new(0.05f, 0.23f, 0.4f, 0.45f);
    /// <summary>Plain rectangles only: a vertical gradient from <see cref="UIGraphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom;
    /// <summary>A light band over the upper part, the glossy look of buttons.</summary>
    public bool Gloss;
    public float OutlineWidth;
    public Color OutlineColor = Color.White;
    /// <summary>Keep an image's proportions inside the rect.</summary>
    public bool PreserveAspect = true;

    public UIFill FillMethod = UIFill.None;
    /// <summary>Horizontal/vertical: fill from the far side instead. Radial: run anticlockwise.</summary>
    public bool FillReversed;
    /// <summary>Radial fills start here, degrees clockwise from the top.</summary>
    public float FillStartDegrees;

    /// <summary>0..1 share of the picture shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    // its shadow, outline and soft edge beyond the rect, or a turned picture's corners
    protected internal override float Overhang => MathF.Max(Rect.W, Rect.H) * 0.5f + (MathF.Abs(Shadow) + OutlineWidth + 16f) * WorldScale;

    /// <summary>Rotation of image and star pictures, degrees clockwise (from the transform's z angle).</summary>
    public float RotationDegrees => Transform.LocalEulerAngles.Z;

    public override bool Hits(Vector2 p)
    {
        if (!base.Hits(p)) return false;
        if (Shape is UIShape.Circle or UIShape.Ring && string.IsNullOrEmpty(Sprite))
        {
            var r = Rect;
            var d = (p - r.Center) / new Vector2(MathF.Max(r.W, 1e-3f) * 0.5f, MathF.Max(r.H, 1e-3f) * 0.5f);
            return d.LengthSquared() <= 1f;
        }
        return true;
    }

    protected internal override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        if (FillMethod != UIFill.None && _fill <= 0f) return;

        bool clip = FillMethod is UIFill.Horizontal or UIFill.Vertical && _fill < 1f;
        if (clip)
        {
            if (FillMethod == UIFill.Horizontal)
            {
                float w = r.W * _fill;
                Draw2D.PushClip(FillReversed ? r.Right - w : r.X, r.Y - Shadow - 8, w, r.H + Shadow * 2 + 16);
            }
            else
            {
                float h = r.H * _fill;
                Draw2D.PushClip(r.X - 8, FillReversed ? r.Y : r.Bottom - h, r.W + 16, h + Shadow);
            }
        }
        try
        {
            if (!string.IsNullOrEmpty(Sprite) && DrawSprite(r, col)) return;
            DrawShape(r, col);
        }
        finally { if (clip) Draw2D.PopClip(); }
    }

    bool DrawSprite(RectF r, Color col)
    {
        var dst = r;
        if (PreserveAspect)
        {
            var size = Draw2D.TextureSize(Sprite!);
            if (size.X > 0 && size.Y > 0)
            {
                float k = MathF.Min(r.W / size.X, r.H / size.Y);
                float w = size.X * k, h = size.Y * k;
                dst = new RectF(r.X + (r.W - w) * 0.5f, r.Y + (r.H - h) * 0.5f, w, h);
            }
        }
        return Draw2D.Texture(Sprite!, 0, 0, 1, 1, dst.X, dst.Y, dst.W, dst.H, col, RotationDegrees);
    }

    void DrawShape(RectF r, Color col)
    {
        var shadow = ShadowColor.WithAlpha(ShadowColor.A * col.A);
        float s = WorldScale;
        var c = r.Center;
        bool radial = FillMethod == UIFill.Radial && _fill < 1f;
        float a0 = FillStartDegrees - 90f;
        float sweep = 360f * _fill * (FillReversed ? -1f : 1f);
        switch (Shape)
        {
            case UIShape.Rect:
            case UIShape.Rounded:
            {
                float rad = Shape == UIShape.Rounded ? CornerRadius * s : 0f;
                if (radial)
                {
                    // A pie larger than the rect, clipped to it.
                    Draw2D.PushClip(r.X, r.Y, r.W, r.H);
                    float big = MathF.Sqrt(r.W * r.W + r.H * r.H);
                    Draw2D.Sector(c.X, c.Y, big, MathF.Min(a0, a0 + sweep), MathF.Max(a0, a0 + sweep), col);
                    Draw2D.PopClip();
                    return;
                }
                if (rad > 0f) Draw2D.RoundedRectShadowed(r.X, r.Y, r.W, r.H, rad, col, Shadow * s, shadow);
                else
                {
                    if (Shadow > 0) Draw2D.Rect(r.X, r.Y + Shadow * s, r.W, r.H, shadow);
                    if (GradientBottom.HasValue) Draw2D.VerticalGradient(r.X, r.Y, r.W, r.H, col, DrawColor(GradientBottom.Value));
                    else Draw2D.Rect(r.X, r.Y, r.W, r.H, col);
                }
                if (Gloss)
                {
                    float gh = r.H * 0.46f;
                    float inset = MathF.Min(6f * s, r.H * 0.12f);
                    var gloss = Color.White.WithAlpha(0.22f * col.A);
                    if (rad > 0f) Draw2D.RoundedRect(r.X + inset, r.Y + inset * 0.6f, r.W - inset * 2, gh, MathF.Max(2f, rad - inset), gloss);
                    else Draw2D.Rect(r.X + inset, r.Y + inset * 0.6f, r.W - inset * 2, gh, gloss);
                }
                if (OutlineWidth > 0f)
                {
                    var oc = DrawColor(OutlineColor);
                    if (rad > 0f) Draw2D.RoundedRectOutline(r.X, r.Y, r.W, r.H, rad, OutlineWidth * s, oc);
                    else Draw2D.RoundedRectOutline(r.X, r.Y, r.W, r.H, 0f, OutlineWidth * s, oc);
                }
                return;
            }
            case UIShape.Circle:
            {
                float rad = MathF.Min(r.W, r.H) * 0.5f;
                if (Shadow > 0 && !radial) Draw2D.Circle(c.X, c.Y + Shadow * s, rad, shadow);
                if (radial) Draw2D.Sector(c.X, c.Y, rad, MathF.Min(a0, a0 + sweep), MathF.Max(a0, a0 + sweep), col);
                else Draw2D.Circle(c.X, c.Y, rad, col);
                if (Gloss && !radial) Draw2D.Circle(c.X - rad * 0.25f, c.Y - rad * 0.3f, rad * 0.45f, Color.White.WithAlpha(0.2f * col.A));
                if (OutlineWidth > 0f) Draw2D.Ring(c.X, c.Y, rad - OutlineWidth * s, rad, 0, 360, DrawColor(OutlineColor));
                return;
            }
            case UIShape.Ring:
            {
                float outer = MathF.Min(r.W, r.H) * 0.5f;
                float inner = MathF.Max(0f, outer - RingThickness * s);
                float end = radial ? a0 + sweep : a0 + 360f;
                Draw2D.Ring(c.X, c.Y, inner, outer, MathF.Min(a0, end), MathF.Max(a0, end), col);
                return;
            }
            case UIShape.Star:
            {
                float outer = MathF.Min(r.W, r.H) * 0.5f;
                if (Shadow > 0) Draw2D.Star(c.X, c.Y + Shadow * s, outer, outer * 0.48f, RotationDegrees, shadow);
                Draw2D.Star(c.X, c.Y, outer, outer * 0.48f, RotationDegrees, col);
                return;
            }
            case UIShape.Triangle:
            {
                // Points right: the play symbol.
                Draw2D.Triangle(new Vector2(r.X, r.Y), new Vector2(r.Right, c.Y), new Vector2(r.X, r.Bottom), col);
                return;
            }
        }
    }
}
