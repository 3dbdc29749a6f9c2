namespace Floeshot.Platform;

/// <summary>Waits while any tween plays on a target. Reusable: set the target before each yield.</summary>
public sealed class WaitWhileTweening : IWait
{
    public object? Target { get; set; }
    public bool KeepWaiting => Tweens.IsTweening(Target);
}
