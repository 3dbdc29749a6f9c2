/*
 * Plays the chest bonus screen from the opening chest to the credited award. The constructor
 * builds the screen, gives it a score controller and a single award of 50, and shows it with a
 * finish action that raises _finished. Open carries it on to the offer, after which a test calls
 * OnRVBonusX2 or NoThanks and lets engine time pass before it reads the score. The waits cover the
 * screen's animations, so longer animations need longer waits.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class ChestScreenTests : IDisposable
{
    readonly LogRecorder _log = new();
    readonly ScoreController _score;
    readonly OpenNewIcebergGroup _chest;
    readonly UIController _ui;
    int _finished;

    public ChestScreenTests()
    {
        TestEngine.Start();
        Harness.Reset();
        TestServices.Build<BaseRemoteConfigProvider>();
        StorageModule.Initialize();
        _score = new ScoreController();
        var root = Ui.Screen("Screens");
        _ui = root.SceneObject.AddComponent<UIController>();
        _chest = ChestScreen.Build(root);
        _chest._scoreController = _score;
        // One entry makes the draw certain, so the tests can name exact sums.
        _chest._countAwards = new[] { 50 };
        // The controller gets the group before Initialize, and the call after that asks for it by
        // type.
        _ui.uiGroupElemnts.Add(_chest);
        _ui.Initialize();
        _ui.ShowGroupWithFinishAction<OpenNewIcebergGroup>(() => _finished++);
    }

    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
        TestServices.Cleanup();
    }

    /// <summary>
    /// The chest must have reached its finish position before Continue is clicked; the award and
    /// both choices are ready 2.6 s later.
    /// </summary>
    void Open()
    {
        TestEngine.Seconds(1.5f);
        Assert.True(_chest._chestRectTransform!.SceneObject.ActiveSelf);
        Assert.Equal(_chest._finishPositionChest!.AnchoredPosition, _chest._chestRectTransform.AnchoredPosition);
        _chest._buttonContinue!.Click();
        TestEngine.Seconds(2.6f);
        Assert.True(_chest._rvX2Button!.SceneObject.ActiveSelf);
        Assert.True(_chest._noThanksGroup!.Interactable);
        Assert.Equal("+50", _chest._countAwardsText!.Text);
    }

    /// <summary>
    /// Doubling turns 50 into 100 and the text loses its plus sign; declining keeps +50 and credits
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(true, 100, "100")]
    [InlineData(false, 50, "+50")]
    public void Doubling_or_declining_credits_the_shown_award_once_and_closes(bool doubled, int credited, string shown)
    {
        Open();
        if (doubled) _chest.OnRVBonusX2(true); else _chest.NoThanks();
        Assert.Equal(shown, _chest._countAwardsText!.Text);
        // a second choice in the same moment (tap after the video) pays nothing more
        _chest.NoThanks();
        _chest.OnRVBonusX2(true);
        TestEngine.Seconds(4f);
        Assert.Equal(credited, _score.GoldenFishScore.Value);
        Assert.Equal(credited, _score.GoldenFishInSession.Value);
        Assert.Equal(1, _finished);
        Assert.False(_chest.IsActive);
        // ready for the next bonus: chest back at its start, closed, award panel hidden
        Assert.False(_chest._chestRectTransform!.SceneObject.ActiveSelf);
        Assert.Equal(_chest._startPositionChest!.AnchoredPosition, _chest._chestRectTransform.AnchoredPosition);
        Assert.False(_chest._chestAnimController!.IsOpen);
        Assert.Equal(0f, _chest._panelInsideChest!.Transform.LocalScale.X);
        Assert.False(_chest.GetComponent<UICanvas>()!.Enabled);
    }

    [Fact]
    public void A_video_without_reward_keeps_the_offer_and_the_decline()
    {
        Open();
        // False stands for a video that ended without a reward. Nothing is credited, and the later
        // NoThanks still pays 50, so the failed attempt did not use up the choice.
        _chest.OnRVBonusX2(false);
        TestEngine.Seconds(2f);
        Assert.True(_log.Contains(LogLevel.Warning, "RVChestBonusX2: Reward was not received!"));
        Assert.True(_chest._rvX2Button!.SceneObject.ActiveSelf);
        Assert.Equal(0, _score.GoldenFishScore.Value);
        _chest.NoThanks();
        TestEngine.Seconds(4f);
        Assert.Equal(50, _score.GoldenFishScore.Value);
    }

    [Fact]
    public void Tapping_open_twice_draws_once_and_no_award_list_pays_nothing()
    {
        _chest._countAwards = Array.Empty<int>();
        TestEngine.Seconds(1.5f);
        _chest.OnClickGetBonus();
        _chest.OnClickGetBonus();
        TestEngine.Seconds(3f);
        Assert.True(_log.Contains(LogLevel.Error, "no awards"));
        int draws = 0;
        // A draw from an empty list logs this error, so the number of entries tells how many draws
        // the two calls caused.
        foreach (var e in _log.Entries) if (e.Message.Contains("no awards")) draws++;
        Assert.Equal(1, draws);
        _chest.NoThanks();
        TestEngine.Seconds(4f);
        Assert.Equal(0, _score.GoldenFishScore.Value);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void The_award_is_drawn_uniformly_from_the_list()
    {
        var counts = new Dictionary<int, int>();
        int[] awards = { 30, 50, 75, 100 };
        for (int i = 0; i < 4000; i++)
        {
            int a = OpenNewIcebergGroup.DrawAward(awards);
            counts[a] = counts.GetValueOrDefault(a) + 1;
        }
        Assert.Equal(4, counts.Count);
        // 4000 draws over 4 awards give 1000 each on average, with a standard deviation of about
        // 27, so a fair draw stays within 150 of it almost without exception.
        foreach (var n in counts.Values) Assert.InRange(n, 850, 1150);
    }
}
