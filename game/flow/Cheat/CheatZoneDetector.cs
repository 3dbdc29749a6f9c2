/*
 * Turns a quick series of presses into a request to show the debug panel. Awake reads the tap
 * count and window from settings, and each press then restarts a timer routine and raises the
 * counter. If the timer runs out first, the counter returns to zero; if the count is reached, the
 * panel is asked to show.
 */
using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// An invisible tap zone: a quick series of taps, each within the series window of the one
/// before, asks the debug panel to open (it opens only when remote configuration allows it).
/// </summary>
public sealed class CheatZoneDetector : Component, IUIPointerHandler
{
    public const string TapCountSetting = "cheatZoneTapCount";
    public const string SeriesSecondsSetting = "cheatZoneSeriesSeconds";
    public const int DefaultTapCount = 7;
    public const float DefaultSeriesSeconds = 0.5f;

    public CheatModule? Cheat;
    int _tapCounter;
    /// <summary>
    /// Non-null while a reset is pending.
    /// </summary>
    Routine? _cheatRoutine;
    int _tapCount = DefaultTapCount;
    float _window = DefaultSeriesSeconds;
    WaitForSeconds? _wait;

    public bool IsInteractable => IsActiveAndEnabled;
    public int TapCounter => _tapCounter;
    public int TapCount => _tapCount;
    public float SeriesWindow => _window;

    protected override void Awake()
    {
        int count = HarbexSettings.GetInt(TapCountSetting, DefaultTapCount);
        if (count < 2 || count > 50)
        {
            Log.Warning($"CheatZoneDetector: tap count {count} is out of 2..50; {DefaultTapCount} is used.", this);
            count = DefaultTapCount;
        }
        float window = HarbexSettings.GetFloat(SeriesSecondsSetting, DefaultSeriesSeconds);
        // Written as a negated range so that NaN, which fails both comparisons, also falls back to
        // the default.
        if (!(window >= 0.05f && window <= 5f))
        {
            Log.Warning($"CheatZoneDetector: series window {window} s is out of 0.05..5 s; {DefaultSeriesSeconds} s is used.", this);
            window = DefaultSeriesSeconds;
        }
        _tapCount = count;
        _window = window;
        _wait = new WaitForSeconds(window);
    }

    public void OnPointerDown(in UIPointer p)
    {
        // Without this stop, an earlier press's timer would zero the counter mid-series. With a
        // 0.5 s window, presses at 0 and 0.4 s move the reset to 0.9 s.
        if (_cheatRoutine != null) StopRoutine(_cheatRoutine);
        _cheatRoutine = StartRoutine(ResetAfterWindow());
        _tapCounter++;
        if (_tapCounter >= _tapCount)
        {
            // Reset even if the panel stays closed, so another request needs a full series.
            _tapCounter = 0;
            if (Cheat != null) Cheat.Show();
            else Log.Error("CheatZoneDetector: no debug panel to open.", this);
        }
    }

    public void OnPointerUp(in UIPointer p, bool inside) { }

    public void OnPointerClick(in UIPointer p) { }

    IEnumerator ResetAfterWindow()
    {
        yield return _wait ??= new WaitForSeconds(_window);
        _tapCounter = 0;
        // Cleared so the next press does not stop a finished routine.
        _cheatRoutine = null;
    }
}
