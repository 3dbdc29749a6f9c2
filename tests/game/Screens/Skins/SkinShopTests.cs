/*
 * Runs the skin shop on a real ShopGroup inside a CollectionWorld: prices, the random draw, the
 * video reward and the choice of a skin. Open seeds the balance and the bought skins before the
 * world's controllers load them. Skin 0 is open from the start and ids 1 to 11 can be won; the
 * number already bought is the index into both the price list and the reward list. A draw takes
 * engine time and is paid and stored only when it is committed, so the tests step frames or
 * seconds to stop before, at or after that point.
 */
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class SkinShopTests : IDisposable
{
    /// <summary>
    /// Null until a world is built, which is why Dispose checks for it; one test never builds any.
    /// </summary>
    CollectionWorld? _world;
    /// <summary>
    /// Keeps each value of the event in order. Tests read the latest with [^1], which throws if the
    /// event was never raised.
    /// </summary>
    readonly List<bool> _haveNew = new();
    int _changed;

    void OnHaveNew(bool v) => _haveNew.Add(v);
    void OnChanged() => _changed++;

    /// <summary>
    /// The events are static, so they are joined before a world exists, to catch what opening the
    /// shop raises, and must be left in Dispose, or later tests would still call this instance.
    /// </summary>
    public SkinShopTests()
    {
        SelectSkinController.HaveNewPenguins += OnHaveNew;
        SelectSkinController.ChangedSkin += OnChanged;
    }

    public void Dispose()
    {
        SelectSkinController.HaveNewPenguins -= OnHaveNew;
        SelectSkinController.ChangedSkin -= OnChanged;
        _world?.Dispose();
    }

    /// <summary>A shop over a save holding this balance and these bought skins (the count follows them).</summary>
    (CollectionWorld World, ShopGroup Shop, SelectSkinController C) Open(int fish, int[]? bought = null, bool show = true,
        params (string, string)[] remote)
    {
        bought ??= Array.Empty<int>();
        _world = new CollectionWorld(() =>
        {
            CollectionWorld.Set(GlobalConstants.GoldenFishScore, fish);
            // A skin counts as bought when its key exists, with 0 as the value, so tests ask Has
            // before they look at the number.
            foreach (var id in bought) CollectionWorld.Set(GlobalConstants.UnlockedSkinKey(id), 0);
            CollectionWorld.Set(GlobalConstants.CountOpenCharacter, bought.Length);
        }, remote);
        var shop = _world.Shop();
        // With show false the shop is built and initialized but stays closed.
        if (show) { _world.Ui.ShowGroup<ShopGroup>(); CollectionWorld.Frames(2); }
        return (_world, shop, shop._skinController!);
    }

    static int[] Range(int from, int count) => Enumerable.Range(from, count).ToArray();

    [Theory]
    [InlineData(0, 100, 60)]
    [InlineData(1, 160, 90)]
    [InlineData(5, 900, 360)]
    [InlineData(10, 5000, 1000)]
    public void Price_and_video_reward_follow_the_number_of_skins_bought(int bought, int price, int reward)
    {
        // Ids start at 1 because skin 0 needs no purchase. Five bought means index 5 in both
        // lists, hence 900 and 360.
        var (_, _, c) = Open(10000, Range(1, bought));
        Assert.Equal(price, c._priceNewPenguin);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), c._priceNewCharacterTextl!.Text);
        Assert.Equal("+" + reward, c._awardsText!.Text);
        Assert.Equal(reward, c.RvReward());
    }

    [Fact]
    public void The_buy_block_takes_input_once_the_balance_reaches_the_price_even_while_the_shop_is_closed()
    {
        // The first price is 100, so 99 is one short and the single fish added below makes the
        // balance equal to it: equality is enough to buy.
        var (w, _, c) = Open(99, show: false);
        Assert.False(c._NewCharacterGroup!.Interactable);
        Assert.False(_haveNew[^1]);
        w.Score.IncreaseGFScore(1, false);
        Assert.True(c._NewCharacterGroup.Interactable);
        Assert.True(_haveNew[^1]);
    }

    [Theory]
    [InlineData(false, 0)]     // from the main menu: the balance alone pays
    [InlineData(true, -100)]   // from the level-complete screen: the session's fish drop too
    public void A_draw_wins_one_locked_skin_pays_its_price_and_stores_everything_at_once(bool fromLevel, int sessionFish)
    {
        // Does not use Open, because the case decides how the shop is shown, and that decides
        // whether the session's fish drop from 0 to -100.
        _world = new CollectionWorld(() => CollectionWorld.Set(GlobalConstants.GoldenFishScore, 250));
        var shop = _world.Shop();
        if (fromLevel) _world.Ui.ShowGroupWithFinishAction<ShopGroup>(() => { });
        else _world.Ui.ShowGroup<ShopGroup>();
        CollectionWorld.Frames(2);
        var c = shop._skinController!;
        // Copied, because closeSkins shrinks from 11 to 10 when the win is committed, and the
        // winner must still be found among the former locked skins.
        var locked = c.closeSkins.ToList();
        c._buyNewCharacter!.Click();
        Assert.True(c.IsDrawing);
        Assert.False(c._buyNewCharacter.Interactable);
        CollectionWorld.Seconds(1.5f);
        // After 1.5 seconds the draw is still running, so nothing may be stored or paid yet; half
        // a second later all of it must be.
        Assert.False(CollectionWorld.Has(GlobalConstants.CountOpenCharacter));
        Assert.Equal(250, _world.Score.GoldenFishScore.Value);
        CollectionWorld.Seconds(0.5f);

        Assert.False(c.IsDrawing);
        var won = Assert.Single(locked, s => s.IsOpened);
        Assert.True(CollectionWorld.Has(GlobalConstants.UnlockedSkinKey(won.Id)));
        Assert.Equal(0, CollectionWorld.Get(GlobalConstants.UnlockedSkinKey(won.Id)));
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.CountOpenCharacter));
        Assert.Equal(won.Id, CollectionWorld.Get(GlobalConstants.ActiveSkinId));
        Assert.Equal(150, _world.Score.GoldenFishScore.Value);
        Assert.Equal(150, StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0));
        Assert.Equal(sessionFish, _world.Score.GoldenFishInSession.Value);
        Assert.Equal(10, c.closeSkins.Count);
        // The balance of 150 is below the next price of 160, yet the button itself is interactable
        // again: its own flag follows the draw, while _NewCharacterGroup follows the balance.
        Assert.True(c._buyNewCharacter.Interactable);
        Assert.Equal(160, c._priceNewPenguin);
        Assert.False(_haveNew[^1]); // 150 < 160
        Assert.Equal(1, _changed);
    }

    [Fact]
    public void The_draw_picks_uniformly_among_the_locked_skins_only()
    {
        // Eleven skins less the two bought leave nine. A balance of 0 is enough because DrawOne
        // only picks a cell and neither pays nor opens it, so the odds stay the same for every
        // pick.
        var (_, _, c) = Open(0, new[] { 3, 8 });
        Assert.Equal(9, c.closeSkins.Count);
        // A fixed seed makes the counts repeat from run to run.
        Rand.InitState(2024);
        var counts = new Dictionary<int, int>();
        const int picks = 9000;
        for (int i = 0; i < picks; i++)
        {
            var cell = c.DrawOne();
            Assert.False(cell.IsOpened);
            counts[cell.Id] = counts.GetValueOrDefault(cell.Id) + 1;
        }
        Assert.Equal(9, counts.Count);
        Assert.DoesNotContain(0, counts.Keys);
        Assert.DoesNotContain(3, counts.Keys);
        Assert.DoesNotContain(8, counts.Keys);
        // each of 9 cells expects 1000; 4.5 standard deviations either way
        Assert.All(counts.Values, n => Assert.InRange(n, 860, 1140));
    }

    [Fact]
    public void With_one_locked_skin_the_draw_wins_it_without_the_flicker_and_then_the_purchase_block_is_gone_for_good()
    {
        // Ten bought leaves only id 11, at the price with index 10, which is 5000 and takes the
        // whole balance.
        var (w, _, c) = Open(5000, Range(1, 10));
        Assert.Single(c.closeSkins);
        var last = c.closeSkins[0];
        c.BuySkin();
        CollectionWorld.Seconds(0.8f);   // a flicker alone would last over a second
        Assert.False(c.IsDrawing);
        Assert.True(last.IsOpened);
        Assert.Equal(11, CollectionWorld.Get(GlobalConstants.CountOpenCharacter));
        Assert.Equal(0, w.Score.GoldenFishScore.Value);
        Assert.False(c._buttons!.ActiveSelf);
        Assert.False(_haveNew[^1]);
        // More fish must not bring the block back, since no skin is left to win.
        w.Score.IncreaseGFScore(100000, false);
        Assert.False(c._buttons.ActiveSelf);
        Assert.False(_haveNew[^1]);
    }

    [Fact]
    public void Prices_beyond_the_skins_left_to_win_offer_nothing()
    {
        // fifteen prices for eleven lockable skins: once every skin is open the block goes
        var (_, _, c) = Open(100000, Range(1, 11), remote: ("ConfigPenguinsPrices", "1;2;3;4;5;6;7;8;9;10;11;12;13;14;15"));
        // The twelfth price is 12 and the balance 100000, so it is the empty list, not the price,
        // that stops the offer and makes BuySkin start nothing.
        Assert.Empty(c.closeSkins);
        Assert.False(c._buttons!.ActiveSelf);
        Assert.False(_haveNew[^1]);
        c.BuySkin();
        CollectionWorld.Frames(3);
        Assert.False(c.IsDrawing);
    }

    [Fact]
    public void Closing_the_shop_before_the_draw_lands_rolls_it_back_and_the_buy_button_works_again()
    {
        var (w, shop, c) = Open(500);
        c.BuySkin();
        // The draw is stopped partway, before a winner is settled; the wait after Hide lets the
        // closing finish and switch the shop's object off.
        CollectionWorld.Seconds(0.4f);
        shop.Hide();
        CollectionWorld.Seconds(0.5f);
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.False(c.IsDrawing);
        Assert.Equal(11, c.closeSkins.Count);
        Assert.All(c.closeSkins, s => Assert.False(s.IsOpened));
        Assert.All(c.closeSkins, s => Assert.False(CollectionWorld.Has(GlobalConstants.UnlockedSkinKey(s.Id))));
        // Open stored a count of 0, so this reads 0 and not the -99 of a missing key.
        Assert.Equal(0, CollectionWorld.Get(GlobalConstants.CountOpenCharacter));
        Assert.Equal(500, w.Score.GoldenFishScore.Value);
        Assert.True(c._buyNewCharacter!.Interactable);

        w.Ui.ShowGroup<ShopGroup>();
        CollectionWorld.Frames(2);
        // Clicks the real button instead of calling BuySkin, which shows that it takes input again
        // after the rollback.
        c._buyNewCharacter.Click();
        CollectionWorld.Seconds(2f);
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.CountOpenCharacter));
        Assert.Equal(400, w.Score.GoldenFishScore.Value);
    }

    [Fact]
    public void Closing_the_shop_after_the_draw_landed_commits_the_won_skin()
    {
        var (w, shop, c) = Open(500);
        c.BuySkin();
        // PendingWin is set once the draw has landed and before it is committed. Stepping one
        // frame at a time stops inside that gap, and the limit of 200 lets a draw that never lands
        // fail at the assertion below.
        for (int i = 0; i < 200 && c.PendingWin == null; i++) CollectionWorld.Frames(1);
        var won = c.PendingWin;
        Assert.NotNull(won);
        shop.SceneObject.SetActive(false);   // what the end of the hide does
        // No frame passes between switching the object off and these checks, so the commit has to
        // happen within that call.
        Assert.False(c.IsDrawing);
        Assert.True(CollectionWorld.Has(GlobalConstants.UnlockedSkinKey(won!.Id)));
        Assert.Equal(1, CollectionWorld.Get(GlobalConstants.CountOpenCharacter));
        Assert.Equal(400, w.Score.GoldenFishScore.Value);
        Assert.DoesNotContain(won, c.closeSkins);
        Assert.True(c._buyNewCharacter!.Interactable);
        CollectionWorld.Seconds(1f);
        Assert.Equal(400, w.Score.GoldenFishScore.Value);   // paid once
    }

    /// <summary>
    /// With five bought, index 5 is read: the first list ends before it, and the other two hold
    /// their bad piece exactly there. All three give the built-in 900.
    /// </summary>
    [Theory]
    [InlineData("100;160")]                                            // shorter than the purchases
    [InlineData("100;160;280;400;650;many;1300;1800;2500;3000;5000")]  // a piece that is no number
    [InlineData("100;160;280;400;650;-900;1300;1800;2500;3000;5000")]  // a negative price
    public void Broken_remote_prices_fall_back_to_the_built_in_list(string prices)
    {
        var (_, _, c) = Open(0, Range(1, 5), remote: ("ConfigPenguinsPrices", prices));
        Assert.Equal(900, c._priceNewPenguin);
        Assert.True(c._buttons!.ActiveSelf);
    }

    [Fact]
    public void List_entries_missing_or_unusable_come_from_the_built_in_list_or_not_at_all()
    {
        const string p = "ConfigIcebergRewards";
        // Index 1 is negative and index 2 is not a number, so 200 and 350 come from the built-in
        // list; 7.9 is cut to 7, not rounded to 8. Index 4 lies past this list but within the
        // built-in one, and index 6 lies past both, which gives -1.
        var list = new[] { 100f, -5f, float.NaN, 7.9f };
        Assert.Equal(100, ShopTuning.WholeAt(list, 0, p));
        Assert.Equal(200, ShopTuning.WholeAt(list, 1, p));
        Assert.Equal(350, ShopTuning.WholeAt(list, 2, p));
        Assert.Equal(7, ShopTuning.WholeAt(list, 3, p));
        Assert.Equal(650, ShopTuning.WholeAt(list, 4, p));
        Assert.Equal(-1, ShopTuning.WholeAt(list, 6, p));
    }

    [Fact]
    public void A_video_reward_list_shorter_than_the_prices_pays_its_last_entry_beyond_its_end()
    {
        // Ten bought reads index 10 of the rewards, which is 1000, and not the last entry, 1100.
        var (_, _, c) = Open(0, Range(1, 10),
            remote: ("ConfigRVPenguinRewards", "60;90;120;180;260;360;460;560;660;760;1000;1100"));
        Assert.Equal(1000, c.RvReward());
        // The first world must be stopped before Open builds another on the same static engine.
        // Clearing the field keeps Dispose from disposing it twice if the second one fails to
        // build.
        _world!.Dispose();
        _world = null;
        // twelve prices, twelve rewards: the entry past the built-in list is still read
        var (_, _, c2) = Open(0, Range(1, 11),
            remote: [("ConfigPenguinsPrices", "100;160;280;400;650;900;1300;1800;2500;3000;5000;6000"),
                     ("ConfigRVPenguinRewards", "60;90;120;180;260;360;460;560;660;760;1000;1100")]);
        Assert.Equal(1100, c2.RvReward());
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void The_video_pays_the_current_reward_only_when_watched(bool watched, int gained)
    {
        var (w, _, c) = Open(10);
        // Decides whether the fake video counts as watched. The placement is requested either way,
        // but only a watched video takes the balance from 10 to 70; an unwatched one logs the
        // warning.
        w.Ads.Reward = watched;
        CollectionWorld.Frames(2);
        Assert.True(c._rvGoldenFish!.Interactable);
        c._rvGoldenFish.Click();
        Assert.Equal(new[] { "RV_MoreGF" }, w.Ads.Placements);
        Assert.Equal(10 + gained, w.Score.GoldenFishScore.Value);
        Assert.Equal(0, w.Score.GoldenFishInSession.Value);
        Assert.Equal(!watched, w.Logs.Contains(LogLevel.Warning, "OnRVMoreGF: Reward was not received!"));
        Assert.Equal(60, c.RvReward());   // the reward changes with purchases only
    }

    [Fact]
    public void Without_a_video_the_button_does_nothing()
    {
        var (w, _, c) = Open(10);
        w.Ads.Ready = false;
        // Clears the private flag of AdsProvider by reflection. The field is named in a string, so
        // renaming it makes GetField return null and this test throw.
        typeof(AdsProvider).GetField("_rvIsReady", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(w.Ads, false);
        CollectionWorld.Frames(2);
        // Called directly, past the disabled button, so the method itself must refuse to request a
        // video.
        c.ShowRV();
        Assert.Empty(w.Ads.Placements);
        Assert.False(c._rvGoldenFish!.Interactable);
    }

    [Fact]
    public void Choosing_an_open_skin_stores_it_and_tapping_the_active_one_changes_nothing()
    {
        var (_, _, c) = Open(0, new[] { 5 });
        var five = c._scrollObjects.Single(s => s.Id == 5);
        var locked = c._scrollObjects.Single(s => s.Id == 6);
        // Skin 0 is the active one at the start, so tapping it must not raise ChangedSkin.
        c._scrollObjects.Single(s => s.Id == 0)._selectButton!.Click();
        Assert.Equal(0, _changed);
        Assert.False(locked._selectButton!.Interactable);
        five._selectButton!.Click();
        Assert.Equal(1, _changed);
        Assert.Equal(5, CollectionWorld.Get(GlobalConstants.ActiveSkinId));
        Assert.Equal(5, c.SelectionID);
        // The frame of the chosen cell takes the active outline in the same click, with no frame
        // stepped in between.
        Assert.Equal(ShopScreen.ActiveFrame.Outline, five._buttonImage!.OutlineColor);
    }
}
