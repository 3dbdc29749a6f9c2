/*
 * Builds the main scene's interface in code. Build makes one root with a UIController and calls a
 * builder for each screen; most builders create a group, lay out its controls, attach handlers and
 * store the parts in the group's internal fields. Parts that another builder or the caller needs
 * come back as out parameters: the fish icon, level dots, charge display and play area. The class
 * keeps no screen between calls, only colours and measures. The two finish groups are left empty
 * here, and the rate prompt stands apart on its own canvas.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// Lays out every screen of the main scene for the 540 × 960 portrait canvas and wires the
/// buttons to the groups' operations.
/// </summary>
public static class GameScreens
{
    static readonly Color Ink = Palette.TextOutline;
    static readonly Color Pill = Palette.TextOutline.WithAlpha(0.45f);

    /// <summary>
    /// Each call creates a complete new set of objects, since nothing is cached here. The caller
    /// reaches the results through the returned ScreenSet or the switcher's list.
    /// </summary>
    public static ScreenSet Build()
    {
        var root = Ui.Screen("Screens", 10);
        var switcher = root.SceneObject.AddComponent<UIController>();

        // The dots and the charge display live inside this group but go back to the caller
        // separately, because they are components of their own that ScreenSet exposes beside the
        // group.
        var session = BuildSessionScore(root, out var dots, out var charge);
        var menu = BuildMainMenu(root, out var playArea);
        var settings = BuildSettings(root);
        // The fish of the collection and the bonus screens fly into the counter's icon, so the
        // counter comes first; it still goes last among the screens, drawn over those of its layer.
        var fish = BuildGoldenFish(root, out var fishIcon);
        var shop = BuildShop(root);
        var icebergs = BuildIcebergs(root, fishIcon);
        var wheel = WheelScreen.Build(root, 25, fishIcon);
        var chest = ChestScreen.Build(root, 25, fishIcon);
        var success = BuildSuccess(root);
        var failed = BuildFailed(root);
        fish.Transform.SetAsLastSibling();
        // The prompt takes no root, as it makes a canvas of its own. It is also left out of the
        // switcher's list below, so the returned set is the way to reach it.
        var rate = BuildRateMe();

        // order of initialization, hiding and search
        switcher.uiGroupElemnts.AddRange(new IGroupUI[] { menu, settings, shop, icebergs, session, fish, success, failed, wheel, chest });
        // The shop, icebergs, wheel and chest are not in this set; of what Build hands back, only
        // the switcher's list refers to them.
        return new ScreenSet
        {
            Switcher = switcher, Menu = menu, Settings = settings, SessionScore = session, GoldenFish = fish,
            Success = success, Failed = failed, Rate = rate, Dots = dots, PlayArea = playArea, Charge = charge,
        };
    }

    // ------------------------------------------------------------------ main menu

    static MainMenuGroup BuildMainMenu(UIRect root, out UIButton playArea)
    {
        // The number passed with each group is its layer, higher ones lying over lower: the level
        // display at 5, this menu at 10, settings at 20, the finish and bonus screens at 25, and
        // the shop, icebergs and fish counter at 30. A new screen's number decides what it covers.
        var menu = Ui.Group<MainMenuGroup>(root, "MainMenuGroup", 10);

        // the play area under everything else: a tap anywhere that is not a button starts the level
        var area = Ui.Fill(menu, "PlayArea");
        // The picture draws nothing, but it gives the button a surface as large as the canvas to
        // be tapped on.
        var hit = area.SceneObject.AddComponent<UIPicture>();
        hit.Color = Color.Clear;
        playArea = area.SceneObject.AddComponent<UIButton>();
        // Scale 1 and a white tint leave the look unchanged under a press; otherwise the whole
        // area would react to each tap.
        playArea.PressedScale = 1f;
        playArea.PressedTint = Color.White;
        playArea.OnClick.AddListener(menu.ClickStart);

        // title (first showing) and score (later showings)
        var title = Ui.Box(menu, "Title", Anchor.Top, new Vector2(0, 96), new Vector2(520, 170));
        var name = Ui.Label(title, "menu.title", 76, Anchor.Top, Vector2.Zero, new Vector2(520, 96));
        name.OutlineWidth = 4;
        name.ShadowOffset = new Vector2(0, 5);
        Ui.Label(title, "menu.tagline", 26, Anchor.Top, new Vector2(0, 100), new Vector2(500, 40));
        var scoreBlock = Ui.Box(menu, "Score", Anchor.Top, new Vector2(0, 96), new Vector2(520, 170));
        Ui.Label(scoreBlock, "menu.score", 28, Anchor.Top, Vector2.Zero, new Vector2(300, 40));
        var scoreText = Ui.Label(scoreBlock, "0", 72, Anchor.Top, new Vector2(0, 36), new Vector2(400, 90));
        scoreText.OutlineWidth = 4;
        // Title and score use the same box, 96 below the top and 520 by 170, so they would overlap
        // if both were on. The score starts off, and the menu receives both objects so that it can
        // swap them.
        scoreBlock.SceneObject.SetActive(false);

        // Offsets grow downwards. The title box ends at 96 + 170 = 266, so this pill at 282 starts
        // 16 below it; a taller title must push the pill down too.
        var levelPill = Ui.Panel(menu, "LevelPill", Anchor.Top, new Vector2(0, 282), new Vector2(280, 62), Palette.Sea, 31);
        // The pill lies over the play area, so it must let taps through; otherwise a tap on it
        // would not start the level.
        levelPill.RaycastTarget = false;
        levelPill.OutlineWidth = 3;
        levelPill.OutlineColor = Color.White.WithAlpha(0.85f);
        levelPill.ShadowColor = Palette.SeaDeep.WithAlpha(0.8f);
        var levelText = Ui.Label(levelPill, "common.level", 34, Anchor.Center, new Vector2(0, -1), new Vector2(256, 54));
        Ui.OneLine(levelText);

        // the call to play, breathing gently
        var hint = Ui.Label(menu, "menu.tap_to_play", 40, Anchor.Center, new Vector2(0, 70), new Vector2(460, 60));
        hint.OutlineWidth = 4;
        // keys and pad reach the play area through its call to play
        playArea.FocusFrame = hint.GetComponent<UIRect>();
        playArea.DefaultFocus = true;
        // A loop count of -1 repeats without end, and Yoyo runs each second pass backwards: 0.7 s
        // up to 1.08 and 0.7 s back, so one breath takes 1.4 s. The tween's handle is not kept
        // here.
        hint.Transform.TweenScale(1.08f, 0.7f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        // bottom row: settings, the penguins, the icebergs
        var row = Ui.Box(menu, "Buttons", Anchor.Bottom, new Vector2(0, -44), new Vector2(500, 150));
        var settingsButton = Ui.IconButton(row, UIShape.Circle, Anchor.Left, new Vector2(30, 0), 92, Palette.Secondary, Color.Clear, menu.OpenSettings);
        Ui.Box(settingsButton, "Gear", Anchor.Center, Vector2.Zero, new Vector2(54, 54)).SceneObject.AddComponent<GearIcon>();
        Caption(settingsButton, "menu.settings");
        var shopButton = Ui.IconButton(row, UIShape.Circle, Anchor.Center, new Vector2(0, -8), 122, Palette.Primary, Color.Clear, menu.OpenShop);
        var portrait = PenguinPortrait.Create(shopButton, Anchor.Center, new Vector2(0, 2), 96);
        Caption(shopButton, "menu.penguins");
        var icebergButton = Ui.IconButton(row, UIShape.Circle, Anchor.Right, new Vector2(-30, 0), 92, Palette.Sea, Color.Clear, menu.OpenIcebergSceen);
        Ui.Box(icebergButton, "Iceberg", Anchor.Center, new Vector2(0, -2), new Vector2(70, 70)).SceneObject.AddComponent<IcebergIcon>();
        Caption(icebergButton, "menu.icebergs");
        var penguinBadge = Badge(shopButton);
        var icebergBadge = Badge(icebergButton);

        // Made without a handler; the menu gets the button itself through _leaderboardsButton.
        var leaderboards = Ui.Button(menu, "menu.top", Anchor.TopRight, new Vector2(-20, 20), new Vector2(90, 50), Palette.Secondary);

        menu._titleGame = title.SceneObject;
        menu._scoreGame = scoreBlock.SceneObject;
        menu._scoreText = scoreText;
        menu._currentLevelText = levelText;
        menu._imageBenguin = portrait;
        menu._newPenguinImage = penguinBadge;
        menu._newIcebergImage = icebergBadge;
        menu._leaderboardsButton = leaderboards;
        menu._followUs = BuildFollowUs(menu);
        return menu;
    }

    static void Caption(UIButton button, string text)
    {
        // The width follows the button, 30 more on each side. In the 500 wide row the 92 wide
        // settings button spans 30 to 122 and its caption 0 to 152, while the 122 wide penguin
        // button gives a caption from 159 to 341. Only 7 separate the two, so larger buttons or
        // wider captions would run into each other.
        var size = button.GetComponent<UIRect>()!.SizeDelta;
        var l = Ui.Label(button, text, 20, Anchor.Bottom, new Vector2(0, 30), new Vector2(size.X + 60, 28));
        Ui.OneLine(l);
    }

    static NoticeBadge Badge(UIButton button)
    {
        // both badges rest at the same spot of their buttons: one stored position serves both
        var b = Ui.Box(button, "Badge", Anchor.TopRight, new Vector2(8, -8), new Vector2(38, 38)).SceneObject.AddComponent<NoticeBadge>();
        // Only the alpha is cleared and the colour is kept, so the badge starts unseen and can be
        // shown by raising the alpha alone.
        b.Color = b.Color.WithAlpha(0f);
        return b;
    }

    static FollowUs BuildFollowUs(MainMenuGroup menu)
    {
        // The closed strip is 66 wide, so with FollowX at 30 the star's label is centred on 30 +
        // 33 = 63. At 120 wide it runs from 3 to 123; a FollowX under 27 would push it off the
        // canvas.
        var panel = Ui.Panel(menu, "FollowUs", Anchor.Left, new Vector2(FollowX, -60), new Vector2(66, 66), Pill, 33);
        // the star's label sits under the strip, which clips what it holds
        var caption = Ui.Label(menu, "menu.follow_us", 16, Anchor.Left, new Vector2(FollowX + 33 - 60, -60 + 48), new Vector2(120, 24));
        Ui.OneLine(caption);
        // The icons start at 72 and 134, past the closed width of 66, so the mask hides them until
        // the strip widens.
        panel.SceneObject.AddComponent<UIMask>();
        var rect = panel.GetComponent<UIRect>()!;
        var show = Ui.IconButton(panel, UIShape.Star, Anchor.Left, new Vector2(5, 0), 56, Palette.Gold, Color.White);
        // The controller is looked up at the press, not while building, so the strip can be laid
        // out before one exists. Without an instance this handler does nothing.
        var facebook = SocialIcon(panel, "f", 72, Color.Hex("#3B5998"), static () => { if (MainController.HasInstance) MainController.Instance!.OpenFacebook(); });
        var instagram = SocialIcon(panel, "ig", 134, Color.Hex("#D6249F"), static () => { if (MainController.HasInstance) MainController.Instance!.OpenInstagram(); });
        var follow = panel.SceneObject.AddComponent<FollowUs>();
        follow._followPanel = rect;
        follow._showButton = show;
        // This is the open width, not a distance to move. The last icon spans 134 to 186, which
        // leaves 12 at the right end; another icon needs a larger value or the mask will cut it
        // off.
        follow._showOffset = 198f;
        follow._showTime = 0.3f;
        // FollowUs opens only absolute https addresses, so a setting of any other form leads to a
        // logged error instead of a page.
        follow._socialButtons = new[]
        {
            new SocialButton { Button = facebook, SocialUrl = HarbexSettings.GetString("facebookUrl", "https://www.facebook.com/") },
            new SocialButton { Button = instagram, SocialUrl = HarbexSettings.GetString("instagramUrl", "https://www.instagram.com/") },
        };
        // Must follow the assignments above. Bind returns without marking itself done while
        // _followPanel is null, so a run from Awake during AddComponent does no harm and this call
        // does the work. It takes the current width, 66, as the closed width and goes through the
        // social buttons once; buttons assigned later would get no link handler.
        follow.Bind();
        return follow;
    }

    /// <summary>Far enough from the edge for the star's label to stay on the canvas.</summary>
    const float FollowX = 30f;

    /// <summary>
    /// The x is the distance from the strip's left edge to the icon's left edge. Icons are 52 wide,
    /// so the steps of 62 used above leave 10 between neighbours.
    /// </summary>
    static UIButton SocialIcon(Component parent, string text, float x, Color color, Action onClick)
    {
        var b = Ui.IconButton(parent, UIShape.Circle, Anchor.Left, new Vector2(x, 0), 52, color, Color.Clear, onClick);
        Ui.Label(b, text, 28, Anchor.Center, new Vector2(0, -2), new Vector2(48, 48));
        return b;
    }

    // ------------------------------------------------------------------ settings

    static SettingsGroup BuildSettings(UIRect root)
    {
        var g = Ui.Group<SettingsGroup>(root, "SettingsGroup", 20);
        var backdrop = Ui.Backdrop(g);
        // Makes the backdrop a close button, so a tap beside the card acts like OK. The card is
        // added afterwards and lies over it.
        var backButton = backdrop.SceneObject.AddComponent<UIButton>();
        backButton.PressedScale = 1f;
        backButton.OnClick.AddListener(g.ButtonClose);
        var panel = Ui.Panel(g, "Card", Anchor.Center, Vector2.Zero, new Vector2(460, 760));
        Ui.DarkLabel(panel, "settings.title", 46, Anchor.Top, new Vector2(0, 28), new Vector2(400, 60));
        // Rows are 68 apart, measured from the card's centre: -230, -162 and so on down to the
        // language row at 178. One more row would fall at 246, where its 64 high label ends at
        // 278, just short of the OK button's top at 280. Anything beyond that needs a taller card.
        var sound = Switch(panel, "settings.sound", -230, g.Mute, out var soundLooks);
        var music = Switch(panel, "settings.music", -162, g.MuteMusic, out var musicLooks);
        var vibration = Switch(panel, "settings.vibration", -94, g.VibrationOnOff, out var vibrationLooks);
        Switch(panel, "settings.smooth_edges", -26, g.SmoothEdgesOnOff, out var smoothLooks);
        g._smoothEdgesButtonSprites = smoothLooks;
        Switch(panel, "settings.reduced_motion", 42, g.ReducedMotionOnOff, out g._reducedMotionButtonSprites);
        Switch(panel, "settings.large_text", 110, g.LargeTextOnOff, out g._largeTextButtonSprites);
        Ui.DarkLabel(panel, "settings.language", 32, Anchor.Center, new Vector2(SwitchLabelX, 178), new Vector2(SwitchLabelWidth, 50), UIAlign.Start);
        g._languageButton = Ui.Button(panel, "language.name", Anchor.Center, new Vector2(110, 178), new Vector2(170, 60), Palette.Sea, g.ChangeLanguage, 26);
        Ui.Button(panel, "common.ok", Anchor.Bottom, new Vector2(0, -28), new Vector2(220, 72), Palette.Primary, g.ButtonClose, 34);
        g._iconSound = sound;
        g._iconMusic = music;
        g._iconVibration = vibration;
        g._soundButtonSprites = soundLooks;
        g._musicButtonSprites = musicLooks;
        g._vibrationButtonSprites = vibrationLooks;
        g._mainButtons = panel.SceneObject;
        return g;
    }

    // the names run from the card's left margin to just short of the switches
    const float SwitchLabelWidth = 238f, SwitchLabelX = -205f + SwitchLabelWidth * 0.5f;

    /// <summary>
    /// Builds one settings row and returns the button's object. The looks array has a fixed order,
    /// off at index 0 and on at index 1, which its users depend on. Neither look is hidden here:
    /// which one to show is left to the group that receives the array.
    /// </summary>
    static SceneObject Switch(Component panel, string name, float y, Action onClick, out SceneObject?[] looks)
    {
        Ui.DarkLabel(panel, name, 32, Anchor.Center, new Vector2(SwitchLabelX, y), new Vector2(SwitchLabelWidth, 64), UIAlign.Start);
        var button = Ui.Button(panel, "", Anchor.Center, new Vector2(110, y), new Vector2(130, 60), Color.White, onClick);
        // The button's own picture is made invisible and shadowless because the two panels below
        // supply the look; it stays as the surface that takes the tap.
        button.GetComponent<UIPicture>()!.Color = Color.Clear;
        button.GetComponent<UIPicture>()!.Shadow = 0;
        var off = Ui.Panel(button, "Off", Anchor.Center, Vector2.Zero, new Vector2(130, 60), Palette.IceEdge, 30);
        // Both looks cover the button completely, so they must let taps through to it.
        off.RaycastTarget = false;
        Ui.Picture(off, "Knob", Anchor.Left, new Vector2(6, 0), new Vector2(48, 48), Color.White, UIShape.Circle).Shadow = 2;
        // the word takes the side the knob leaves free, whatever its length
        Ui.Label(off, "settings.off", 22, Anchor.Right, new Vector2(-6, -1), new Vector2(64, 40));
        // Mirrors the off look. Of the 130 width, the off knob takes 6 to 54 and its word 60 to
        // 124; here the knob takes 76 to 124 and the word 6 to 70. A wider word box would slide
        // under the knob.
        var on = Ui.Panel(button, "On", Anchor.Center, Vector2.Zero, new Vector2(130, 60), Palette.Primary, 30);
        on.RaycastTarget = false;
        Ui.Picture(on, "Knob", Anchor.Right, new Vector2(-6, 0), new Vector2(48, 48), Color.White, UIShape.Circle).Shadow = 2;
        Ui.Label(on, "settings.on", 22, Anchor.Left, new Vector2(6, -1), new Vector2(64, 40));
        looks = new SceneObject?[] { off.SceneObject, on.SceneObject };
        return button.SceneObject;
    }

    // ------------------------------------------------------------------ in-level display

    static SessionScoreGroup BuildSessionScore(UIRect root, out LevelIndicator dots, out ChargeDisplay charge)
    {
        var g = Ui.Group<SessionScoreGroup>(root, "SessionScoreGroup", 5);
        // a soft shade behind the top of the display, so the numbers read over bright ice and sky
        var scrim = Ui.Picture(g, "Scrim", Anchor.Top, Vector2.Zero, new Vector2(Screen.LogicalWidth, 270), Ink.WithAlpha(0.5f));
        // Fades the shade from half strength at the top to nothing at its lower end, so no edge
        // shows across the scene at 270.
        scrim.GradientBottom = Ink.WithAlpha(0f);
        var level = TopRow.LevelPill(g);
        // The display is stacked from ContentTop: the score box takes 0 to 86, the best score 82
        // to 112 and the dots 120 to 150. Changing one height means moving those beneath it.
        var score = Ui.Label(g, "0", 72, Anchor.Top, new Vector2(0, TopRow.ContentTop), new Vector2(300, 86));
        score.OutlineWidth = 4;
        score.ShadowOffset = new Vector2(0, 4);
        Ui.OneLine(score);
        var best = Ui.Label(g, "common.best_value", 22, Anchor.Top, new Vector2(0, TopRow.ContentTop + 82), new Vector2(300, 30));
        best.Color = Color.White.WithAlpha(0.95f);
        Ui.OneLine(best);

        var row = Ui.Box(g, "LevelDots", Anchor.Top, new Vector2(0, TopRow.ContentTop + 120), new Vector2(10, 30));
        var stack = row.SceneObject.AddComponent<UIStack>();
        stack.Vertical = false;
        stack.Spacing = 12;
        stack.PaddingStart = stack.PaddingEnd = 0;
        dots = row.SceneObject.AddComponent<LevelIndicator>();
        // CreateDot is handed over as a method and not called here, so dots are made only when the
        // template is used.
        dots._pointsTemplate = new[] { new Template("CirclePoint", CreateDot) };

        // The hint blinks as a whole; white outlined letters read at every step of the blink.
        var hint = Ui.GroupBox(g, "CatchFish", Anchor.Center, new Vector2(0, -150), new Vector2(400, 74), 0f);
        var pill = Ui.Panel(hint, "Pill", Anchor.Center, Vector2.Zero, new Vector2(400, 74), Palette.Gold, 37);
        // The pill sits in the middle of the playing field and must not swallow the player's taps.
        pill.RaycastTarget = false;
        pill.GradientBottom = Palette.GoldShade;
        pill.OutlineWidth = 3;
        pill.OutlineColor = Color.White;
        pill.ShadowColor = Palette.GoldShade.WithAlpha(0.9f);
        var hintText = Ui.Label(pill, "hud.catch_the_fish", 34, Anchor.Center, new Vector2(0, -1), new Vector2(376, 62));
        hintText.OutlineWidth = 4;
        Ui.OneLine(hintText);

        var fill = Ui.ProgressBar(g, Anchor.Top, new Vector2(0, 240), new Vector2(200, 14), Palette.Primary, 0f);
        // The returned picture is only the moving fill; its parent is the bar that holds it.
        // Switching off the parent hides both, so whoever shows the bar through _fillImage has to
        // switch on the parent as well.
        fill.Transform.Parent!.SceneObject.SetActive(false);

        charge = BuildCharge(g);

        g._sessionScoreText = score;
        g._maxScoreText = best;
        g._currentLvlText = level;
        g._catchFishText = hint;
        g._fillImage = fill;
        return g;
    }

    /// <summary>The igloo's size filling under the cannon while the finger is held, and the cue to lift it and tap again.</summary>
    static ChargeDisplay BuildCharge(SessionScoreGroup g)
    {
        // The bar and the cue are separate groups side by side, so each can fade without the
        // other. The component sits on the bar's object and reaches the cue only by reference, so
        // switching off the bar's object leaves the cue as it is.
        var box = Ui.GroupBox(g, "Charge", Anchor.Bottom, new Vector2(0, -30), new Vector2(300, 22));
        var bar = Ui.ProgressBar(box, Anchor.Center, Vector2.Zero, new Vector2(300, 22), Palette.Primary, 0f);
        var cue = Ui.GroupBox(g, "TapAgain", Anchor.Center, new Vector2(0, 90), new Vector2(360, 64), 0f);
        var text = Ui.Label(cue, "hud.tap_again", 40, Anchor.Center, Vector2.Zero, new Vector2(360, 64));
        text.OutlineWidth = 4;
        text.ShadowOffset = new Vector2(0, 3);
        Ui.OneLine(text);
        var charge = box.SceneObject.AddComponent<ChargeDisplay>();
        charge._bar = box;
        charge._fill = bar;
        charge._tapAgain = cue;
        return charge;
    }

    /// <summary>
    /// Makes one dot with no parent; placing it in the row is up to the user of the template. The
    /// base disc of 26 is always drawn. The marks inside it start off, which leaves a plain dot,
    /// and the passed mark (18) is larger than the current one (16) and added after it, so it
    /// covers that one if both are on.
    /// </summary>
    static SceneObject CreateDot()
    {
        var o = new SceneObject("CirclePoint");
        o.AddComponent<UIRect>().Place(Anchor.Left, Vector2.Zero, new Vector2(26, 26));
        var main = o.AddComponent<UIPicture>();
        main.Shape = UIShape.Circle;
        main.Color = Color.White.WithAlpha(0.55f);
        main.OutlineWidth = 3;
        main.OutlineColor = Ink;
        main.RaycastTarget = false;
        var point = o.AddComponent<CirclePoint>();
        var c = o.GetComponent<UIRect>()!;
        var select = Ui.Picture(c, "Current", Anchor.Center, Vector2.Zero, new Vector2(16, 16), Palette.Gold, UIShape.Circle);
        var done = Ui.Picture(c, "Passed", Anchor.Center, Vector2.Zero, new Vector2(18, 18), Palette.Primary, UIShape.Circle);
        select.SceneObject.SetActive(false);
        done.SceneObject.SetActive(false);
        point._mainCircleImage = main;
        point._selectMainCircle = select;
        point._finishCircle = done;
        return o;
    }

    static ScoreCrystalGroup BuildGoldenFish(UIRect root, out Transform icon)
    {
        var g = Ui.Group<ScoreCrystalGroup>(root, "ScoreCrystalGroup", 30);
        // A corner radius of half the height gives the pill fully round ends at any TopRow.Height.
        var pill = Ui.Panel(g, "Pill", Anchor.TopRight, new Vector2(-TopRow.Margin, TopRow.Top), new Vector2(TopRow.CounterWidth, TopRow.Height), null, TopRow.Height * 0.5f);
        pill.RaycastTarget = false;
        var fishIcon = Ui.Box(pill, "Fish", Anchor.Left, new Vector2(8, 0), new Vector2(58, 40)).SceneObject.AddComponent<FishIcon>();
        icon = fishIcon.Transform;
        // room for eight digits at full size
        var count = Ui.DarkLabel(pill, "0", 32, Anchor.Right, new Vector2(-16, -1), new Vector2(TopRow.CounterWidth - 80, 46), UIAlign.End);
        Ui.OneLine(count);
        // The counter and the group are given the same label below, so a number written by either
        // one replaces what the other wrote.
        var counter = pill.SceneObject.AddComponent<UITextCounter>();
        counter._counter = count;
        counter._icon = fishIcon.SceneObject;
        g._goldenFishCountText = count;
        g._uiGFCounter = counter;
        return g;
    }

    // ------------------------------------------------------------------ finish screens

    // The finish screens lay out their own controls when they are initialised.
    static SuccessFinishGroup BuildSuccess(UIRect root) => Ui.Group<SuccessFinishGroup>(root, "SuccessFinishGroup", 25);

    /// <summary>
    /// Nothing is wired here because the group's Initialize builds its layout when _restartPanel is
    /// still null, then checks that its parts are present. Setting _restartPanel here would skip
    /// that layout.
    /// </summary>
    static UnsuccessFinishGroup BuildFailed(UIRect root) => Ui.Group<UnsuccessFinishGroup>(root, "UnsuccessFinishGroup", 25);

    // The skin shop and the iceberg collection are built by their own screens; the score comes
    // from the main controller, which exists before the screens are initialised.
    // Above the level-complete screen (25): they open over it, and it stays shown beneath.
    // The counter above them shows the balance; the collection's fish fly into it.
    static ShopGroup BuildShop(UIRect root) => ShopScreen.Build(root, null, 30, ownBalance: false);

    /// <summary>
    /// The counter's transform comes from BuildGoldenFish, which must therefore run first. Both
    /// groups are on layer 30, so their order among the siblings decides which is drawn on top.
    /// </summary>
    static IcebergGroup BuildIcebergs(UIRect root, Transform fishCounter) => IcebergScreen.Build(root, null, 30, fishCounter);

    // ------------------------------------------------------------------ rate prompt

    public static RateMe BuildRateMe()
    {
        // The prompt is built fully hidden: canvas disabled, group alpha 0, blocker off and card
        // out of view. Showing it means undoing all four, for which RateMe is given the references
        // at the end.
        var screen = Ui.Screen("RatePrompt", 40);
        var canvas = screen.SceneObject.GetComponent<UICanvas>()!;
        canvas.Enabled = false;
        var group = screen.SceneObject.AddComponent<UIGroup>();
        group.Alpha = 0f;

        var blocker = Ui.Fill(screen, "Blocker");
        var blockerImg = blocker.SceneObject.AddComponent<UIPicture>();
        // Keeps the outline hue at zero alpha, so raising the alpha alone darkens the scene in the
        // right colour.
        blockerImg.Color = Palette.TextOutline.WithAlpha(0f);
        var blockerButton = blocker.SceneObject.AddComponent<UIButton>();
        blockerButton.PressedScale = 1f;
        blockerButton.PressedTint = Color.White;
        // Off until the prompt opens, so that this full-size button cannot catch taps meant for
        // the screens beneath.
        blocker.SceneObject.SetActive(false);

        // Parks the card below the canvas. The canvas reaches 480 under its centre, while the top
        // of the card is at 900 - 215 = 685. A much taller card would need a larger offset to stay
        // out of sight.
        var panel = Ui.Panel(screen, "RatePanel", Anchor.Center, new Vector2(0, 900), new Vector2(450, 430));
        var rate = panel.SceneObject.AddComponent<RateMe>();
        Ui.DarkLabel(panel, "rate.title", 36, Anchor.Top, new Vector2(0, 30), new Vector2(420, 50));
        Ui.DarkLabel(panel, "rate.hint", 26, Anchor.Top, new Vector2(0, 86), new Vector2(420, 36));
        var stars = panel.SceneObject.AddComponent<RateMeStars>();
        var list = new ButtonClass[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres the five stars on the card: i from 0 to 4 gives -156, -78, 0, 78 and 156. At
            // 70 wide they stand 8 apart and reach 191 to each side, inside the card's 225.
            var b = Ui.Box(panel, "Star" + i, Anchor.Center, new Vector2((i - 2) * 78, -10), new Vector2(70, 70));
            var dim = b.SceneObject.AddComponent<UIPicture>();
            dim.Shape = UIShape.Star;
            dim.Color = Palette.IceShade;
            var button = b.SceneObject.AddComponent<UIButton>();
            // The lit star has the size of the dim one and lies over it, so lighting a star only
            // means switching this object on; the dim picture never changes.
            var lit = Ui.Picture(b, "Lit", Anchor.Center, Vector2.Zero, new Vector2(70, 70), Palette.Gold, UIShape.Star);
            lit.OutlineWidth = 3;
            lit.OutlineColor = Palette.GoldShade;
            lit.SceneObject.SetActive(false);
            list[i] = new ButtonClass { starButton = button, activeStar = lit.SceneObject };
        }
        stars.stars = list;
        // The argument is fixed: this button passes 5 whichever stars are lit, while the later
        // label and a tap on the blocker both pass 0.
        Ui.Button(panel, "rate.now", Anchor.Bottom, new Vector2(0, -92), new Vector2(280, 80), Palette.Primary, () => rate.RateGame(5), 34);
        var later = Ui.DarkLabel(panel, "rate.later", 28, Anchor.Bottom, new Vector2(0, -30), new Vector2(200, 44));
        later.Color = later.Color.WithAlpha(0f);
        // The label carries a button, so the text itself has to take taps. It starts transparent,
        // and RateMe gets it as _laterText to bring it into view.
        later.RaycastTarget = true;
        later.SceneObject.AddComponent<UIButton>().OnClick.AddListener(() => rate.RateGame(0));
        // Attached only now because the handler needs rate, which is created after the blocker;
        // the blocker in turn had to come before the card to lie beneath it.
        blockerButton.OnClick.AddListener(() => rate.RateGame(0));

        rate._blocker = blockerButton;
        rate._blockerImg = blockerImg;
        rate._canvas = canvas;
        rate._canvasGroup = group;
        rate._laterText = later;
        return rate;
    }
}
