using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.Desktop;

/// <summary>The focus ring over the game's own screens: where it starts, the order it walks, what it presses.</summary>
public sealed class FocusOrderTests : DesktopTest
{
    /// <summary>The menu's bottom row, left to right: settings, penguins, icebergs.</summary>
    UIButton[] MenuRow()
    {
        var row = Menu.SceneObject.Transform.Find("Buttons")!;
        return Enumerable.Range(0, 3).Select(i => row.Children[i].SceneObject.GetComponent<UIButton>()!).ToArray();
    }

    [Fact]
    public void The_main_menu_reads_the_social_star_the_call_to_play_then_the_row_and_starts_on_play()
    {
        var row = MenuRow();
        var star = Menu._followUs!._showButton!;
        Assert.Equal(new[] { star, _run.Parts.Screens.PlayArea, row[0], row[1], row[2] }, UIFocus.ReadingOrder);

        Press(Key.Tab);
        Assert.Same(_run.Parts.Screens.PlayArea, UIFocus.Current);
        Press(Key.Tab);
        Assert.Same(row[0], UIFocus.Current);
        Press(Key.Enter);
        Assert.True(_run.Parts.Screens.Settings.IsActive);
        GameRun.Seconds(0.5f);
        // the ring moved onto the settings window; Esc brings it back where it was
        Assert.DoesNotContain(row[0], UIFocus.ReadingOrder);
        Press(Key.Escape);
        GameRun.Seconds(0.5f);
        Press(Key.Right);
        Assert.Same(row[1], UIFocus.Current);
        Press(Key.Enter);
        GameRun.Seconds(0.5f);
        Assert.True(Ui.Find<ShopGroup>()!.IsActive);
    }

    [Fact]
    public void A_pad_in_the_menu_plays_with_A_on_the_call_to_play_and_the_level_starts_without_a_shot()
    {
        int fired = ShootController.FiredCount;
        PadPress(PadButton.Down);                       // shows the ring on its default
        Assert.Same(_run.Parts.Screens.PlayArea, UIFocus.Current);
        Backend.Pending.Pad = new PadState { Connected = true, Buttons = PadButton.A };
        GameRun.Seconds(1f);
        Assert.True(_run.Parts.Level.Level.InSession);
        // A went to the play button, not to the cannon, until it is let go
        Assert.Equal(fired, ShootController.FiredCount);
        Backend.Pending.Pad = new PadState { Connected = true };
        FlowWorld.Frames(1);
        Backend.Pending.Pad = new PadState { Connected = true, Buttons = PadButton.A };
        GameRun.Seconds(0.5f);
        Assert.True(ShootController.FiredCount > fired);
        Assert.False(UIFocus.Visible);                  // the level's score bar has no buttons
    }

    [Fact]
    public void The_shop_reads_close_then_the_open_skins_row_by_row_then_the_purchase_buttons_and_starts_on_the_skin_in_play()
    {
        // every skin but the last open, fish for the draw, and a video ready for the free fish
        var values = string.Join(", ", Enumerable.Range(0, PenguinModels.SkinCount - 1).Select(id => $"\"UnlockedSkin{id}\": {{\"type\": \"int\", \"value\": 0}}"));
        Restart("{\"format\": 1, \"values\": {" + values + ", \"GoldenFishScore\": {\"type\": \"int\", \"value\": 5000}}}");
        for (int i = 0; i < 600 && !(ServiceProvider.Ads?.RVAvailable ?? false); i++) FlowWorld.Frames(1);
        Menu.OpenShop();
        GameRun.Seconds(0.6f);
        var shop = Ui.Find<ShopGroup>()!;
        var skins = shop._skinController!;
        var cells = skins.GetComponentsInChildren<SkinUI>(true).OrderBy(c => c._id).Select(c => c._selectButton!).ToList();
        var order = UIFocus.ReadingOrder;
        var close = shop.GetComponentsInChildren<UIButton>().First(b => b.SceneObject.Name == "IconButton");
        var expected = new List<UIButton> { close };
        expected.AddRange(cells.Where(c => c.Interactable));
        expected.Add(skins._buyNewCharacter!);
        if (skins._rvGoldenFish!.IsInteractable) expected.Add(skins._rvGoldenFish);
        Assert.Equal(expected, order);
        Assert.Equal(1 + PenguinModels.SkinCount - 1 + 1, expected.Count - (skins._rvGoldenFish.IsInteractable ? 1 : 0));

        // the ring starts on the penguin in play, so an Enter at once neither closes nor spends
        Press(Key.Tab);
        Assert.Same(cells[0], UIFocus.Current);
        // walking down the list scrolls the lower rows into sight
        Press(Key.Down);
        var last = cells.Where(c => c.Interactable).Last();
        while (UIFocus.Current != last) Press(Key.Right);
        GameRun.Seconds(0.5f);
        var view = skins._scroller!.GetComponent<UIRect>()!.Rect;
        var r = last.GetComponent<UIRect>()!.Rect;
        Assert.True(r.Y >= view.Y - 1 && r.Bottom <= view.Bottom + 1, $"{r} in {view}");
    }
}
