// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

/// <summary>A screen group shown by its class.</summary>
public sealed class OpenNewIcebergGroup : IGroupUI
{
    public override void Initialize() { }
    public override void Show(Action? onFinish) { _isActive = true; _actionInFinish = onFinish; SceneObject.SetActive(true); }
    public override void Hide(Action? onFinish) { _isActive = false; SceneObject.SetActive(false); }
    public override void Reset() { }
}
