/*
 * Routes each game event through up to two waiting lines. SendEvent holds it in the common queue
 * while offline; otherwise SendEventInternal passes it to engine analytics at once and to the
 * services SDK, or to the service queue until that SDK is ready. Init subscribes to the
 * connectivity and initialization notifications that replay the queues, and OnDestroy ends those
 * subscriptions. Attribution and tracker events take a separate path that uses neither queue.
 */
using System.Text;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Sends the game's events to the services SDK's analytics and to the engine's analytics, holds
/// them while offline or before the SDK is ready, and drives the attribution services.
/// Held events are replayed oldest first, so funnels keep their order.
/// </summary>
public class AnalyticsProvider : Component
{
    AnalyticsSettings _settings = AnalyticsSettings.FromSettings();
    TrackerComponentOptions _trackerComponent = new();
    // Queues, not stacks: a replay must keep the order in which events happened.
    readonly Queue<PendingEventData> _commonPendingEvents = new();
    /// <summary>
    /// Events that passed the online check but found the SDK not ready. Engine analytics has
    /// already received them, so their replay goes to the service alone.
    /// </summary>
    readonly Queue<PendingEventData> _servicePendingEvents = new();
    /// <summary>
    /// Reused by the single-pair SendEvent, so its content lasts only until the next such call; a
    /// held event keeps its own pair because PendingEventData copies the map.
    /// </summary>
    readonly Dictionary<string, object> _payloadDictionary = new(2);
    readonly StringBuilder _stringBuilder = new(100);
    AttributionService? _attribution;
    BaseServicesInitializer? _initializer;
    bool _subscribed;

    /// <summary>
    /// Assigning null gives blank settings with empty keys, not the values of the settings file.
    /// </summary>
    public AnalyticsSettings Settings { get => _settings; set => _settings = value ?? new AnalyticsSettings(); }
    public TrackerComponentOptions TrackerOptions { get => _trackerComponent; set => _trackerComponent = value ?? new TrackerComponentOptions(); }

    /// <summary>Events held while offline / waiting for the services SDK (for the harness and tests).</summary>
    public int CommonPendingCount => _commonPendingEvents.Count;
    public int ServicePendingCount => _servicePendingEvents.Count;

    /// <summary>Uses this initializer instead of the provider's (a provider-less set-up, such as a test).</summary>
    internal void BindInitializer(BaseServicesInitializer initializer) => _initializer = initializer;

    /// <summary>
    /// May be called again: attribution is retried each time if still missing, but the handlers are
    /// attached once, since a second subscription would run every replay handler twice.
    /// </summary>
    public virtual void Init()
    {
        ActivateAttribution();
        if (_subscribed) return;
        _subscribed = true;
        InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
        // An initializer bound beforehand wins over the provider's. Keeping the choice in the
        // field lets OnDestroy detach from the same object.
        _initializer ??= ServiceProvider.ServicesInitializer;
        if (_initializer != null) _initializer.InitializationFinished += OnServicesInitializationFinished;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
        if (_initializer != null) _initializer.InitializationFinished -= OnServicesInitializationFinished;
        _subscribed = false;
    }

