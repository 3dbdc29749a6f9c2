using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Rewarded videos. The base is bound to no ad network: it never becomes initialised and never
/// reports a video available; a show request is answered at once with "no reward".
/// </summary>
public class AdsProvider : Component
{
    public event Action<bool>? RVAvailabilityChanged;
    public event Action? AdsOpened;
    public event Action? AdsClosed;

    protected bool _isInitialized;
    protected bool _rvIsReady;
    protected bool _previousRVAvailable;
    public float rvRefetchTime = 90f;

    public bool IsInitialized => _isInitialized;

    public bool RVAvailable => _isInitialized && InternetChecker.InternetAvailable && _rvIsReady;

    public virtual void OptInPersonalizedAds() { }
    public virtual void OptOutPersonalizedAds() { }

    public void Init() => InitAds();

    protected virtual void InitAds() => Log.Warning("AdsProvider: no ad network is bound to " + GetType().Name);

    protected virtual void OnAdsInitialized(string adUnit) => Log.Warning("AdsProvider: ads initialised without an ad network (" + adUnit + ")");

    public virtual void SetAdUnitsId(string rv) { }

    protected virtual void InitRewardedVideo() { }

    /// <summary>Plays a video; onClosed is called once with whether the reward was earned.</summary>
    public virtual void ShowRV(string placement, Action<bool>? onClosed, string? rewardType = null, int? rewardAmount = null)
    {
        // Nothing can be shown: answer at once so the caller never waits.
        onClosed?.Invoke(false);
    }

    protected virtual void RequestRewardedVideo() { }

    protected void RaiseRVAvailabilityChanged(bool available) => RVAvailabilityChanged?.Invoke(available);
    protected void RaiseAdsOpened() => AdsOpened?.Invoke();
    protected void RaiseAdsClosed() => AdsClosed?.Invoke();
}
