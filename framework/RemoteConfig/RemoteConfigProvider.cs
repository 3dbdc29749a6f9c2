using System.Collections;
using System.Diagnostics;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Remote configuration over our stand-in service (a JSON file or an HTTP(S) address). Fetches once
/// at start-up with a time limit, reports the outcome to analytics and raises FetchComplete once,
/// on the main thread. Parameters answer from the activated remote values, else the defaults;
/// fetched values are activated as FetchComplete is raised.
/// </summary>
public class RemoteConfigProvider : BaseRemoteConfigProvider
{
    /// <summary>Name of the remote-config component in the service's log lines.</summary>
    public const string ComponentName = "LocalRemoteConfig";

    // Written by the fetch's completion (possibly on a worker) and published with a release
    // write; the main thread reads it with an acquire read. Whoever publishes first wins, so a
    // late completion after the time limit is dropped rather than racing the monitor.
    FetchOutcome? _published;
    // Activated remote values: swapped whole by the monitor on the main thread.
    IReadOnlyDictionary<string, string> _activated = new Dictionary<string, string>();

    float _fetchRequestedTime;
    Dictionary<string, object> _fetchEventParams = new();
    int _lastFetchStatus = (int)LastFetchStatus.Pending;
    readonly Stopwatch _fetchWatch = new();
    string? _source;
    TimeSpan _timeLimit;
    Routine? _monitor;

    sealed record FetchOutcome(LastFetchStatus Status, Dictionary<string, object> EventParams, IReadOnlyDictionary<string, string>? Values = null);

    /// <summary>Setting name of the configuration's file or address (empty: nothing to fetch, the defaults serve).</summary>
    public const string SourceSetting = "remoteConfigSource";

    /// <summary>Where the configuration comes from, and how long a fetch may take (default: the settings).</summary>
    public string? Source { get; set; }
    public float FetchTimeoutSeconds { get; set; } = float.NaN;

    /// <summary>True once the fetch's completion has been published (any thread may read it).</summary>
    bool _fetchOperationFinished => Volatile.Read(ref _published) != null;

    public LastFetchStatus LastStatus => (LastFetchStatus)_lastFetchStatus;
    /// <summary>"Invalid", "Throttled" or "Error" after a failed fetch; none otherwise.</summary>
    public string? LastFailureReason => _fetchEventParams.TryGetValue("failure_reason", out var r) ? r as string : null;

