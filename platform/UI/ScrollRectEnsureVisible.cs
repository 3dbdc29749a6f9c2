using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Centres a scroll view on one of its items. The visible window is <see cref="maskTransform"/>
/// (found by <see cref="Reset"/> when not set). An axis whose content is not larger than the
/// view is left alone.
/// </summary>
public sealed class ScrollRectEnsureVisible : Component
{
    public UIRect? maskTransform;
    public UIScrollView? mScrollRect;
    public UIRect? mScrollTransform;
    public UIRect? mContent;
    /// <summary>Length of the glide to the item, game seconds.</summary>
    public float Duration = 0.1f;

    protected internal override void Awake() => Initialize();

    public void Initialize()
    {
        mScrollRect = GetComponent<UIScrollView>();
        mScrollTransform = GetComponent<UIRect>();
        mContent = mScrollRect?.Content;
        Reset();
    }

    public void Reset()
    {
        if (maskTransform != null) return;
        var masks = SceneObject.GetComponentsInChildren<UIMask>(true);
        if (masks.Count > 0) maskTransform = masks[0].GetComponent<UIRect>();
        maskTransform ??= mScrollTransform;
    }

    public void CenterOnItem(UIRect? target)
    {
        if (mScrollRect == null || mScrollTransform == null) Initialize();
        if (target == null || mScrollRect == null || mScrollTransform == null)
        {
            Log.Warning("ScrollRectEnsureVisible: nothing to centre on (no target or no scroll view)");
            return;
        }
        var mask = maskTransform ?? mScrollTransform;
        float s = MathF.Max(1e-4f, mScrollTransform.WorldScale);
        var d = (mask.Rect.Center - target.Rect.Center) / s;
        var range = mScrollRect.Range;
        var shift = new Vector2(
            mScrollRect.Horizontal && range.X > 0.5f ? d.X / range.X : 0f,
            mScrollRect.Vertical && range.Y > 0.5f ? d.Y / range.Y : 0f);
        // Offsets grow to the right and down while normalized positions grow into the content.
        var next = mScrollRect.NormalizedPosition - shift;
        if (mScrollRect.Movement != UIScrollMovement.Unrestricted)
            next = new Vector2(Math.Clamp(next.X, 0f, 1f), Math.Clamp(next.Y, 0f, 1f));
        Tweens.KillAll(mScrollRect);
        mScrollRect.StopMovement();
        mScrollRect.TweenNormalizedPosition(next, Duration);
    }
}
