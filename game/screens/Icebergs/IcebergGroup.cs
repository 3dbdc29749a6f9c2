// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The iceberg collection: shown by activating its object; its finish action runs when a hide starts.</summary>
public sealed class IcebergGroup : ScreenGroup
{
    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AtHideStart;
}
