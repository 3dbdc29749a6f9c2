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

    /// <summary>Completed levels whose number (0-based) reports a milestone to the attribution service.</summary>
    static readonly int[] AttributionLevels = { 8, 13, 18, 23, 28, 48, 78, 98, 118, 148 };

    public event Action? SessionStarted;
    public event Action<bool>? SessionFinished;
    public event Action? SessionReseted;
    public event Action? SessionRevived;

    // The level, the weather and the score are optional: a scene that only shows the finish
    // screens (a test) or one level (a showcase) has a session without some of them, and each
    // use skips what is not there.
    internal LevelController? _levelController;
    internal IcebergController[] _icebergs = Array.Empty<IcebergController>();
    internal LevelAsset[] _levels = Array.Empty<LevelAsset>();
    internal WeatherController? _weatherController;

    /// <summary>The main controller's, taken at <see cref="Initialize"/>; none without one (an error then).</summary>
    ScoreController? _scoreController;
    int _lvlNumber;
    bool _subscribed;
    // The level won and not yet left (its bonus and level-complete screens), or -1; and whether
    // its finish was already reported. Any write of the store in between stores its completion
    // with its fish, so a quit there never lets a replay pay the level twice.
    int _wonLevel = -1;
    bool _wonReported;
    // At quit the provider lets go of its services before the store's last write reports a won
    // level; the analytics object itself still sends then.
    AnalyticsProvider? _analyticsAtQuit;

    public int LvlNumber => _lvlNumber;

    public void Initialize()
    {
        _scoreController = MainController.CurrentScore;
        _analyticsAtQuit = ServiceProvider.Analytics;
        if (_scoreController == null) Log.Error("SessionController: no score controller; starting at level 1.");
        _lvlNumber = _scoreController?.Level.Value ?? 0;
        if (_lvlNumber < 0)
        {
            Log.Error($"SessionController: stored level {_lvlNumber} is out of range; using level 1.");
            SetLevel(0); // the store too, or the same error greets every launch
        }
        MendIsland();
        ReportOwedFinish();

        _levelController?.Initialize();
        if (!_subscribed)
        {
            _subscribed = true;
            CameraController.OpenIceberg += OnOpenIceberg;
            StorageModule.Saving += OnStoreSaving;
            StorageModule.Saved += OnStoreSaved;
        }
        for (int i = 0; i < _icebergs.Length; i++)
        {
            var iceberg = _icebergs[i];
            if (!iceberg.Alive()) continue;
            bool open = Stored.Has(GlobalConstants.UnlockedIcebergKey(iceberg.ID));
            iceberg.Initialize(open);
        }
        GeneratNewLvl();
        _weatherController?.Initialize();
    }

    protected override void OnDestroy()
    {
        // The camera's event is class-wide: a reloaded scene must not reach this dead controller.
        if (_subscribed)
        {
            CameraController.OpenIceberg -= OnOpenIceberg;
            StorageModule.Saving -= OnStoreSaving;
            StorageModule.Saved -= OnStoreSaved;
        }
        _subscribed = false;
        base.OnDestroy();
    }

    // An island that does not exist becomes the first one, in the store too, or every level
    // build would meet it again.
    void MendIsland()
    {
        if (_icebergs.Length == 0 || !StorageModule.IsInitialized) return;
        int island = StorageModule.GetValue(GlobalConstants.ActiveIcebergId, 0);
        if (island >= 0 && island < _icebergs.Length) return;
        Log.Error($"SessionController: stored island {island} does not exist; using the first island.");
        StorageModule.SetValue(GlobalConstants.ActiveIcebergId, 0);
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
        // The build freed the last level's pieces and made this one's: handed back before play.
        ProcessMemory.GiveBackWhenIdle();
    }

    /// <summary>The session has no per-frame work; the main controller's frame reaches it here.</summary>
    public void ManualUpdate() { }

    public void SetLevel(int level)
    {
        _wonLevel = -1; // a jump of the debug panel replaces a level won but not yet left
        _lvlNumber = level;
        if (_scoreController != null) _scoreController.Level.Value = level;
        Stored.Set(GlobalConstants.\u0421urrentLvl, level);
    }

    public void StartSession()
    {
        if (!Stored.Has(GlobalConstants.SentEventStart1Lvl) && _lvlNumber == 0)
        {
            ServiceProvider.Analytics?.SendEvent("Started_Level_1", null);
            Stored.Set(GlobalConstants.SentEventStart1Lvl, 1);
        }
        ServiceProvider.Analytics?.SendEvent("Level_started", "level_id", Text(_lvlNumber + 1));
        Harness.Add("levelsStarted");
        ProcessMemory.CancelGiveBack();
        _levelController?.StartSession();
        Ui?.ShowGroup(typeof(SessionScoreGroup));
        SessionStarted?.Invoke();
    }

    public void FinishSession(bool completed, bool needRestart)
    {
        if (completed)
        {
            // A finish that did not come through the level's end (the debug panel, a test) is won here.
            if (_wonLevel != _lvlNumber) { _wonLevel = _lvlNumber; _wonReported = false; }
            _lvlNumber += 1;
            _scoreController?.IncreaseLvl();
            Harness.Add("levelsCompleted");
        }
        else
        {
            ClearRun();
            Harness.Add("levelsLost");
        }
        SessionFinished?.Invoke(completed);
        // Written now, not only at pause, focus and quit, and before the next level is built so
        // a process killed during the build keeps the level just completed. The finish is
        // reported once it is stored (or once storing it failed), never before.
        var store = StorageModule.HasInstance ? StorageModule.Instance : null;
        bool stored = store != null && store.Persist();
        if (completed)
        {
            ReportWonLevel();
            _wonLevel = -1;
            // The report is out: written again, or a kill before the next write would have the
            // next start send it a second time. At the next frame: this one has just flushed the
            // store once and builds the next level.
            if (stored) store!.PersistNextFrame();
        }
        if (needRestart)
        {
            if (completed) _weatherController?.SetRandomPreset();
            OnRestartSessinCalled(completed, true);
        }
    }

    /// <summary>
    /// The player left the level from the pause screen: its run is cleared as after a loss and it
    /// is built again behind the main menu, without the loss's counting.
    /// </summary>
    public void LeaveSession()
    {
        ClearRun();
        Harness.Add("levelsLeft");
        SessionFinished?.Invoke(false);
        if (StorageModule.HasInstance) StorageModule.Instance!.Persist();
        OnRestartSessinCalled(false, true);
    }

    void ClearRun()
    {
        if (_scoreController == null) return;
        _scoreController.SessionScore.Value = 0;
        _scoreController.ClearGFInSessionScore();
    }

    void OnStoreSaving()
    {
        if (_wonLevel < 0 || !StorageModule.IsInitialized) return;
        StorageModule.SetValue(GlobalConstants.\u0421urrentLvl, _wonLevel + 1);
        if (!_wonReported) StorageModule.SetValue(GlobalConstants.FinishedLvlToReport, _wonLevel + 1);
    }

    void OnStoreSaved() => ReportWonLevel();

    void ReportWonLevel()
    {
        if (_wonLevel < 0 || _wonReported) return;
        _wonReported = true;
        SentEventFinishLvl(_wonLevel);
        if (StorageModule.IsInitialized && StorageModule.HasKey(GlobalConstants.FinishedLvlToReport)) StorageModule.SetValue(GlobalConstants.FinishedLvlToReport, 0);
    }

    // A completion stored by a run that ended before it could report it.
    void ReportOwedFinish()
    {
        if (!StorageModule.IsInitialized) return;
        int owed = StorageModule.GetValue(GlobalConstants.FinishedLvlToReport, 0);
        if (owed <= 0) return;
        SentEventFinishLvl(owed - 1);
        StorageModule.SetValue(GlobalConstants.FinishedLvlToReport, 0);
    }

    /// <summary>The finish events of the completed level with this (0-based) number.</summary>
    void SentEventFinishLvl(int level)
    {
        var analytics = ServiceProvider.Analytics ?? _analyticsAtQuit;
        if (Array.IndexOf(AttributionLevels, level) >= 0)
            analytics?.SendEventToAttribution("reach level " + Text(level + 2));
        analytics?.SendEvent("Finished_Level", "Finished_Level", level + 1);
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
        if (_wonLevel != _lvlNumber) { _wonLevel = _lvlNumber; _wonReported = false; }
        var ui = Ui;
        if ((_lvlNumber + 1) % 3 == 0)
        {
            int bonus = RemoteConfigDataController.HasInstance ? RemoteConfigDataController.Instance!.GetBonusType() : 0;
            switch (bonus)
            {
                case 2:
                    if (ui != null)
                    {
                        ui.ShowGroupWithFinishAction<WheelGroup>(ShowLevelComplete);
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
        else if (_levelController != null)
        {
            _levelController.RestartLevel();
            ProcessMemory.GiveBackWhenIdle();
        }
    }

    /// <summary>
    /// Leaves whatever was going on (a level in play, an end or bonus screen and what it would
    /// lead on to) for the main menu, with the stored level built behind it: the run is dropped,
    /// not finished, so the level played next is the one stored.
    /// </summary>
    public void RestartAtMenu()
    {
        if (_scoreController != null)
        {
            _scoreController.SessionScore.Value = 0;
            _scoreController.ClearGFInSessionScore();
        }
        Ui?.CloseAll();
        ResetSession();
        Ui?.ShowGroupOnly(typeof(MainMenuGroup));
        GeneratNewLvl();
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

    // The screens, when the scene has them.
    static UIController? Ui => UIController.HasInstance ? UIController.Instance : null;

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
