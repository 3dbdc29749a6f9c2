using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Rewarded videos: keeps one loaded in the background, retries failed loads with a growing wait,
/// announces availability changes, stops game time while a video is open and reports each step.
/// The base is bound to no ad network: it never becomes initialised and never reports a video
/// available; a show request is answered at once with "no reward".
/// </summary>
public class AdsProvider : Component
{
    public event Action<bool>? RVAvailabilityChanged;
    public event Action? AdsOpened;
    public event Action? AdsClosed;
    /// <summary>The pending show's result callbacks; emptied each time it is raised.</summary>
    event Action<bool>? RVClosed;

    readonly Queue<Action> _actionQueue = new();
    protected bool _rewardReceived;
    protected bool _previousRVAvailable;
    protected float _lastRVRequestTime;
    protected bool _isInitialized;
    protected bool _rvIsReady;
    protected readonly BackoffTimer _rvBackoffTimer = new(2f, 2f, 60f);
    protected bool _rvRetryIsRunning;
    protected float _timeScaleWhenAdsOpened;
    bool _timeStopped;
    public float rvRefetchTime = 90f;

    public bool IsInitialized => _isInitialized;
    public bool RVAvailable => _isInitialized && InternetChecker.InternetAvailable && _rvIsReady;
    public int QueuedActions => _actionQueue.Count;

    public virtual void OptInPersonalizedAds() { }
    public virtual void OptOutPersonalizedAds() { }

    public void Init() => InitAds();

    protected virtual void InitAds() => Log.Warning("AdsProvider: no ad network is bound to " + GetType().Name);
    protected virtual void OnAdsInitialized(string adUnit) => Log.Warning("AdsProvider: ads initialised without an ad network (" + adUnit + ")");
    public virtual void SetAdUnitsId(string rv) { }
    protected virtual void InitRewardedVideo() { }
    protected virtual void RequestRewardedVideo() { }
    /// <summary>A video of the bound network is on screen now (none without a network).</summary>
    protected virtual bool VideoOnScreen => false;

    /// <summary>Plays a video; onClosed is called once with whether the reward was earned.</summary>
    public virtual void ShowRV(string placement, Action<bool>? onClosed, string? rewardType = null, int? rewardAmount = null)
    {
        // Nothing can be shown: answer at once so the caller never waits.
        onClosed?.Invoke(false);
    }

    protected void SubscribeOnce(Action<bool>? onClosed)
    {
        if (onClosed == null) return;
        RVClosed -= onClosed;
        RVClosed += onClosed;
    }

    /// <summary>Calls every waiting callback with the result, then forgets them.</summary>
    protected void InvokeRVClosed(bool value)
    {
        var callbacks = RVClosed;
        RVClosed = null;
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception ex) { Log.Exception("AdsProvider: a video result callback threw: ", ex); }
        }
    }

    protected void AddToActionQueue(Action a) => _actionQueue.Enqueue(a);

    protected override void Update()
    {
        if (!_isInitialized) return;
        bool available = RVAvailable;
        if (available != _previousRVAvailable)
        {
            _previousRVAvailable = available;
            RVAvailabilityChanged?.Invoke(available);
        }
        // No refetch while a video is on screen: the pending one must stay.
        if (!available && !VideoOnScreen && InternetChecker.InternetAvailable && (float)Time.RealTime - _lastRVRequestTime > rvRefetchTime)
        {
            Log.Warning("RV Refetch from Update!");
            RequestRewardedVideo();
        }
        if (_actionQueue.Count > 0)
        {
            var action = _actionQueue.Dequeue();
            try { action(); }
            catch (Exception ex) { Log.Exception("AdsProvider: a queued ad reaction threw: ", ex); }
        }
    }

    protected void OnAdsOpened()
    {
        // Saved once per open, restored once per close.
        if (!_timeStopped)
        {
            _timeStopped = true;
            _timeScaleWhenAdsOpened = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        AdsOpened?.Invoke();
    }

    protected void OnAdsClosed()
    {
        if (_timeStopped)
        {
            _timeStopped = false;
            Time.TimeScale = _timeScaleWhenAdsOpened;
        }
        AdsClosed?.Invoke();
    }

    protected void OnRVFailedToLoad(string adUnitId, string errorCode) => StartRoutine(RetryAfterFailure(errorCode));

    IEnumerator RetryAfterFailure(string errorCode)
    {
        Log.Warning("RV Failed To Load, error code: " + errorCode);
        _rvIsReady = false;
        if (_rvRetryIsRunning) yield break;
        _rvRetryIsRunning = true;
        yield return new WaitForSeconds(_rvBackoffTimer.GetSecondsAndIncrease());
        _rvRetryIsRunning = false;
        RequestRewardedVideo();
    }

    protected void SendButtonClick(string placement, bool wasAvailable, string? rewardType, int? rewardAmount)
    {
        var p = new Dictionary<string, object> { ["placement"] = placement, ["rv_was_available"] = wasAvailable ? "True" : "False" };
        if (rewardType != null) p["reward_type"] = rewardType;
        if (rewardAmount.HasValue) p["reward_amount"] = rewardAmount.Value;
        ServiceProvider.Analytics?.SendEvent(GlobalConstants.RVButtonClick, p);
    }
}
