namespace Floeshot.Platform;

/// <summary>A control that takes drags (scroll views, sliders); it wins the press once the pointer has moved far enough.</summary>
public interface IUIDragHandler
{
    bool IsInteractable { get; }
    void OnBeginDrag(in UIPointer p);
    void OnDrag(in UIPointer p);
    void OnEndDrag(in UIPointer p);
}
