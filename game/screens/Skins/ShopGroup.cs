// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The skin shop: shown by activating its object; its finish action runs when the fade-out ends.</summary>
public sealed class ShopGroup : ScreenGroup
{
    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AfterFadeOutBeforeHidden;
}
