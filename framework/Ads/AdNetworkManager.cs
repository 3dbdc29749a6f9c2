/*
 * Keeps at most one rewarded ad in a static field and relays that ad's notifications as static
 * events. The ad unit is read when the ad object is built, so RvAdunit must be set before
 * CreateAndLoadRewardedAd; ShowRewardedAd then plays the ad once its load has finished. Relays run
 * inside the ad's own notification, so a subscriber that wants to react later has to queue the
 * work itself.
 */
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The game's one contact with the ad network: starts it, passes consent on, loads and shows
/// rewarded ads for one ad unit and turns their notifications into its own events.
/// </summary>
public static class AdNetworkManager
{
    static SimulatedRewardedAd? rewardedAd;

    public static string RvAdunit { get; set; } = "";

    public static event Action<string>? NetworkInitialized;
    /// <summary>
    /// Loaded and shown put a word before the ad unit ("loaded X", "opening X"), closed and reward
    /// pass the bare unit, and the two failure events pass unit and error.
    /// </summary>
    public static event Action<string>? OnRewardedVideoLoadedEvent;
    public static event Action<string, string>? OnRewardedVideoFailedEvent;
    public static event Action<string>? OnRewardedVideoShownEvent;
    public static event Action<string, string>? OnRewardedVideoFailedToPlayEvent;
    public static event Action<string>? OnRewardedVideoClosedEvent;
    public static event Action<string>? OnRewardedVideoReceivedRewardEvent;

    /// <summary>Consent as last passed to the three mediation adapters (for tests and the log).</summary>
    public static (bool Adapter1, bool Adapter2Applies, string Adapter2String, bool Adapter3) Consent { get; private set; }

    public static bool PauseWhileFullScreen { get; private set; }

    public static void init()
    {
        PauseWhileFullScreen = true;
        SimulatedAdNetwork.Initialize(statuses =>
        {
            foreach (var (name, ready) in statuses)
                Log.Info(ready ? "Adapter: " + name + " is initialized." : "Adapter: " + name + " not ready.");
        });
        // Initialize runs its completion before returning, so the adapter lines are logged first.
        // Only handlers added before init hear this event, and it is raised even when an adapter
        // is not ready.
        NetworkInitialized?.Invoke("true");
    }

    public static void GrantConsent() => Consent = (true, true, "1", true);
    public static void RevokeConsent() => Consent = (false, false, "0", false);

    public static object CreateAdRequest() => new();

    public static void CreateAndLoadRewardedAd()
    {
        // Lets go of the held ad even if it is loaded, so callers check isRewardedReady first when
        // they want to keep it.
        rewardedAd?.Destroy();
        var ad = new SimulatedRewardedAd(RvAdunit);
        rewardedAd = ad;
        // The lambdas capture the local ad, not the field, so a notification names the ad that
        // raised it even after rewardedAd has moved on. They are attached before Load so that none
        // is missed.
        ad.Loaded += () => HandleRewardedAdLoaded(ad);
        ad.FailedToLoad += e => HandleRewardedAdFailedToLoad(ad, e);
        ad.Opening += () => HandleRewardedAdOpening(ad);
        ad.FailedToShow += e => HandleRewardedAdFailedToShow(ad, e);
        ad.EarnedReward += () => HandleUserEarnedReward(ad);
        ad.Closed += () => HandleRewardedAdClosed(ad);
        Log.Info("AdNetworkManager: loading a rewarded ad for " + RvAdunit);
        _ = CreateAdRequest();
        ad.Load();
    }

    public static bool isRewardedReady() => rewardedAd != null && rewardedAd.IsLoaded;

    public static void ShowRewardedAd()
    {
        // Without a loaded ad this shows nothing: it starts a fresh load, replacing one still
        // under way, and the caller has to ask again later.
        if (rewardedAd != null && rewardedAd.IsLoaded) rewardedAd.Show();
        else CreateAndLoadRewardedAd();
    }

    static void HandleRewardedAdLoaded(SimulatedRewardedAd ad) => OnRewardedVideoLoadedEvent?.Invoke("loaded " + ad.AdUnit);

    static void HandleRewardedAdFailedToLoad(SimulatedRewardedAd ad, string error)
    {
        if (OnRewardedVideoFailedEvent == null) return;
        Log.Info("Load error string: " + error);
        Log.Info("Response info: simulated network, ad unit " + ad.AdUnit);
        OnRewardedVideoFailedEvent.Invoke(ad.AdUnit, error);
    }

    static void HandleRewardedAdOpening(SimulatedRewardedAd ad) => OnRewardedVideoShownEvent?.Invoke("opening " + ad.AdUnit);
    static void HandleRewardedAdFailedToShow(SimulatedRewardedAd ad, string error) => OnRewardedVideoFailedToPlayEvent?.Invoke(ad.AdUnit, error);
    static void HandleRewardedAdClosed(SimulatedRewardedAd ad) => OnRewardedVideoClosedEvent?.Invoke(ad.AdUnit);
    static void HandleUserEarnedReward(SimulatedRewardedAd ad) => OnRewardedVideoReceivedRewardEvent?.Invoke(ad.AdUnit);

    /// <summary>Drops every subscriber and the current ad (a fresh engine run or test).</summary>
    public static void ResetForTests()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        // Only the declaring class can empty an event this way. RvAdunit and Consent keep their
        // values.
        NetworkInitialized = null; OnRewardedVideoLoadedEvent = null; OnRewardedVideoFailedEvent = null;
        OnRewardedVideoShownEvent = null; OnRewardedVideoFailedToPlayEvent = null; OnRewardedVideoClosedEvent = null;
        OnRewardedVideoReceivedRewardEvent = null;
    }
}
