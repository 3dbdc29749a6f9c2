// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>The iceberg collection, opened from the main menu.</summary>
public sealed class IcebergGroup : ScreenGroup
{
    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AtHideStart;

    public void Close() => Hide(null);
}
