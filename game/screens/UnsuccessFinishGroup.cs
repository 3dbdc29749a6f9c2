// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Screens;

public sealed class UnsuccessFinishGroup : IGroupUI
{
    public override void Initialize() { }
    public override void Show(Action? onFinish) { _isActive = true; onFinish?.Invoke(); }
    public override void Hide(Action? onFinish) { _isActive = false; onFinish?.Invoke(); }
    public override void Reset() { }
}
