// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>Where sessions start and finish.</summary>
public sealed class SessionController : SceneSingleton<SessionController>
{
    public event Action? SessionStarted;

    public void StartSession() => SessionStarted?.Invoke();
}
