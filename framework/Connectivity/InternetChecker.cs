using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Probes a public HTTPS address every few seconds and publishes one process-wide flag. Being
/// offline is a normal state: one log line per change, never one per probe. An empty address
/// means "assume online" (headless runs and tests).
/// </summary>
public class InternetChecker : Component
{
    /// <summary>Seconds a probe may take before it counts as no connection.</summary>
    public const float MaxResponseTime = 3f;
    /// <summary>Seconds between the end of one probe and the next.</summary>
    public const float CheckDelay = 4f;

    static bool _internetAvailable = true;

    static InternetChecker() { Engine.Resetting += () => { _internetAvailable = true; }; }

    public static bool InternetAvailable
    {
        get => Volatile.Read(ref _internetAvailable);
        protected set => Volatile.Write(ref _internetAvailable, value);
    }

    public static event Action<bool>? InternetAvailabilityChanged;

    /// <summary>Setting names: the probe address, and the one used in headless runs (empty: assume online).</summary>
    public const string HeadlessProbeUrlSetting = "probeUrlHeadless";

    string? _url;

    /// <summary>
    /// The probe address: set here, else from the settings ("probeUrl", or "probeUrlHeadless" in a
    /// headless run when the settings name one). Empty: no probe, always online.
    /// </summary>
    public string URL
    {
        get => _url ?? FromSettings();
        set => _url = value;
    }

    static string FromSettings()
    {
        {
            if (Engine.IsHeadless && HarbexSettings.Has(HeadlessProbeUrlSetting))
                return HarbexSettings.GetString(HeadlessProbeUrlSetting, "");
            return HarbexSettings.GetString(HarbexSettings.ProbeUrl, "");
        }
    }

    protected bool _exInternetStatus = true;
    Routine? _cycle;
    bool _initialized;

    /// <summary>A probe cycle is in progress (a cycle stopped with its object counts as ended).</summary>
    bool _isRunning => _cycle != null && !_cycle.IsDone;
    readonly WaitForSeconds _maxResponse = new(MaxResponseTime);
    readonly WaitForSeconds _checkDelay = new(CheckDelay);

    public int ProbesSent { get; private set; }

    public virtual void Init()
    {
        _initialized = true;
        _url ??= FromSettings(); // read once, not every frame
        if (string.IsNullOrWhiteSpace(URL))
            Log.Info("InternetChecker: no probe address set; assuming a connection");
        StartCycleIfIdle();
    }

    protected override void Update()
    {
        if (_initialized) StartCycleIfIdle();
    }

    void StartCycleIfIdle()
    {
        if (_isRunning || !SceneObject.ActiveInHierarchy || !ProbeAddressUsable(URL)) return;
        _cycle = StartRoutine(ProbeCycle());
    }

    bool _badAddressLogged;

    bool ProbeAddressUsable(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)) return true;
        if (!_badAddressLogged) Log.Warning("InternetChecker: the probe address is not an http(s) address; assuming a connection");
        _badAddressLogged = true;
        return false;
    }

    IEnumerator ProbeCycle()
    {
        yield return null;
        ProbesSent++;
        var request = Http.GetTextAsync(URL, TimeSpan.FromSeconds(MaxResponseTime));
        yield return _maxResponse;
        // The request has its own wall-clock limit of the same length: wait for its verdict, so a
        // fast-stepped headless run does not read a slow-but-fine answer as "offline".
        while (!request.IsCompleted) yield return null;
        var result = request.Result;
        // Any HTTP answer, even an error status, proves a connection; no answer does not.
        bool available = result.StatusCode != 0;
        SetAvailable(available);
        yield return _checkDelay;
    }

    protected void SetAvailable(bool available)
    {
        InternetAvailable = available;
        if (available == _exInternetStatus) return;
        _exInternetStatus = available;
        Log.Info(available ? "InternetChecker: connection is back" : "InternetChecker: no connection");
        var handlers = InternetAvailabilityChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(available); }
            catch (Exception ex) { Log.Error("InternetChecker: a connectivity listener failed: " + ex.Message); }
        }
    }

}
