namespace Floeshot.Platform;

/// <summary>
/// Something a screen draws: a picture, a label, an effect. The layout fills in where it is and
/// how opaque its groups make it; drawing happens only in the screen render pass.
/// </summary>
public abstract class UIGraphic : Component
{
    /// <summary>The control's own colour (its alpha multiplies with the groups above it).</summary>
    public Color Color = Color.White;
    /// <summary>A second colour multiplied in by the control that owns this picture (press and disabled looks).</summary>
    public Color Tint = Color.White;
    /// <summary>0..1: how far the colour is washed to grey (the disabled look).</summary>
    public float Grey;
    /// <summary>Whether the pointer can hit this graphic (and so be blocked by it).</summary>
    public bool RaycastTarget = true;
    /// <summary>
    /// A full-screen backdrop of a screen that hides what it lies over: while it is drawn at full
    /// opacity over the whole screen, everything beneath it (the 3D world and the screens below) is
    /// drawn once into a kept picture and shown from it, instead of being drawn again every frame.
    /// </summary>
    public bool FreezesBelow;

    /// <summary>Where the last layout put it (its own rect, or its parent's when it has none).</summary>
    public RectF Rect { get; internal set; }
    public float WorldScale { get; internal set; } = 1f;
    /// <summary>Product of the group alphas above it, from the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;
    /// <summary>All groups above it let it react to the pointer.</summary>
    public bool GroupInteractable { get; internal set; } = true;
    /// <summary>All groups above it let the pointer hit it.</summary>
    public bool GroupBlocksInput { get; internal set; } = true;
    /// <summary>True when the last layout placed it in the draw list.</summary>
    public bool IsDrawn { get; internal set; }
    internal RectF Clip;
    internal bool HasClip;
    internal int Order, Seq;

    /// <summary>The colour to draw with: own colour × tint, greyed, with the group alpha applied.</summary>
    public Color DrawColor(Color c)
    {
        c *= Tint;
        if (Grey > 0f)
        {
            float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            float g = Math.Clamp(Grey, 0f, 1f);
            c = new Color(c.R + (l - c.R) * g, c.G + (l - c.G) * g, c.B + (l - c.B) * g, c.A);
        }
        return c.WithAlpha(c.A * GroupAlpha);
    }

    /// <summary>Whether a logical point hits this graphic (inside its rect and its clip).</summary>
    public virtual bool Hits(System.Numerics.Vector2 p) => Rect.Contains(p) && (!HasClip || Clip.Contains(p));

    /// <summary>
    /// How far (logical units) its drawing may reach beyond its rect; a graphic whose rect, grown
    /// by this, lies wholly outside its clip is not drawn at all (a list's rows scrolled out of
    /// sight). Infinite, the default, for one that may draw anywhere: it is always drawn.
    /// </summary>
    protected internal virtual float Overhang => float.PositiveInfinity;

    /// <summary>Whether anything it draws can show inside its clip.</summary>
    internal bool MayShowInClip()
    {
        if (!HasClip) return true;
        float m = Overhang;
        if (float.IsPositiveInfinity(m)) return true;
        var r = Rect;
        return r.X - m < Clip.Right && r.Right + m > Clip.X && r.Y - m < Clip.Bottom && r.Bottom + m > Clip.Y;
    }

    /// <summary>Draws it; called only inside the screen render pass of a window.</summary>
    protected internal abstract void Draw();
}
