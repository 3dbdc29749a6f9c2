using System.Numerics;

namespace Floeshot.Platform;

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
