using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Builds the skin shop's controls: a grid of every skin, the draw button and the video button.</summary>
public static class ShopScreen
{
    public const int Columns = 3;
    static readonly Vector2 CellSize = new(140f, 168f);

    public static readonly FrameLook OrdinaryFrame = new(Color.White, Palette.IceEdge, 3f);
    public static readonly FrameLook ActiveFrame = new(Color.Hex("#E6FCEF"), Palette.Primary, 6f);
    public static readonly FrameLook DrawFrame = new(Color.Hex("#FFF4C2"), Palette.GoldShade, 6f);

    /// <summary>
    /// The shop group under a screen root; <paramref name="openFromStart"/> lists the skins open
    /// from the start. Without <paramref name="ownBalance"/> the golden-fish counter above the
    /// screen shows the balance, and the list takes its place.
    /// </summary>
    public static ShopGroup Build(Component parent, ScoreController? score = null, int sortingOrder = 30, bool ownBalance = true, params int[] openFromStart)
    {
        var group = Ui.Group<ShopGroup>(parent, "ShopGroup", sortingOrder);
        var panel = Window(group, "ShopPanel", "shop.title", Palette.Secondary, new Color(0.55f, 0.25f, 0f, 0.8f), group.Hide);

        float listTop = 70f;
        if (ownBalance)
        {
            var pill = Ui.Panel(panel, "Balance", Anchor.Top, new Vector2(0, 66), new Vector2(220, 54), Color.White, 27);
            pill.OutlineWidth = 3; pill.OutlineColor = Palette.IceEdge;
            Ui.Box(pill, "Fish", Anchor.Left, new Vector2(12, 0), new Vector2(52, 32)).SceneObject.AddComponent<FishIcon>();
            group._balanceText = Ui.DarkLabel(pill, "0", 32, Anchor.Right, new Vector2(-18, 0), new Vector2(140, 44), UIAlign.End);
            group._balanceText.AutoSize = true;
            listTop = 130f;
        }

        var list = Ui.ScrollList(panel, Anchor.Top, new Vector2(0, listTop), new Vector2(468, 584 - listTop), vertical: true, spacing: 10);
        list.Movement = UIScrollMovement.Clamped;
        // The cells are the controller's children, one row object per three skins.
        var content = list.Content!;
        var controller = content.SceneObject.AddComponent<SelectSkinController>();
        controller._scroller = list.SceneObject.GetComponent<ScrollRectEnsureVisible>()!; // a missing one is named by the controller's check
        controller._scoreController = score;

        int count = PenguinModels.SkinCount;
        for (int row = 0; row * Columns < count; row++)
        {
            var rowRect = Ui.Box(content, "Row" + row, Anchor.Top, Vector2.Zero, new Vector2(456, CellSize.Y));
            for (int col = 0; col < Columns && row * Columns + col < count; col++)
            {
                int id = row * Columns + col;
                var cell = BuildCell(rowRect, id, new Vector2(col * (CellSize.X + 18f), 0));
                cell._opened = Array.IndexOf(openFromStart, id) >= 0 || (openFromStart.Length == 0 && id == 0);
            }
        }

        // the light discs wait under the controller until a skin is won
        for (int i = 0; i < 2; i++)
        {
            var r = Ui.Box(panel, "LightDisc" + i, Anchor.Center, Vector2.Zero, new Vector2(210, 210));
            var rays = r.SceneObject.AddComponent<LightRays>();
            rays.Rays = i == 0 ? 12 : 9;
            rays.Width = i == 0 ? 0.42f : 0.3f;
            rays.Enabled = false;
            r.SceneObject.SetActive(false);
            controller._circleLight[i] = rays;
        }

        var buttons = Ui.Box(panel, "PurchaseButtons", Anchor.Bottom, new Vector2(0, -26), new Vector2(468, 204));
        controller._buttons = buttons.SceneObject;
        var buyBlock = Ui.GroupBox(buttons, "NewCharacterGroup", Anchor.Top, Vector2.Zero, new Vector2(468, 104));
        controller._NewCharacterGroup = buyBlock;
        var buy = Ui.Button(buyBlock, "", Anchor.Center, Vector2.Zero, new Vector2(468, 104), Palette.Primary);
        Ui.Label(buy, "shop.unlock_random", 30, Anchor.Top, new Vector2(0, 12), new Vector2(440, 38));
        var priceRow = Ui.Box(buy, "Price", Anchor.Bottom, new Vector2(0, -10), new Vector2(200, 44));
        Ui.Box(priceRow, "Fish", Anchor.Left, new Vector2(0, 0), new Vector2(62, 36)).SceneObject.AddComponent<FishIcon>();
        var price = Ui.Label(priceRow, "100", 38, Anchor.Left, new Vector2(74, 0), new Vector2(126, 44), UIAlign.Start);
        controller._priceNewCharacterTextl = price;
        controller._buyNewCharacter = buy;

        var rv = Ui.Button(buttons, "", Anchor.Bottom, Vector2.Zero, new Vector2(330, 84), Palette.Secondary);
        var playBadge = Ui.Picture(rv, "Play", Anchor.Left, new Vector2(16, 0), new Vector2(58, 58), Color.White, UIShape.Circle);
        Ui.Picture(playBadge, "Triangle", Anchor.Center, new Vector2(3, 0), new Vector2(24, 26), Palette.Secondary, UIShape.Triangle);
        Ui.Label(rv, "common.free", 22, Anchor.Left, new Vector2(86, -16), new Vector2(110, 28), UIAlign.Start);
        var award = Ui.Label(rv, "+60", 36, Anchor.Left, new Vector2(86, 12), new Vector2(140, 40), UIAlign.Start);
        Ui.Box(rv, "Fish", Anchor.Right, new Vector2(-22, 0), new Vector2(70, 40)).SceneObject.AddComponent<FishIcon>();
        controller._awardsText = award;
        controller._rvGoldenFish = rv;

        var confetti = Ui.Box(panel, "Confetti", Anchor.Center, new Vector2(0, -80), new Vector2(10, 10));
        controller._confetti = confetti.SceneObject.AddComponent<UIConfetti>();

        group._skinController = controller;
        return group;
    }

