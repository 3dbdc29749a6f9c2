/*
 * Takes named parts out of one built screen, initializes the switcher, tries twice to use that
 * screen, and then checks both the error log and the screen's state. Each case of the switch
 * supplies two delegates: use tries to bring the screen into play, and inPlay must be false at the
 * end. The order matters: the parts are removed after GameScreens.Build and before ui.Initialize,
 * so that the set-up meets the gap. xUnit creates a new instance for each InlineData row, so the
 * constructor and Dispose start and stop the engine, services, storage and audio around every row.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>
/// A screen whose builder left parts out says which, in one error line when it is set up, and
/// stays out of play; the rest of the screens go on as built.
/// </summary>
public class ScreenWiringTests : IDisposable
{
    /// <summary>
    /// Made by a field initializer, so it exists before the constructor body runs. The test never
    /// clears it, so the error comparison is not limited to what follows ui.Initialize.
    /// </summary>
    readonly LogRecorder _log = new();

    public ScreenWiringTests()
    {
        TestEngine.Start();
        Harness.Reset();
        TestServices.Build<BaseRemoteConfigProvider>();
        StorageModule.Initialize();
        Velmora.Audio.AudioController.Initialize();
    }

    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
        TestServices.Cleanup();
    }

    /// <summary>
    /// Each row pairs a key of the switch with the start of the expected line, where missing parts
    /// are separated by commas. The component that holds the gap is the one named: "shop list"
    /// expects SelectSkinController and no further line from the ShopGroup around it.
    /// </summary>
    [Theory]
    [InlineData("menu", "MainMenuGroup: not wired: _scoreText, _followUs")]
    [InlineData("success", "SuccessFinishGroup: not wired: _circleLight, ContinueButton")]
    [InlineData("failed", "UnsuccessFinishGroup: not wired: _crossPromo, RestartButton")]
    [InlineData("shop", "ShopGroup: not wired: _skinController")]
    [InlineData("shop list", "SelectSkinController: not wired: _buyNewCharacter, _confetti")]
    [InlineData("icebergs", "IcebergGroup: not wired: _savedText")]
    [InlineData("iceberg list", "SelectIcebergsController: not wired: _scroller")]
    [InlineData("iceberg cell", "SkinIceberg: not wired: _collectAwardButton, _poof")]
    [InlineData("wheel", "WheelGroup: not wired: _rollIt, _poof")]
    [InlineData("chest", "OpenNewIcebergGroup: not wired: _rvX2Button, _poof")]
    [InlineData("rate", "RateMe: not wired: _laterText")]
    public void A_screen_built_without_some_of_its_parts_says_which_in_one_line_and_stays_out_of_play(string screen, string line)
    {
        var s = GameScreens.Build();
        var ui = s.Switcher;
        var shop = ui.Find<ShopGroup>()!;
        var icebergs = ui.Find<IcebergGroup>()!;
        var wheel = ui.Find<WheelGroup>()!;
        var chest = ui.Find<OpenNewIcebergGroup>()!;
        // Passing true includes inactive cells in the search; index 1 takes the second cell found,
        // leaving the others wired.
        var cell = icebergs._icebergsController.GetComponentsInChildren<SkinIceberg>(true)[1];
        // Set by the callback of the rate case, whose inPlay stays true until this is set, so a
        // callback that is never called fails the test.
        bool continued = false;
        Func<bool> inPlay;
        Action use;
        switch (screen)
        {
            case "menu":
                s.Menu._scoreText = null!;
                s.Menu._followUs = null!;
                inPlay = () => s.Menu.IsActive;
                use = () => ui.ShowGroup<MainMenuGroup>();
                break;
            case "success":
                // The layout is built before the parts are taken out; in the other order the build
                // could put them back.
                EndLayouts.BuildSuccess(s.Success);
                s.Success._circleLight = null!;
                s.Success.ContinueButton = null!;
                inPlay = () => s.Success.IsActive;
                // Continue is called directly, because the button that would lead to it is one of
                // the missing parts.
                use = () => { ui.ShowGroupOnly<SuccessFinishGroup>(); s.Success.Continue(); };
                break;
            case "failed":
                EndLayouts.BuildFailed(s.Failed);
                s.Failed._crossPromo = null!;
                s.Failed.RestartButton = null!;
                inPlay = () => s.Failed.IsActive;
                use = () => { ui.ShowGroupOnly<UnsuccessFinishGroup>(); s.Failed.Restart(); };
                break;
            case "shop":
                shop._skinController = null!;
                inPlay = () => shop.IsActive;
                use = () => ui.ShowGroup<ShopGroup>();
                break;
            case "shop list":
                var skins = shop._skinController;
                skins._buyNewCharacter = null!;
                skins._confetti = null!;
                // Opening the group or starting a draw would each count as being in play, since
                // use also calls BuySkin past the missing button.
                inPlay = () => shop.IsActive || skins.IsDrawing;
                use = () => { ui.ShowGroup<ShopGroup>(); skins.BuySkin(); };
                break;
            case "icebergs":
                icebergs._savedText = null!;
                inPlay = () => icebergs.IsActive;
                use = () => ui.ShowGroup<IcebergGroup>();
                break;
            case "iceberg list":
                icebergs._icebergsController._scroller = null!;
                // The group staying closed is not enough: the list must not have been filled with
                // cells either.
                inPlay = () => icebergs.IsActive || icebergs._icebergsController._scrollObjects.Count > 0;
                use = () => ui.ShowGroup<IcebergGroup>();
                break;
            case "iceberg cell":
                // one cell left unwired: the collection shows without it
                cell._collectAwardButton = null!;
                cell._poof = null!;
                // Turned round compared with the other cases: the group must open, so a closed
                // group counts as a failure, while the one broken cell must be inactive and absent
                // from the list.
                inPlay = () => !icebergs.IsActive || cell.SceneObject.ActiveSelf || icebergs._icebergsController._scrollObjects.Contains(cell);
                use = () => ui.ShowGroup<IcebergGroup>();
                break;
            case "wheel":
                wheel._rollIt = null!;
                wheel._poof = null!;
                inPlay = () => wheel.IsActive || wheel.IsSpinning;
                use = () => { ui.ShowGroup<WheelGroup>(); wheel.RollCircle(); };
                break;
            case "chest":
                chest._rvX2Button = null!;
                chest._poof = null!;
                inPlay = () => chest.IsActive || chest.IsOpened;
                use = () => { ui.ShowGroup<OpenNewIcebergGroup>(); chest.OnClickGetBonus(); };
                break;
            case "rate":
                s.Rate._laterText = null!;
                // never shown, but the level goes on at once
                inPlay = () => s.Rate.IsShown || !continued;
                use = () => s.Rate.ShowOffer(true, () => continued = true);
                break;
            // Catches a row with an unknown key, and lets the compiler see inPlay and use as
            // assigned on every path that goes on.
            default: throw new ArgumentOutOfRangeException(nameof(screen));
        }

        ui.Initialize();
        use();
        TestEngine.Seconds(1f);
        use();                           // a second try says nothing more
        TestEngine.Seconds(1f);

        // Comparing whole arrays fails on a missing line, a second line or changed text. The shop
        // row, for example, must give exactly "ShopGroup: not wired: _skinController; it stays out
        // of play".
        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(new[] { line + "; it stays out of play" }, errors);
        Assert.False(inPlay());
    }
}
