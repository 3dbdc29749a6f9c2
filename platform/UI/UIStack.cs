using System.Numerics;

namespace Floeshot.Platform;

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
