using System.Globalization;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// Where sessions (one attempt at one level) start, finish, are revived and reset. Holds the level
/// being played, picks its asset, raises and stores the level after a win, chooses the screen that
/// follows a finished level, and sends the level events.
/// </summary>
public sealed class SessionController : SceneSingleton<SessionController>
{
    public const string SentEventStart1LvlKey = "SentEventStart1Lvl";

    /// <summary>Completed levels whose number (0-based) reports a milestone to the attribution service.</summary>
    static readonly int[] AttributionLevels = { 8, 13, 18, 23, 28, 48, 78, 98, 118, 148 };

    public event Action? SessionStarted;
    public event Action<bool>? SessionFinished;
    public event Action? SessionReseted;
    public event Action? SessionRevived;

    internal LevelController? _levelController;
    internal IcebergController[] _icebergs = Array.Empty<IcebergController>();
    internal LevelAsset[] _levels = Array.Empty<LevelAsset>();
    internal WeatherController? _weatherController;

    ScoreController? _scoreController;
    int _lvlNumber;
    bool _subscribed;

    public int LvlNumber => _lvlNumber;

    public void Initialize()
    {
        _scoreController = MainController.CurrentScore;
        if (_scoreController == null) Log.Error("SessionController: no score controller; starting at level 1.");
        _lvlNumber = _scoreController?.Level.Value ?? 0;
        if (_lvlNumber < 0)
        {
            Log.Error($"SessionController: stored level {_lvlNumber} is out of range; using level 1.");
            SetLevel(0); // the store too, or the same error greets every launch
        }

        _levelController?.Initialize();
        if (!_subscribed)
        {
            _subscribed = true;
            CameraController.OpenIceberg += OnOpenIceberg;
        }
        for (int i = 0; i < _icebergs.Length; i++)
        {
            var iceberg = _icebergs[i];
            if (!iceberg.Alive()) continue;
            bool open = StorageModule.IsInitialized && StorageModule.HasKey(IcebergController.UnlockedKey(iceberg.ID));
            iceberg.Initialize(open);
        }
        GeneratNewLvl();
        _weatherController?.Initialize();
    }

    protected override void OnDestroy()
    {
        // The camera's event is class-wide: a reloaded scene must not reach this dead controller.
        if (_subscribed) CameraController.OpenIceberg -= OnOpenIceberg;
        _subscribed = false;
        base.OnDestroy();
    }

    public void GeneratNewLvl()
    {
        if (_levels.Length == 0 || _levelController == null)
        {
            Log.Error("SessionController: no level assets or no level controller; no level can be built.");
            return;
        }
        var asset = _lvlNumber < _levels.Length ? _levels[_lvlNumber] : _levels[0];
        _levelController.InitializeLvl(asset, _lvlNumber);
    }

    /// <summary>The session has no per-frame work; the main controller's frame reaches it here.</summary>
    public void ManualUpdate() { }

    public void SetLevel(int level)
    {
        _lvlNumber = level;
        if (_scoreController != null) _scoreController.Level.Value = level;
        if (StorageModule.IsInitialized) StorageModule.SetValue(GlobalConstants.\u0421urrentLvl, level);
    }

    public void StartSession()
    {
        if (StorageModule.IsInitialized && !StorageModule.HasKey(SentEventStart1LvlKey) && _lvlNumber == 0)
        {
            ServiceProvider.Analytics?.SendEvent("Started_Level_1", null);
            StorageModule.SetValue(SentEventStart1LvlKey, 1);
        }
        ServiceProvider.Analytics?.SendEvent("Level_started", "level_id", Text(_lvlNumber + 1));
        Harness.Add("levelsStarted");
        _levelController?.StartSession();
        Ui?.ShowGroup(typeof(SessionScoreGroup));
        SessionStarted?.Invoke();
    }

