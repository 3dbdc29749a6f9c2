// Interim: the owner's full version replaces this file.
using Floeshot.Game.Level;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

public sealed class SessionController : SceneSingleton<SessionController>
{
    public event Action? SessionStarted;
    public event Action? SessionReseted;

    /// <summary>The level controller the session drives; set up with the scene.</summary>
    public LevelController? _levelController;

    public int CheckInFinishCount { get; private set; }

    public void StartSession() => SessionStarted?.Invoke();

    public void CheckInFinish() => CheckInFinishCount++;

    /// <summary>Clears the session's golden fish and announces the reset.</summary>
    public void ResetSession()
    {
        if (MainController.HasInstance) MainController.Instance!.ScoreController?.ClearGFInSessionScore();
        SessionReseted?.Invoke();
    }

    /// <summary>Resets the session and rebuilds the current level (the iceberg switch asks for this).</summary>
    public void OnRestartSessinCalled(bool isCompeted, bool isOnlyMainGroup)
    {
        ResetSession();
        if (isCompeted || isOnlyMainGroup)
            Log.Warning("SessionController: the next level and the main menu come with the full session controller; rebuilding the current level");
        if (_levelController != null) _levelController.RestartLevel();
        else Log.Warning("SessionController: no level controller to rebuild");
    }
}
