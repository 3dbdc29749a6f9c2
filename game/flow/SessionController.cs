// Interim: the owner's full version replaces this file.
using Floeshot.Game.Screens;
using Harbex;

namespace Floeshot.Game.Flow;

public sealed class SessionController : SceneSingleton<SessionController>
{
    public event Action? SessionStarted;

    public void StartSession() => SessionStarted?.Invoke();

    /// <summary>With no bonus configured a finished level goes straight to the level-complete screen.</summary>
    public void CheckInFinish()
    {
        if (UIController.HasInstance) UIController.Instance!.ShowGroupOnly(typeof(SuccessFinishGroup));
    }
}
