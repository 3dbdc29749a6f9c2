// Interim: the owner's full version replaces this file.
using Floeshot.Game.Level;
using Harbex;

namespace Floeshot.Game.Flow;

public sealed class SessionController : SceneSingleton<SessionController>
{
    public event Action? SessionStarted;
    public event Action<bool>? SessionFinished;
    public event Action? SessionRevived;

    /// <summary>The level the session runs (set with the scene).</summary>
    public LevelController? _levelController;

    public int CheckInFinishCount { get; private set; }
    public int VictoryEventsSent { get; private set; }

    public void StartSession() => SessionStarted?.Invoke();

    public void CheckInFinish() => CheckInFinishCount++;

    public void FinishSession(bool completed, bool needRestart) => SessionFinished?.Invoke(completed);

    public void SentEventWhenFinishLevel() => VictoryEventsSent++;

    public void ReviveSession()
    {
        _levelController?.Revive();
        SessionRevived?.Invoke();
    }
}
