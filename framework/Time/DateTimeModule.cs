using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Measures play sessions across pauses and restarts (a session ends after 30 minutes without
/// activity), reports each finished one, and counts consecutive days of play.
/// </summary>
public class DateTimeModule : Component
{
    public const string LAST_SESSION = GlobalConstants.LastSession;
    public const string SESSION_FINISHED_EVENT = "session_finished";
    public const double SESSION_TIMEOUT_MINUTES = SessionClock.SessionTimeoutMinutes;
    public const string LAST_CONSECUTIVE_DAY = GlobalConstants.LastConsecutiveDay;
    public const string CONSECUTIVE_DAYS = GlobalConstants.ConscutiveDays;
    public const string CONSECUTIVE_DAYS_EVENT = "consecutive_days";

    static DateTimeModule()
    {
        // The session record is stored whole, as a "session" value of the save file.
        StorageModule.RegisterValueType<SessionContainer>("session");
    }

    SessionContainer _currentSession = new();
    bool _initialized;

    public event Action<int>? ConsecutiveDayStarted;

    public int ConsecutiveDays => StorageModule.GetValue<int>(CONSECUTIVE_DAYS, 0);

    /// <summary>The session in progress.</summary>
    public SessionContainer CurrentSession => _currentSession;

    public virtual void Init()
    {
        _initialized = true;
        var stored = StorageModule.HasKey(LAST_SESSION) ? StorageModule.GetValue<SessionContainer>(LAST_SESSION) : null;
        _currentSession = stored ?? new SessionContainer(Clocks.UtcNow);
        // A record that could not be read (its error is logged) is replaced, so the launch resume
        // finds the new session instead of failing on the same record again.
        if (stored == null && StorageModule.HasKey(LAST_SESSION)) StorageModule.SetValue(LAST_SESSION, _currentSession);
        if (!StorageModule.HasKey(LAST_CONSECUTIVE_DAY))
            StorageModule.SetValue(LAST_CONSECUTIVE_DAY, Clocks.Now.Date);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_initialized) return;
        if (paused) SaveLastInteractionTime();
        else HandlePreviousSession();
    }

    protected override void OnApplicationQuit()
    {
        if (_initialized) SaveLastInteractionTime();
    }

    void SaveLastInteractionTime()
    {
        _currentSession.LastActivityTimeUTC = Clocks.UtcNow;
        _currentSession.TimeZoneID = Clocks.Current.LocalZone.Id;
        StorageModule.SetValue(LAST_SESSION, _currentSession);
    }

    void HandlePreviousSession()
    {
        if (!StorageModule.HasKey(LAST_SESSION)) return;
        var previous = StorageModule.GetValue<SessionContainer>(LAST_SESSION);
        if (previous == null) return;
        var now = Clocks.UtcNow;
        if (!SessionClock.IsFinished(previous, now)) return;
        try
        {
            var (hour, minutes) = SessionClock.Report(previous);
            ServiceProvider.Analytics?.SendEvent(SESSION_FINISHED_EVENT, new Dictionary<string, object>(2)
            {
                ["session_start_local_time"] = hour,
                ["session_duration_minutes"] = minutes,
            });
        }
        catch (Exception ex)
        {
            Log.Error("DateTimeModule.HandlePreviousSession: " + ex.Message);
        }
        CheckConsecutiveDays();
        _currentSession = new SessionContainer(now);
        // Stored at once: a run that ends without a pause or a quit (killed, crashed) must not
        // report the finished session a second time at the next start.
        StorageModule.SetValue(LAST_SESSION, _currentSession);
    }

    protected void RaiseConsecutiveDayStarted(int days) => ConsecutiveDayStarted?.Invoke(days);

    void CheckConsecutiveDays()
    {
        var last = StorageModule.HasKey(LAST_CONSECUTIVE_DAY) ? StorageModule.GetValue<DateTime>(LAST_CONSECUTIVE_DAY) : DateTime.MinValue;
        var today = Clocks.Now.Date;
        switch (SessionClock.CompareDays(last, today))
        {
            case SessionClock.DayStep.SameDay:
                return;
            case SessionClock.DayStep.Broken:
                StorageModule.SetValue(CONSECUTIVE_DAYS, 0);
                break;
            case SessionClock.DayStep.Continued:
                int n = StorageModule.GetValue<int>(CONSECUTIVE_DAYS) + 1;
                StorageModule.SetValue(CONSECUTIVE_DAYS, n);
                ServiceProvider.Analytics?.SendEvent(CONSECUTIVE_DAYS_EVENT, "days", n);
                RaiseConsecutiveDayStarted(n);
                break;
        }
        StorageModule.SetValue(LAST_CONSECUTIVE_DAY, today);
    }
}
