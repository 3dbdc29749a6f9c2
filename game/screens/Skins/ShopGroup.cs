using System.Globalization;
using Floeshot.Game.Flow;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The skin shop screen. Shown by activating its object; its finish action runs when the fade-out
/// has completed, before the object is deactivated (which also ends a running draw).
/// </summary>
public sealed class ShopGroup : ScreenGroup
{
    internal SelectSkinController _skinController = null!;
    /// <summary>The golden-fish balance shown in the shop's header; none when the counter above the screen shows it.</summary>
    internal UILabel? _balanceText;

    ScoreController? _watched;
    Action<int>? _checkSkin;

    protected override GroupDrawable DrawableBy => GroupDrawable.Object;
    protected override FinishTiming Finish => FinishTiming.AfterFadeOutBeforeHidden;

    /// <summary>The finish action kept for the current showing.</summary>
    public Action? _InCloseWindow => _actionInFinish;

    protected override void OnInitialize()
    {
        // a controller that is there but lacks parts names them itself
        Wired = Wiring.Check(this, (nameof(_skinController), _skinController)) && _skinController.Wired;
        if (!Wired) return;
        _skinController.Init();
        var score = _skinController.Score;
        if (score != null && _watched == null)
        {
            _watched = score;
            _checkSkin = CheckSkin;
            score.GoldenFishScore.ValueChanged += _checkSkin;
        }
        ShowBalance();
    }

    protected override void OnDestroy()
    {
        if (_watched != null && _checkSkin != null) _watched.GoldenFishScore.ValueChanged -= _checkSkin;
        _watched = null;
    }

    /// <summary>Every change of the balance refreshes the price block and the badge, also while hidden.</summary>
    void CheckSkin(int value)
    {
        _skinController.CheckForPossiblePurchase();
        ShowBalance();
    }

    void ShowBalance()
    {
        if (_balanceText == null) return;
        var score = _skinController.Score;
        _balanceText.SetNumber(score != null ? score.GoldenFishScore.Value : 0);
    }

    protected override void OnShow()
    {
        // The level-complete screen opens the shop with its continue action; the main menu opens it
        // plainly, outside any level session.
        _skinController.PayFromSession = _actionInFinish != null;
        ShowBalance();
    }

    protected override void OnHidden() => _skinController.ResetCircle();

    /// <summary>The close button's operation.</summary>
    public void Hide() => Hide(null);
}
