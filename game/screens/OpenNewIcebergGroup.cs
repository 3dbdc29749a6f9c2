// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The bonus chest's screen; closing it runs the step it was shown with.</summary>
public sealed class OpenNewIcebergGroup : ScreenGroup
{
    protected override FinishTiming Finish => FinishTiming.AfterFadeOut;

    public void Close() => Hide(null);
}