    /// <summary>
    /// A resume gives attribution another chance when the app was offline during Init.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateAttribution();
    }

    /// <summary>
    /// Looks up the provider's initializer when none is held yet, as before Init; with neither
    /// present the answer is false and events wait in the service queue.
    /// </summary>
    bool ServicesReady => (_initializer ?? ServiceProvider.ServicesInitializer)?.ServicesReady ?? false;

    // ---------------------------------------------------------------- sending

    public void SendEvent(string name, IReadOnlyDictionary<string, object>? payload)
    {
        if (Application.IsDebugBuild)
        {
            _stringBuilder.Clear();
            _stringBuilder.Append("AnalyticsProvider: SendEvent \"").Append(name).Append('"');
            if (payload != null)
                foreach (var p in payload)
                    _stringBuilder.Append('\n').Append('[').Append(p.Key).Append(" : ").Append(AnalyticsSink.TextOf(p.Value)).Append(']');
            Log.Info(_stringBuilder.ToString());
        }
        // The held name is still as the caller gave it; SendEventInternal strips the blanks when
        // the event is replayed.
        if (InternetChecker.InternetAvailable) SendEventInternal(name, payload);
        else _commonPendingEvents.Enqueue(new PendingEventData(name, payload));
    }

    /// <summary>
    /// Sends the name with one parameter, or with none when the key is empty or the value is null.
    /// </summary>
    public void SendEvent(string name, string? payloadKey, object? payloadValue)
    {
        name = name.Replace(" ", "", StringComparison.Ordinal);
        IReadOnlyDictionary<string, object>? payload = null;
        if (payloadValue != null && !string.IsNullOrEmpty(payloadKey))
        {
            _payloadDictionary.Clear();
            _payloadDictionary[payloadKey] = payloadValue;
            payload = _payloadDictionary;
        }
        SendEvent(name, payload);
    }

    void SendEventInternal(string name, IReadOnlyDictionary<string, object>? payload)
    {
        // Both destinations get the name without blanks: "Unlock Iceberg 3" arrives as
        // "UnlockIceberg3".
        name = name.Replace(" ", "", StringComparison.Ordinal);
        if (ServicesReady)
        {
            // Anything still held for the SDK is older than this event: it goes first.
            SendPendingServiceEvents();
            SendEventToService(name, payload);
        }
        else _servicePendingEvents.Enqueue(new PendingEventData(name, payload));
        // Does not depend on the SDK being ready. The service replay bypasses this method, so a
        // held event reaches the engine only once.
        EngineAnalytics.CustomEvent(name, payload);
    }

    static void SendEventToService(string name, IReadOnlyDictionary<string, object>? payload) =>
        AnalyticsSink.Write(AnalyticsSink.Analytics, name, payload);

    /// <summary>
    /// Written straight to the sink as an event named "set_user_property", without waiting for the
    /// network or the SDK; a null value becomes empty text.
    /// </summary>
    public static void SetUserProperty(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("AnalyticsProvider: a user property needs a name"); return; }
        AnalyticsSink.Write(AnalyticsSink.Analytics, "set_user_property", new Dictionary<string, object> { [key] = value ?? "" });
    }

    // ---------------------------------------------------------------- replays

    void OnInternetAvailabilityChanged(bool available)
    {
        if (!available) return;
        ActivateAttribution();
        // Goes before the common queue, because events held here while online usually precede
        // those held during the offline spell that just ended. If the SDK is still not ready, the
        // common replay moves its events into this queue.
        if (ServicesReady) SendPendingServiceEvents();
        SendPendingCommonEvents();
    }

    void OnServicesInitializationFinished(bool success)
    {
        // After a failed initialization the events stay queued.
        if (success) SendPendingServiceEvents();
    }

    void SendPendingCommonEvents()
    {
        // Only what was held when the replay began; events raised meanwhile queue behind it.
        for (int n = _commonPendingEvents.Count; n > 0 && _commonPendingEvents.Count > 0; n--)
        {
            // If the connection drops midway, the rest stay queued in order for the next replay.
            if (!InternetChecker.InternetAvailable) return;
            var e = _commonPendingEvents.Dequeue();
            SendEventInternal(e.Name, e.Payload);
        }
    }

    void SendPendingServiceEvents()
    {
        while (_servicePendingEvents.Count > 0)
        {
            // Removed before it is sent, so a nested replay could not send the same event twice.
            var e = _servicePendingEvents.Dequeue();
            SendEventToService(e.Name, e.Payload);
        }
    }

    // ---------------------------------------------------------------- attribution

    void ActivateAttribution()
    {
        // Connects at most once per component; a key assigned through Settings afterwards does not
        // replace the instance held here.
        if (_attribution != null || !InternetChecker.InternetAvailable) return;
        _attribution = AttributionService.GetInstance(_settings._attributionApiKey);
        _attribution.Connect();
    }

    public bool AttributionConnected => _attribution != null && _attribution.IsConnected;

    /// <summary>
    /// Finds the instance by the current key on each call. The name goes out unchanged, with no
    /// queue and no connectivity check, so "reach level 7" keeps its blanks.
    /// </summary>
    public virtual void SendEventToAttribution(string eventName) =>
        AttributionService.GetInstance(_settings._attributionApiKey).SendEvent(eventName);

    /// <summary>
    /// Without an app token this does nothing. With one, ActivateTracker must have run first, or
    /// EventTracker drops the event with a warning.
    /// </summary>
    public virtual void SendEventToTracker(string eventToken)
    {
        if (string.IsNullOrEmpty(_settings._trackerAppToken)) return;
        EventTracker.TrackEvent(eventToken);
    }

    public void ActivateTracker()
    {
        var s = _settings;
        var c = _trackerComponent;
        // The third argument is true only when the log level is Suppress, the default of the
        // options. The first secret number fills SecretId and the other four fill Info1 to Info4
        // in order.
        EventTracker.Start(new TrackerConfig(s._trackerAppToken, s._trackerEnvironment, c.LogLevel == TrackerLogLevel.Suppress,
            s._trackerAppSecretNum1, s._trackerAppSecretNum2, s._trackerAppSecretNum3, s._trackerAppSecretNum4, s._trackerAppSecretNum5,
            c.LogLevel, c.SendInBackground, c.EventBuffering, c.LaunchDeferredDeeplink));
    }

    // ---------------------------------------------------------------- the game's events

    public void SendStartedLevel1() => SendEvent("Started_Level_1", null);
    /// <summary>"Level_started" with "level_id" as decimal text.</summary>
    public void SendLevelStarted(int levelId) => SendEvent("Level_started", "level_id", Text(levelId));
    /// <summary>"Finished_Level" with "Finished_Level" as an integer.</summary>
    public void SendFinishedLevel(int level) => SendEvent("Finished_Level", "Finished_Level", level);
    /// <summary>
    /// Both numbers travel as decimal text, unlike SendFinishedLevel, whose level stays a number in
    /// the sink.
    /// </summary>
    public void SendLevelVictory(int levelId, int totalPlatforms) =>
        SendEvent("Level_victory", new Dictionary<string, object>(2) { ["level_id"] = Text(levelId), ["total_platforms"] = Text(totalPlatforms) });
    public void SendLevelDefeat(int levelId, int totalPlatforms, int platformLost, string platformType, string enemyPrefab) =>
        SendEvent("Level_defeat", new Dictionary<string, object>(5)
        {
            ["level_id"] = Text(levelId), ["total_platforms"] = Text(totalPlatforms), ["platform_lost"] = Text(platformLost),
            ["platform_type"] = platformType ?? "", ["enemy_prefab"] = enemyPrefab ?? "",
        });

    /// <summary>
    /// These strings are the values sent with "Request_RV", so correcting the spelling of one would
    /// change the recorded data.
    /// </summary>
    public const string RequestRvDoubleGoldenFish = "Doulble_GF_RV";
    public const string RequestRvSecondChance = "SecondChance_RV";
    public const string RequestRvMoreGoldenFish = "More_GF_RV";
    public void SendRequestRv(string kind) => SendEvent("Request_RV", "Request_RV", kind);

    public void SendUniquePenguinCollected(int number) => SendEvent("Unique_Penguin_collected_" + Text(number), null);
    /// <summary>"Unlock Iceberg " + number; the services receive it without blanks.</summary>
    public void SendUnlockIcebergSpaced(int number) => SendEvent("Unlock Iceberg " + Text(number), null);
    /// <summary>
    /// Level 3 gives "Unlock_Iceberg_3", a different event from the "UnlockIceberg3" that the
    /// spaced variant ends up as.
    /// </summary>
    public void SendUnlockIceberg(int number) => SendEvent("Unlock_Iceberg_" + Text(number), null);
    public void SendSound(bool enabled) => SendEvent(enabled ? "Sound_enabled" : "Sound_disabled", null);
    public void SendVibration(bool enabled) => SendEvent(enabled ? "Vibration_enabled" : "Vibration_disabled", null);
    public void SendRateBoxShow() => SendEvent("Rate_Box_Show", null);
    public void SendRateBoxTap() => SendEvent("Rate_Box_tap", null);
    public void SendInstagramIconTap() => SendEvent("Instagram_Icon_tap", null);
    public void SendFacebookIconTap() => SendEvent("Facebook_Icon_tap", null);
    public void SendCrossPromotionTap(string gameName) => SendEvent("Cross_Promotion_tap", "Game_name", gameName ?? "");

    public void SendRvButtonClick(string placement, bool rvWasAvailable, string? rewardType = null, int? rewardAmount = null)
    {
        // Availability is sent as the text "True" or "False", not as a JSON boolean. The reward
        // entries are left out when not given, yet an amount of 0 is still sent because only null
        // counts as missing.
        var p = new Dictionary<string, object>(4) { ["placement"] = placement ?? "", ["rv_was_available"] = rvWasAvailable ? "True" : "False" };
        if (!string.IsNullOrEmpty(rewardType)) p["reward_type"] = rewardType;
        if (rewardAmount.HasValue) p["reward_amount"] = rewardAmount.Value;
        SendEvent(GlobalConstants.RVButtonClick, p);
    }

    public void SendRewardedVideoShown() => SendEvent(GlobalConstants.RewardedVideoShown, null);
    /// <summary>
    /// The outcome is carried by the choice of event name, not by a parameter.
    /// </summary>
    public void SendRewardedVideoClosed(bool rewarded) =>
        SendEvent(rewarded ? GlobalConstants.RewardedVideoClosedReward : GlobalConstants.RewardedVideoClosedNoReward, null);

    /// <summary>"reach level " + level to the first attribution service.</summary>
    public void SendReachLevel(int level) => SendEventToAttribution("reach level " + Text(level));
    /// <summary>
    /// The milestone becomes part of the name: 1000 gives "collect_golden_fish_1000".
    /// </summary>
    public void SendCollectGoldenFish(int milestone) => SendEventToAttribution("collect_golden_fish_" + Text(milestone));
    public void SendUniquePenguin(int number) => SendEventToAttribution("unique_penguin_" + Text(number));

    /// <summary>
    /// Invariant culture keeps event names and values identical whatever the device's language.
    /// </summary>
    static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
