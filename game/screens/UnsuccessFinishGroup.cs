// Interim: the owner's full version replaces this file.
using Floeshot.Game.Flow;

namespace Floeshot.Game.Screens;

/// <summary>Level failed, with a Restart button that finishes the session as lost.</summary>
public sealed class UnsuccessFinishGroup : ScreenGroup
{
    protected override float FadeOutTime => 0.1f;

    public void Restart()
    {
        if (!_isActive) return;
        Hide(null);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(false, true);
    }
}
