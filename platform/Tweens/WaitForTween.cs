namespace Floeshot.Platform;

/// <summary>
/// Waits while a tween plays, until it completes or is killed. Reusable: set the tween before
/// each yield. A <see cref="Tween"/> yielded directly waits the same, but is boxed each time.
/// </summary>
public sealed class WaitForTween : IWait
{
    public Tween Tween { get; set; }
    public bool KeepWaiting => Tween.IsActive;
}
