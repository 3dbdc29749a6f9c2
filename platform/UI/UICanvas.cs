namespace Floeshot.Platform;

/// <summary>
/// A drawing layer. On a root object it starts a screen tree filling the 540 × 960 canvas; on a
/// nested object it is the layer a screen switches on and off (disabled, nothing below it draws
/// or takes the pointer) and, with <see cref="OverrideSorting"/>, draws at its own order.
/// Layers draw in ascending <see cref="SortingOrder"/>; within a layer, in tree order.
/// </summary>
public sealed class UICanvas : Component
{
    public int SortingOrder;
    /// <summary>For nested layers: draw at <see cref="SortingOrder"/> instead of the parent's.</summary>
    public bool OverrideSorting;

    internal int RegisterIndex;

    protected internal override void OnEnable() => UISystem.Register(this);
    protected internal override void OnDisable() => UISystem.Unregister(this);
    protected internal override void OnDestroy() => UISystem.Unregister(this);

    /// <summary>True for the top of a screen tree (no layer above it).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() != null) return false;
            return true;
        }
    }
}