    public void FinishSession(bool completed, bool needRestart)
    {
        if (completed)
        {
            SentEventFinishLvl();
            _lvlNumber += 1;
            _scoreController?.IncreaseLvl();
            Harness.Add("levelsCompleted");
        }
        else
        {
            if (_scoreController != null)
            {
                _scoreController.SessionScore.Value = 0;
                _scoreController.ClearGFInSessionScore();
            }
            Harness.Add("levelsLost");
        }
        SessionFinished?.Invoke(completed);
        // Written now, not only at pause, focus and quit, and before the next level is built so
        // a process killed during the build keeps the level just completed.
        if (StorageModule.HasInstance) StorageModule.Instance!.Persist();
        if (needRestart)
        {
            if (completed) _weatherController?.SetRandomPreset();
            OnRestartSessinCalled(completed, true);
        }
    }

    void SentEventFinishLvl()
    {
        var analytics = ServiceProvider.Analytics;
        if (Array.IndexOf(AttributionLevels, _lvlNumber) >= 0)
            analytics?.SendEventToAttribution("reach level " + Text(_lvlNumber + 2));
        analytics?.SendEvent("Finished_Level", "Finished_Level", _lvlNumber + 1);
    }

    public void SentEventWhenFinishLevel()
    {
        var payload = new Dictionary<string, object>
        {
            ["level_id"] = Text(_lvlNumber + 1),
            ["total_platforms"] = Text(_levelController?.GetCountPlatformsInLevel() ?? 0),
        };
        ServiceProvider.Analytics?.SendEvent("Level_victory", payload);
    }

    /// <summary>After every third level the configured bonus, otherwise the level-complete screen.</summary>
    public void CheckInFinish()
    {
        var ui = Ui;
        if ((_lvlNumber + 1) % 3 == 0)
        {
            int bonus = RemoteConfigDataController.HasInstance ? RemoteConfigDataController.Instance!.GetBonusType() : 0;
            switch (bonus)
            {
                case 2:
                    if (ui != null)
                    {
                        ui.ShowGroupWithFinishAction(typeof(WheelGroup), ShowLevelComplete);
                        return;
                    }
                    break;
                case 1:
                    int island = CameraController.IndexCurrentIsland;
                    if (island >= 0 && island < _icebergs.Length && _icebergs[island].Alive())
                    {
                        _icebergs[island].ChestMove();
                        return;
                    }
                    Log.Error($"SessionController: no iceberg {island} for the chest bonus; showing the level-complete screen.");
                    break;
                case 0:
                    break;
                default:
                    // Only 0, 1 and 2 are bonus kinds; anything else must still lead on.
                    Log.Warning($"SessionController: bonus type {bonus} is unknown; showing the level-complete screen.");
                    break;
            }
        }
        ShowLevelComplete();
    }

    static void ShowLevelComplete() => Ui?.ShowGroupOnly(typeof(SuccessFinishGroup));

    public void ResetSession()
    {
        if (_scoreController != null) _scoreController.GoldenFishInSession.Value = 0;
        SessionReseted?.Invoke();
    }

    public void ReviveSession()
    {
        _levelController?.Revive();
        Ui?.ShowGroup(typeof(SessionScoreGroup));
        SessionRevived?.Invoke();
    }

    public void OnRestartSessinCalled(bool isCompeted, bool isOnlyMainGroup)
    {
        ResetSession();
        if (isOnlyMainGroup) Ui?.ShowGroupOnly(typeof(MainMenuGroup));
        if (isCompeted) GeneratNewLvl();
        else if (_levelController != null) _levelController.RestartLevel();
    }

    public void OnOpenIceberg(int indexIceberg)
    {
        if (indexIceberg < 0 || indexIceberg >= _icebergs.Length || !_icebergs[indexIceberg].Alive())
        {
            Log.Error($"SessionController: no iceberg {indexIceberg} to open.");
            return;
        }
        _icebergs[indexIceberg].OpenIceberg();
    }

    static UIController? Ui => UIController.HasInstance ? UIController.Instance : null;

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
