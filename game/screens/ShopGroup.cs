// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The penguin collection, opened from the main menu.</summary>
public sealed class ShopGroup : ScreenGroup
{
    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AfterFadeOutBeforeHidden;

    public void Close() => Hide(null);
}
