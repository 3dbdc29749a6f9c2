using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Probes a public HTTPS address every few seconds and publishes one process-wide connectivity
/// flag. An HTTP error status still counts as connected; no answer in time counts as offline.
/// </summary>
public class InternetChecker : Component
{
    public const float MaxResponseTime = 3f;
    public const float CheckDelay = 4f;

    static volatile bool _internetAvailable = true;

    static InternetChecker()
    {
        Engine.Resetting += static () => _internetAvailable = true;
    }

    public static bool InternetAvailable
    {
        get => _internetAvailable;
        protected set => _internetAvailable = value;
    }

    public static event Action<bool>? InternetAvailabilityChanged;

    protected bool _exInternetStatus = true;
    protected bool _isRunning;
    bool _initialized;
    bool _noAddressLogged;

    /// <summary>The probe address (a setting).</summary>
    public string URL => HarbexSettings.GetString(HarbexSettings.ProbeUrl, "");

    public virtual void Init()
    {
        _initialized = true;
        if (!_isRunning) StartCycle();
    }

    protected override void Update()
    {
        if (_initialized && !_isRunning) StartCycle();
    }

    void StartCycle()
    {
        _isRunning = true;
        StartRoutine(ProbeCycle());
    }

    IEnumerator ProbeCycle()
    {
        yield return null;
        var url = URL;
        if (!Application.IsSafeLink(url) || !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            // Without a probe address there is nothing to ask: keep the last known state.
            if (!_noAddressLogged) { _noAddressLogged = true; Log.Warning("InternetChecker: no usable probe address is set; connectivity is not probed"); }
            yield return new WaitForSeconds(CheckDelay);
            _isRunning = false;
            yield break;
        }
        var request = Http.GetTextAsync(url, TimeSpan.FromSeconds(MaxResponseTime + 1));
        yield return new WaitForSeconds(MaxResponseTime);
        bool connected = request.IsCompletedSuccessfully && (request.Result.Success || request.Result.StatusCode > 0);
        SetAvailable(connected);
        yield return new WaitForSeconds(CheckDelay);
        _isRunning = false;
    }

    protected void SetAvailable(bool available)
    {
        InternetAvailable = available;
        if (available != _exInternetStatus)
        {
            _exInternetStatus = available;
            InternetAvailabilityChanged?.Invoke(available);
        }
    }
}
