using System.Globalization;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The iceberg collection screen. Shown by activating its object; its finish action runs at the
/// start of the hide, before the fade-out. Reports unlocks to analytics.
/// </summary>
public sealed class IcebergGroup : ScreenGroup
{
    internal SelectIcebergsController _icebergsController = null!;
    /// <summary>The saved-penguins total shown in the header.</summary>
    internal UILabel _savedText = null!;
    /// <summary>The golden-fish balance beside it; none when the counter above the screen shows it.</summary>
    internal UILabel? _balanceText;

    ScoreController? _watched;
    Action<int>? _checkIcebergs, _showBalance;
    Action<int, Action?>? _onOpen;

    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AtHideStart;

    public Action? _InCloseWindow => _actionInFinish;

    protected override void OnInitialize()
    {
        // a controller that is there but lacks parts names them itself
        Wired = Wiring.Check(this, (nameof(_icebergsController), _icebergsController), (nameof(_savedText), _savedText))
            && _icebergsController.Wired;
        if (!Wired) return;
        _icebergsController.Init();
        var score = _icebergsController.Score;
        if (score != null && _watched == null)
        {
            _watched = score;
            _checkIcebergs = CheckIcebergs;
            _showBalance = ShowBalance;
            score.PenguinSavedScore.ValueChanged += _checkIcebergs;
            score.GoldenFishScore.ValueChanged += _showBalance;
        }
        if (_onOpen == null)
        {
            _onOpen = OnOpenNewIceberg;
            SkinIceberg.OpenNewIceberg += _onOpen;
        }
        ShowCounters();
    }

    protected override void OnDestroy()
    {
        if (_watched != null)
        {
            if (_checkIcebergs != null) _watched.PenguinSavedScore.ValueChanged -= _checkIcebergs;
            if (_showBalance != null) _watched.GoldenFishScore.ValueChanged -= _showBalance;
        }
        _watched = null;
        if (_onOpen != null) SkinIceberg.OpenNewIceberg -= _onOpen;
        _onOpen = null;
    }

    /// <summary>Every change of the saved total refreshes the thresholds and the badge, also while hidden.</summary>
    void CheckIcebergs(int value)
    {
        _icebergsController.CheckForPossibleUnlock();
        ShowCounters();
    }

    void ShowBalance(int value) => ShowCounters();

    void ShowCounters()
    {
        var score = _icebergsController.Score;
        // runs at every catch and save, also while hidden: the totals keep rising, so no kept texts
        _savedText.SetNumber(score != null ? score.PenguinSavedScore.Value : 0);
        if (_balanceText != null) _balanceText.SetNumber(score != null ? score.GoldenFishScore.Value : 0);
    }

    public void OnOpenNewIceberg(int idIceberg, Action? act)
    {
        // A screen that was never shown gets no destroy moment; once its scene has gone it leaves
        // the class-wide event here instead.
        if (!IsAlive)
        {
            if (_onOpen != null) SkinIceberg.OpenNewIceberg -= _onOpen;
            _onOpen = null;
            return;
        }
        int n = idIceberg + 1;
        string text = n.ToString(CultureInfo.InvariantCulture);
        var analytics = ServiceProvider.Analytics;
        if (analytics != null)
        {
            analytics.SendEvent("Unlock Iceberg " + text, null);
            analytics.SendEvent("Unlock_Iceberg_" + text, null);
        }
        Log.Info("Log event " + text);
    }

    protected override void OnShow() => ShowCounters();

    /// <summary>The close button's operation.</summary>
    public void Hide() => Hide(null);
}
