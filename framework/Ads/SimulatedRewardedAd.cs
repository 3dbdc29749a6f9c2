/*
 * Carries one rewarded ad from load to close, while SimulatedAdNetwork is handed the ad by Load
 * and Show. The outcomes come in through FinishLoad and FinishShow, which turn them into events.
 * One successful load pays for one Show, and Destroy silences the ad for good.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Harbex;

/// <summary>One rewarded ad of the simulated network, with the SDK's notifications.</summary>
public sealed class SimulatedRewardedAd
{
    internal double LoadEndsAt, ShowStartedAt;
    bool _destroyed;

    public SimulatedRewardedAd(string adUnit) { AdUnit = adUnit; }
    public string AdUnit { get; }
    public bool IsLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? EarnedReward;
    public event Action? Closed;

    public void Load() { if (!_destroyed) SimulatedAdNetwork.StartLoad(this); }

    public void Show()
    {
        if (_destroyed) return;
        if (!IsLoaded) { FailedToShow?.Invoke("ad not loaded"); return; }
        if (SimulatedAdNetwork.IsShowing) { FailedToShow?.Invoke("another ad is showing"); return; }
        // Spent before the playback draw, so a failed playback also needs a new Load.
        IsLoaded = false;
        if (SimulatedAdNetwork.PlayFails()) { FailedToShow?.Invoke("Playback failed (simulated)"); return; }
        SimulatedAdNetwork.Open(this);
        Opening?.Invoke();
    }

    public void Destroy()
    {
        _destroyed = true;
        IsLoaded = false;
        SimulatedAdNetwork.Cancel(this);
    }

    internal void FinishLoad(bool ok)
    {
        if (_destroyed) return;
        if (ok) { IsLoaded = true; Loaded?.Invoke(); }
        else FailedToLoad?.Invoke("No fill (simulated)");
    }

    /// <summary>
    /// A watched ad raises EarnedReward then Closed, or the reverse order with RewardAfterClose; an
    /// unwatched one raises Closed alone.
    /// </summary>
    internal void FinishShow(bool watched)
    {
        if (_destroyed) return;
        bool late = SimulatedAdNetwork.Settings!.RewardAfterClose;
        if (watched && !late) EarnedReward?.Invoke();
        Closed?.Invoke();
        if (watched && late) EarnedReward?.Invoke();
    }
}
