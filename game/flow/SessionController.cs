// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game.Flow;

public sealed class SessionController : SceneSingleton<SessionController>
{
    public event Action? SessionStarted;

    public int CheckInFinishCount { get; private set; }

    public void StartSession() => SessionStarted?.Invoke();

    public void CheckInFinish() => CheckInFinishCount++;
}
