// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The bonus screen of every third level; closing it runs the step it was shown with.</summary>
public sealed class WheelGroup : ScreenGroup
{
    protected override FinishTiming Finish => FinishTiming.AfterFadeOut;

    public void Close() => Hide(null);
}
