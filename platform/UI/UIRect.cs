using System.Numerics;

namespace Floeshot.Platform;

/// <summary>An axis-aligned rectangle in logical screen units (y down).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public static readonly RectF Screen = new(0, 0, Platform.Screen.LogicalWidth, Platform.Screen.LogicalHeight);
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);
    public Vector2 Size => new(W, H);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public RectF Inset(float d) => new(X + d, Y + d, MathF.Max(0, W - 2 * d), MathF.Max(0, H - 2 * d));
}

/// <summary>
/// Where a screen control sits inside its parent: anchors (0..1 of the parent, y down), a pivot
/// (0..1 of itself), the pivot's offset from the anchor point, and the size beyond the anchors'
/// span. The screen layer computes <see cref="Rect"/> once per frame after LateUpdate.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>A scale of its own for press feedback, multiplied with the transform's scale.</summary>
    public float FeedbackScale = 1f;

    /// <summary>The rectangle on screen (logical units), from the last layout.</summary>
    public RectF Rect { get; internal set; }
    /// <summary>Accumulated scale down the tree, from the last layout.</summary>
    public float WorldScale { get; internal set; } = 1f;
    /// <summary>Frame of the last layout that placed this rect (0 before the first).</summary>
    public long LayoutFrame { get; internal set; }

    public Vector2 Size { get => SizeDelta; set => SizeDelta = value; }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Places a fixed-size rect at an anchor point of the parent (pivot taken at the same point).</summary>
    public UIRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor; Pivot = anchor; AnchoredPosition = offset; SizeDelta = size;
        return this;
    }

    /// <summary>Computes this rect inside a parent rect; the parent's accumulated scale applies to offsets and sizes.</summary>
    internal void Compute(RectF parent, float parentScale)
    {
        float ax0 = parent.X + parent.W * AnchorMin.X, ax1 = parent.X + parent.W * AnchorMax.X;
        float ay0 = parent.Y + parent.H * AnchorMin.Y, ay1 = parent.Y + parent.H * AnchorMax.Y;
        float w = (ax1 - ax0) + SizeDelta.X * parentScale;
        float h = (ay1 - ay0) + SizeDelta.Y * parentScale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * parentScale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * parentScale;
        var ls = Transform.LocalScale;
        float k = (ls.X + ls.Y) * 0.5f * FeedbackScale;
        if (!float.IsFinite(k)) k = 1f;
        w = MathF.Max(0, w) * k; h = MathF.Max(0, h) * k;
        Rect = new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        WorldScale = parentScale * k;
        LayoutFrame = Time.FrameCount;
    }
}

/// <summary>Stacks the children of its object in a row or column and sizes itself to fit them.</summary>
public sealed class UIStack : Component
{
    public bool Vertical = true;
    public float Spacing = 12f;
    public float PaddingStart = 12f, PaddingEnd = 12f;
    /// <summary>Resize the own rect along the stacking axis to fit the children.</summary>
    public bool FitContent = true;
    /// <summary>Cross-axis placement of the children: 0 start, 0.5 centre, 1 end.</summary>
    public float CrossAlign = 0.5f;

    /// <summary>Arranges the active children (with rects) by their sizes; runs in layout before the own rect is computed.</summary>
    internal void Arrange(UIRect own)
    {
        float pos = PaddingStart;
        var ch = Transform.Children;
        int placed = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var o = ch[i].SceneObject;
            if (!o.ActiveSelf) continue;
            var r = o.GetComponent<UIRect>();
            if (r == null) continue;
            if (placed++ > 0) pos += Spacing;
            if (Vertical)
            {
                r.AnchorMin = r.AnchorMax = new Vector2(CrossAlign, 0);
                r.Pivot = new Vector2(CrossAlign, 0);
                r.AnchoredPosition = new Vector2(0, pos);
                pos += r.SizeDelta.Y;
            }
            else
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0, CrossAlign);
                r.Pivot = new Vector2(0, CrossAlign);
                r.AnchoredPosition = new Vector2(pos, 0);
                pos += r.SizeDelta.X;
            }
        }
        pos += PaddingEnd;
        if (!FitContent) return;
        if (Vertical) own.SizeDelta = new Vector2(own.SizeDelta.X, pos);
        else own.SizeDelta = new Vector2(pos, own.SizeDelta.Y);
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rect.</summary>
public sealed class UIMask : Component { }
