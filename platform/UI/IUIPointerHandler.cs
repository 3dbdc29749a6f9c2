namespace Floeshot.Platform;

/// <summary>A control that reacts to presses (the first one up the tree from the hit picture gets them).</summary>
public interface IUIPointerHandler
{
    bool IsInteractable { get; }
    void OnPointerDown(in UIPointer p);
    /// <summary>The press ended; <paramref name="inside"/> tells whether it ended over this control.</summary>
    void OnPointerUp(in UIPointer p, bool inside);
    void OnPointerClick(in UIPointer p);
}