    static SkinUI BuildCell(Component row, int id, Vector2 offset)
    {
        var r = Ui.Box(row, "Skin" + id, Anchor.TopLeft, offset, CellSize);
        var frame = r.SceneObject.AddComponent<UIPicture>();
        frame.Shape = UIShape.Rounded;
        frame.CornerRadius = 24;
        frame.Shadow = 4;
        OrdinaryFrame.ApplyTo(frame);
        var button = r.SceneObject.AddComponent<UIButton>();
        button.Target = frame;
        button.DisabledGrey = 0f;    // a locked cell keeps its colours; the lock shows its state

        Ui.Picture(r, "Backing", Anchor.Top, new Vector2(0, 12), new Vector2(112, 112), Palette.IceShade.WithAlpha(0.55f), UIShape.Circle);
        var holder = Ui.Box(r, "Light", Anchor.Top, new Vector2(0, -22), new Vector2(180, 180));

        var portrait = Ui.Box(r, "Penguin", Anchor.Top, new Vector2(0, 8), new Vector2(120, 120)).SceneObject.AddComponent<SkinPortrait>();
        portrait.Skin = id;

        var locked = Ui.Box(r, "Locked", Anchor.Top, new Vector2(0, 8), new Vector2(120, 120)).SceneObject.AddComponent<SkinPortrait>();
        locked.Skin = id;
        locked.Silhouette = true;
        IcebergScreen.Padlock(locked, Anchor.BottomRight, new Vector2(4, 4));

        var skin = PenguinModels.Skins[id];
        Ui.DarkLabel(r, "skin." + skin.Name, 21, Anchor.Bottom, new Vector2(0, -10), new Vector2(130, 28));

        var cell = r.SceneObject.AddComponent<SkinUI>();
        cell._id = id;
        cell._selectButton = button;
        cell._charIcon = portrait;
        cell._closeImage = locked;
        cell._buttonImage = frame;
        cell._buttonSprites = new[] { OrdinaryFrame, ActiveFrame };
        cell._selectingSprite = DrawFrame;
        cell._rectTransform = r;
        cell._lightHolder = holder;
        return cell;
    }

    /// <summary>
    /// A collection window in a screen group: backdrop, panel, title ribbon and close button.
    /// It is shown by activating its object, so its own layer stays switched on.
    /// </summary>
    public static UIPicture Window(IGroupUI group, string panelName, string title, Color ribbonColor, Color ribbonShadow, Action close)
    {
        group.GetComponent<UICanvas>()!.Enabled = true;
        group.SceneObject.SetActive(false);
        // The panel hides nearly everything below: the dimmed world around it can be a kept picture.
        Ui.Backdrop(group).FreezesBelow = true;
        // under the top row: the ribbon straddles the panel's top edge, clear of the counter
        var panel = Ui.Panel(group, panelName, Anchor.Top, new Vector2(0, WindowTop), new Vector2(500, Screen.LogicalHeight - 16 - WindowTop), Color.Hex("#F5FBFF").WithAlpha(0.97f));

        var ribbon = Ui.Picture(panel, "Title", Anchor.Top, new Vector2(0, -RibbonHeight * 0.5f), new Vector2(340, RibbonHeight), ribbonColor, UIShape.Rounded);
        ribbon.CornerRadius = 26; ribbon.Shadow = 5; ribbon.Gloss = true;
        ribbon.ShadowColor = ribbonShadow;
        var name = Ui.Label(ribbon, title, 44, Anchor.Center, new Vector2(0, -2), new Vector2(310, 64));
        Ui.OneLine(name);
        CloseButton(panel, close);
        return panel;
    }

    const float RibbonHeight = 76f;
    /// <summary>The panel's top: its ribbon begins a margin under the top row.</summary>
    public const float WindowTop = TopRow.ContentTop + RibbonHeight * 0.5f;

    /// <summary>A round red close button at a panel's top-right corner.</summary>
    public static UIButton CloseButton(Component panel, Action onClick)
    {
        var b = Ui.IconButton(panel, UIShape.Circle, Anchor.TopRight, new Vector2(14, -14), 64, Palette.Danger, Color.Clear, onClick);
        var mark = Ui.Box(b, "Cross", Anchor.Center, Vector2.Zero, new Vector2(24, 24)).SceneObject.AddComponent<CrossMark>();
        mark.Color = Color.White;
        return b;
    }
}