    public override void Init()
    {
        // One fetch per run: a second start would raise FetchComplete twice.
        if (_monitor != null || FetchCompleted)
        {
            Log.Warning("RemoteConfigProvider: already fetched in this run; Init ignored");
            return;
        }
        _settings = new RemoteConfigSettings();
        _fetchRequestedTime = (float)Time.RealTime;
        Volatile.Write(ref _published, null);
        _source = !string.IsNullOrWhiteSpace(LaunchOptions.RemoteConfig) ? LaunchOptions.RemoteConfig
            : Source ?? HarbexSettings.GetString(SourceSetting, "");
        float limit = float.IsNaN(FetchTimeoutSeconds) ? HarbexSettings.GetFloat(HarbexSettings.RemoteConfigTimeoutSeconds, 5f) : FetchTimeoutSeconds;
        // A few seconds: the loading screen waits for this fetch.
        limit = float.IsFinite(limit) && limit > 0 ? Math.Min(limit, 30f) : 5f;
        _timeLimit = TimeSpan.FromSeconds(limit);
        _fetchWatch.Restart();
        Log.Info("RemoteConfigProvider: fetching from " + RemoteConfigSource.Describe(_source));
        var fetch = RemoteConfigSource.FetchAsync(_source, _timeLimit);
        // A fetch that is over at once (nothing to fetch) completes here; others on a worker.
        fetch.ContinueWith(static (t, self) => ((RemoteConfigProvider)self!).CompleteFetch(t), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _monitor = StartRoutine(FetchMonitor());
    }

    /// <summary>Runs when the fetch task ends, usually on a worker thread: only builds and publishes the outcome.</summary>
    void CompleteFetch(Task<RemoteFetchResult> task)
    {
        var status = LastFetchStatus.Failure;
        var eventParams = new Dictionary<string, object>(3);
        IReadOnlyDictionary<string, string>? values = null;
        try
        {
            var result = task.IsCompletedSuccessfully
                ? task.Result
                : new RemoteFetchResult(LastFetchStatus.Failure, FetchFailureReason.Error, null, task.Exception?.GetBaseException().Message ?? "fetch failed");
            status = result.Status;
            eventParams["fetch_status"] = status.ToString();
            switch (status)
            {
                case LastFetchStatus.Pending:
                    Log.Info("RemoteConfigProvider: " + ComponentName + ": " + "<color=red>LastFetchStatus.Pending</color>");
                    break;
                case LastFetchStatus.Failure:
                    eventParams["failure_reason"] = result.Reason.ToString();
                    if (result.Reason == FetchFailureReason.Throttled)
                        Log.Info("RemoteConfigProvider: " + ComponentName + ": " + "Fetch failed <color=red>FetchFailureReason.Throttled</color>");
                    else if (result.Reason == FetchFailureReason.Error)
                        Log.Info("RemoteConfigProvider: " + ComponentName + ": " + "Fetch failed <color=red>FetchFailureReason.Error</color>");
                    Log.Warning("RemoteConfigProvider: fetch from " + RemoteConfigSource.Describe(_source) + " failed (" + result.Detail + "); defaults serve");
                    break;
                case LastFetchStatus.Success:
                    values = result.Values ?? new Dictionary<string, string>();
                    Log.Info("RemoteConfigProvider: fetched " + result.Detail + " from " + RemoteConfigSource.Describe(_source));
                    break;
                case LastFetchStatus.NotFetched:
                    Log.Info("RemoteConfigProvider: no remote configuration source is set; nothing was fetched and the defaults serve");
                    break;
            }
        }
        catch (Exception ex)
        {
            status = LastFetchStatus.Failure;
            eventParams["fetch_status"] = nameof(LastFetchStatus.Failure);
            eventParams["failure_reason"] = nameof(FetchFailureReason.Error);
            Log.Error("RemoteConfigProvider: the fetch's completion failed: " + ex.Message);
        }
        finally
        {
            // Always publish, so the loading screen never waits on a completion that threw.
            Interlocked.CompareExchange(ref _published, new FetchOutcome(status, eventParams, values), null);
        }
    }

    IEnumerator FetchMonitor()
    {
        // Never inside Init: the earliest end of a fetch is the next frame.
        yield return null;
        // A little grace beyond the fetch's own limit: the completion itself may be late.
        var deadline = _timeLimit + TimeSpan.FromSeconds(1);
        while (!_fetchOperationFinished)
        {
            if (_fetchWatch.Elapsed > deadline)
            {
                var timedOut = new Dictionary<string, object>(3)
                {
                    ["fetch_status"] = nameof(LastFetchStatus.Failure),
                    ["failure_reason"] = nameof(FetchFailureReason.Error),
                };
                if (Interlocked.CompareExchange(ref _published, new FetchOutcome(LastFetchStatus.Failure, timedOut), null) == null)
                    Log.Warning("RemoteConfigProvider: fetch from " + RemoteConfigSource.Describe(_source) + " did not end in time; defaults serve");
                break;
            }
            yield return null;
        }
        var outcome = Volatile.Read(ref _published)!;
        // Activated here, on the main thread, as the fetch is announced: every read from
        // FetchComplete on sees the fetched values, and a completion later than the time limit
        // changes nothing.
        if (outcome.Values != null) _activated = outcome.Values;
        _fetchEventParams = outcome.EventParams;
        _lastFetchStatus = (int)outcome.Status;
        _fetchEventParams["seconds"] = Math.Max((float)Time.RealTime - _fetchRequestedTime, Time.UnscaledDeltaTime);
        var analytics = ServiceProvider.Analytics;
        analytics?.SendEvent(GlobalConstants.RemoteConfigFetchComplete, _fetchEventParams);
        InvokeFetchComplete();
        if (outcome.Status == LastFetchStatus.Success)
            analytics?.SendEvent(GlobalConstants.RemoteConfigSuccessfulFetch, null);
        _monitor = null;
    }

    public override string? GetParameter(string key)
    {
        try
        {
            if (_activated.TryGetValue(key, out var remote) && !string.IsNullOrEmpty(remote)) return remote;
            _settings ??= new RemoteConfigSettings();
            if (_settings.Parameters.TryGetValue(key, out var value)) return value?.ToString();
            Log.Error("RemoteConfigProvider: You are trying to get not assigned parameter. Key = " + key);
            return null;
        }
        catch (Exception ex)
        {
            Log.Error("RemoteConfigProvider: " + ex.Message, this);
            return null;
        }
    }
}
