using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Play sessions and consecutive days of play. Start-up only needs Init to return at once;
/// the session bookkeeping around pause and resume lives in the derived parts of this class.
/// </summary>
public class DateTimeModule : Component
{
    public const string LAST_SESSION = "LastSession";
    public const string SESSION_FINISHED_EVENT = "session_finished";
    public const double SESSION_TIMEOUT_MINUTES = 30;
    public const string LAST_CONSECUTIVE_DAY = "LastConsecutiveDay";
    public const string CONSECUTIVE_DAYS = "ConscutiveDays";
    public const string CONSECUTIVE_DAYS_EVENT = "consecutive_days";

    public event Action<int>? ConsecutiveDayStarted;

    public int ConsecutiveDays => StorageModule.GetValue<int>(CONSECUTIVE_DAYS, 0);

    public virtual void Init()
    {
        if (!StorageModule.HasKey(LAST_CONSECUTIVE_DAY))
            StorageModule.SetValue(LAST_CONSECUTIVE_DAY, Clocks.Now.Date);
    }

    protected void RaiseConsecutiveDayStarted(int days) => ConsecutiveDayStarted?.Invoke(days);
}
