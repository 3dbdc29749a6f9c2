/*
 * Ties the network's static events to the base provider's cycle of request, load, show, close and
 * next request. Init leads through NetworkInitialized to the wiring and the first request, so
 * SetAdUnitsId has to come before it. Most reactions go through the base's queue, which runs one
 * per Update in order; failures and the shown analytics event are handled at once.
 */
using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>The provider bound to the ad network through <see cref="AdNetworkManager"/>.</summary>
public class AdsProviderNetwork : AdsProvider
{
    /// <summary>
    /// Without this guard a second initialisation would add every handler again, and one close
    /// would queue OnRVClose twice.
    /// </summary>
    bool _wired;

    public override void OptInPersonalizedAds() => AdNetworkManager.GrantConsent();
    public override void OptOutPersonalizedAds() => AdNetworkManager.RevokeConsent();
    public override void SetAdUnitsId(string rv) => AdNetworkManager.RvAdunit = rv;

    protected override void InitAds()
    {
        // Subscribed before init, which raises the event before it returns.
        AdNetworkManager.NetworkInitialized += OnAdsInitialized;
        AdNetworkManager.init();
        _isInitialized = true;
    }

    protected override void OnAdsInitialized(string adUnit)
    {
        InitRewardedVideo();
        _isInitialized = true;
    }

    protected override void InitRewardedVideo()
    {
        if (!_wired)
        {
            _wired = true;
            AdNetworkManager.OnRewardedVideoFailedEvent += OnRVFailedToLoad;
            AdNetworkManager.OnRewardedVideoFailedToPlayEvent += OnRewardedVideoFailedToPlayEvent;
            AdNetworkManager.OnRewardedVideoShownEvent += _ => AddToActionQueue(OnAdsOpened);
            AdNetworkManager.OnRewardedVideoShownEvent += _ => ServiceProvider.Analytics?.SendEvent(GlobalConstants.RewardedVideoShown, null);
            AdNetworkManager.OnRewardedVideoClosedEvent += _ => AddToActionQueue(OnAdsClosed);
            // Queued after OnAdsClosed, so game time is restored before the result callbacks run.
            // A video watched to the end queues reward, OnAdsClosed, OnRVClose, handled in three
            // successive Updates.
            AdNetworkManager.OnRewardedVideoClosedEvent += _ => AddToActionQueue(OnRVClose);
            AdNetworkManager.OnRewardedVideoReceivedRewardEvent += _ => AddToActionQueue(() => _rewardReceived = true);
            // Failed loads wait 0, 2, 4, 8 s and so on up to 60; after a success the next wait is
            // 2 s.
            AdNetworkManager.OnRewardedVideoLoadedEvent += _ => AddToActionQueue(() => { _rvIsReady = true; _rvBackoffTimer.Reset(); });
        }
        RequestRewardedVideo();
    }

    void OnRewardedVideoFailedToPlayEvent(string adUnit, string errorMsg)
    {
        Log.Error("RV Failed To Play, error code: " + errorMsg);
        _rvIsReady = false;
        InvokeRVClosed(false);
        RequestRewardedVideo();
    }

    void OnRVClose()
    {
        ServiceProvider.Analytics?.SendEvent(_rewardReceived ? GlobalConstants.RewardedVideoClosedReward : GlobalConstants.RewardedVideoClosedNoReward, null);
        InvokeRVClosed(_rewardReceived);
        RequestRewardedVideo();
    }

    protected override bool VideoOnScreen => SimulatedAdNetwork.IsShowing;

    protected override void RequestRewardedVideo()
    {
        if (AdNetworkManager.isRewardedReady()) return;
        // The pending video is never replaced while one is on screen.
        if (VideoOnScreen) return;
        // Stamped only when a load really starts; the base's Update counts rvRefetchTime from
        // here.
        _lastRVRequestTime = (float)Time.RealTime;
        AdNetworkManager.CreateAndLoadRewardedAd();
    }

    public override void ShowRV(string placement, Action<bool>? onClosed, string? rewardType = null, int? rewardAmount = null)
    {
        // Registered before any outcome is known, since a refusal below answers the callback
        // before ShowRV returns.
        SubscribeOnce(onClosed);
        // Cleared so that an earlier video's reward cannot count for this one.
        _rewardReceived = false;
        bool wasAvailable = false;
        if (_isInitialized && InternetChecker.InternetAvailable)
        {
            if (AdNetworkManager.isRewardedReady() && !VideoOnScreen)
            {
                wasAvailable = true;
                AdNetworkManager.ShowRewardedAd();
            }
            else InvokeRVClosed(false);
            _rvIsReady = false;
        }
        else InvokeRVClosed(false);
        SendButtonClick(placement, wasAvailable, rewardType, rewardAmount);
    }

    protected override void OnDestroy()
    {
        // The static events would otherwise keep calling this destroyed component; other
        // subscribers are dropped too.
        AdNetworkManager.ResetForTests();
        base.OnDestroy();
    }
}
