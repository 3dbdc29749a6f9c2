// Interim: the owner's full version replaces this file.
using System.Globalization;
using Floeshot.Game.Flow;

namespace Floeshot.Game.Screens;

/// <summary>Level complete: the level's golden fish and a Continue button that finishes the session as won.</summary>
public sealed class SuccessFinishGroup : ScreenGroup
{
    public static event Action? DoubleCoins;

    public static void RaiseDoubleCoins() => DoubleCoins?.Invoke();

    public Platform.UILabel? _awardText;

    protected override float FadeOutTime => 0.1f;

    protected override void OnShow()
    {
        var score = MainController.HasInstance ? MainController.Instance!.ScoreController : null;
        if (_awardText != null) _awardText.Text = "+" + (score?.LvlAwarsdGF.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        if (SessionController.HasInstance) SessionController.Instance!.SentEventWhenFinishLevel();
    }

    /// <summary>One continue per showing: a double tap must not complete two levels.</summary>
    public void Continue()
    {
        if (!_isActive) return;
        Hide(null);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(true, true);
    }
}
