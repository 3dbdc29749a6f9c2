/*
 * Lays out one page with a live sample of the kit's controls: buttons, slider, fills, rich text,
 * text input, scroll list, a fading group and a popup. Build creates everything in one pass and
 * wires the handlers as closures over its local variables, so the page's state, such as the fish
 * count and the toast flag, lives in those captures. Most handlers report through the Tapped
 * function into one status label. Three nested components carry on after Build: FillAnimator moves
 * the fills each frame, Starter initializes the UIController, and DemoPopup is the screen the SHOP
 * button opens.
 */
using System.Numerics;
using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>Every screen control on one page, usable with the mouse: <c>--scene controls</c>.</summary>
public static class ControlsShowcase
{
    [ShowcaseScene("controls")]
    static void Build(Scene s)
    {
        var root = Ui.Screen("Controls");
        var sky = root.SceneObject.AddComponent<UIPicture>();
        sky.Color = Palette.SkyTop;
        sky.GradientBottom = Palette.SkyHorizon;
        sky.RaycastTarget = false;
        var sea = Ui.Picture(root, "Sea", Anchor.Bottom, Vector2.Zero, new Vector2(540, 170), Palette.Sea);
        sea.GradientBottom = Palette.SeaDeep;
        Ui.Picture(root, "Crest", Anchor.Bottom, new Vector2(0, -166), new Vector2(540, 6), Palette.Crest);

        Ui.Label(root, "<b>UI KIT</b>", Ui.TitleSize, Anchor.Top, new Vector2(-60, 22), new Vector2(380, 72), UIAlign.Start);
        Ui.Label(root, "Floeshot screen controls", Ui.SmallSize, Anchor.Top, new Vector2(-60, 92), new Vector2(380, 26), UIAlign.Start);

        // Golden-fish counter pill in the corner.
        var pill = Ui.Panel(root, "Counter", Anchor.TopRight, new Vector2(-18, 30), new Vector2(150, 56), Palette.TextOutline.WithAlpha(0.55f), 28);
        pill.Shadow = 0;
        var coin = Ui.Picture(pill, "Coin", Anchor.Left, new Vector2(8, 0), new Vector2(44, 44), Palette.Gold, UIShape.Circle);
        coin.Shadow = 3; coin.ShadowColor = Palette.GoldShade; coin.Gloss = true;
        Ui.Picture(coin, "Star", Anchor.Center, Vector2.Zero, new Vector2(26, 26), Palette.GoldShade, UIShape.Star);
        var count = Ui.Label(pill, "1250", 32, Anchor.Right, new Vector2(-14, 0), new Vector2(90, 44), UIAlign.End);
        // Captured by the star button's handler, which adds 25 and rewrites the label, so the
        // first tap gives 1275. The label is never read back, so this must start at the number
        // written in it.
        int fish = 1250;

        var card = Ui.Panel(root, "Card", Anchor.Top, new Vector2(0, 134), new Vector2(504, 756));

        // ---- buttons ----
        Header(card, "BUTTONS", 18);
        var play = Ui.Button(card, "PLAY", Anchor.Top, new Vector2(-150, 56), new Vector2(180, 72), Palette.Primary, null, 34);
        var shine = play.SceneObject.AddComponent<UIShine>();
        shine.Play();
        var shop = Ui.Button(card, "SHOP", Anchor.Top, new Vector2(30, 56), new Vector2(150, 72), Palette.Secondary);
        var locked = Ui.Button(card, "LOCKED", Anchor.Top, new Vector2(180, 56), new Vector2(120, 72), Palette.Primary, null, 24);
        locked.Interactable = false;
        var quit = Ui.Button(card, "QUIT", Anchor.Top, new Vector2(-160, 142), new Vector2(160, 60), Palette.Danger, null, 28);
        var star = Ui.IconButton(card, UIShape.Star, Anchor.Top, new Vector2(-35, 142), 60, Palette.Gold, Color.White);
        var go = Ui.IconButton(card, UIShape.Triangle, Anchor.Top, new Vector2(40, 142), 60, Palette.Sea, Color.White);
        var status = Ui.DarkLabel(card, "Tap a button", Ui.SmallSize, Anchor.Top, new Vector2(165, 142), new Vector2(150, 60));
        status.AutoSize = true;
        // Shared output of the handlers below; each call replaces the previous message.
        void Tapped(string what) { status.Text = what; }
        play.OnClick.AddListener(() => Tapped("PLAY!"));
        quit.OnClick.AddListener(() => Tapped("Quit? Never."));
        star.OnClick.AddListener(() => { fish += 25; count.Text = fish.ToString(System.Globalization.CultureInfo.InvariantCulture); Tapped("+25 fish"); });
        // Replays the pop-in on four buttons, this one included.
        go.OnClick.AddListener(() => { foreach (var b in new[] { play, quit, star, go }) b.PopIn(); Tapped("Pop!"); });

        // ---- slider ----
        Header(card, "SLIDER", 222);
        var music = Ui.Slider(card, Anchor.Top, new Vector2(-115, 262), 240, 0, 100, 70);
        music.WholeNumbers = true;
        var musicLabel = Ui.DarkLabel(card, "Music 70", Ui.BodySize, Anchor.Top, new Vector2(62, 262), new Vector2(120, 44));
        // The slider reports a float, and the cast gives the whole number to print. The label's
        // first text is written by hand above, so it has to match the slider's starting value of
        // 70.
        music.OnValueChanged.AddListener(v => musicLabel.Text = "Music " + ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // ---- fills ----
        Header(card, "FILLS", 306);
        var bar = Ui.ProgressBar(card, Anchor.Top, new Vector2(-75, 350), new Vector2(300, 36), Palette.Gold, 0.35f);
        // The label is attached to the parent of the returned fill picture, not to the picture
        // itself. This needs the parent to exist and to carry a UIRect.
        var barLabel = Ui.Label(bar.Transform.Parent!.SceneObject.GetComponent<UIRect>()!, "ICEBERG 35%", 18, Anchor.Center, Vector2.Zero, new Vector2(300, 30));
        var ring = Ui.Ring(card, Anchor.Top, new Vector2(180, 348), 84, Palette.Danger, 12, 1f);
        var ringLabel = Ui.DarkLabel(ring, "8", 34, Anchor.Center, Vector2.Zero, new Vector2(60, 50));
        var pie = Ui.Picture(card, "Pie", Anchor.Top, new Vector2(100, 346), new Vector2(44, 44), Palette.Primary, UIShape.Circle);
        pie.FillMethod = UIFill.Radial;
        pie.FillAmount = 0.7f;
        // From its first Update the animator overwrites the starting amounts and texts given
        // above, so 35% gives way to a value near 50%.
        card.SceneObject.AddComponent<FillAnimator>().Set(bar, barLabel, ring, ringLabel, pie);

        // ---- rich text ----
        Header(card, "RICH TEXT", 412);
        Ui.Label(card, "<b>LEVEL <color=#FFD23F>12</color></b> <size=22>cleared with <color=#3DDC84><b>3</b> stars</color></size>",
            34, Anchor.Top, new Vector2(0, 450), new Vector2(470, 50));

        // ---- text input ----
        Header(card, "TEXT INPUT", 500);
        var input = Ui.TextInput(card, "Your name", Anchor.Top, new Vector2(-60, 536), new Vector2(340, 56));
        var ok = Ui.Button(card, "OK", Anchor.Top, new Vector2(180, 536), new Vector2(100, 56), Palette.Primary, null, 26);
        // An empty field gets a prompt instead of a greeting; "Ann" gives "Hi Ann!".
        ok.OnClick.AddListener(() => Tapped(input.Text.Length == 0 ? "Type a name" : "Hi " + input.Text + "!"));
        input.OnSubmit.AddListener(t => Tapped("Hi " + t + "!"));

        // ---- scroll list ----
        Header(card, "SCROLL LIST", 600);
        var list = Ui.ScrollList(card, Anchor.Top, new Vector2(0, 634), new Vector2(470, 112), vertical: false);
        // Relies on ScrollList having attached this component; the cells use it to centre
        // themselves when tapped.
        var ensure = list.GetComponent<ScrollRectEnsureVisible>()!;
        // The length of this array sets the number of cells: ten colours give skins 1 to 10.
        Color[] skins = { Palette.Sea, Palette.Secondary, Palette.Primary, Palette.Danger, Palette.Gold, Palette.TextOutline, Palette.Crest, Palette.GoldShade, Palette.IceEdge, Palette.SeaDeep };
        for (int i = 0; i < skins.Length; i++)
        {
            // Each cell is created at position zero, so spacing them along the row is left to the
            // list's content.
            var cell = Ui.Button(list.Content!, "", Anchor.Left, Vector2.Zero, new Vector2(88, 88), Color.White);
            var pic = cell.GetComponent<UIPicture>()!;
            pic.Shadow = 3;
            pic.ShadowColor = Palette.IceEdge;
            var body = Ui.Picture(cell, "Penguin", Anchor.Center, new Vector2(0, 4), new Vector2(54, 60), skins[i], UIShape.Circle);
            body.Shadow = 0;
            Ui.Picture(body, "Belly", Anchor.Center, new Vector2(0, 11), new Vector2(36, 36), Color.White, UIShape.Circle);
            // The two offsets mirror the eyes about the middle of the body.
            foreach (var ex in new[] { -9f, 9f })
            {
                var eye = Ui.Picture(body, "Eye", Anchor.Center, new Vector2(ex, -13), new Vector2(13, 13), Color.White, UIShape.Circle);
                Ui.Picture(eye, "Pupil", Anchor.Center, new Vector2(0, 1), new Vector2(7, 7), Palette.TextOutline, UIShape.Circle);
            }
            Ui.Picture(body, "Beak", Anchor.Center, new Vector2(0, -3), new Vector2(12, 9), Palette.Secondary, UIShape.Circle);
            Ui.Label(cell, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 18, Anchor.TopLeft, new Vector2(6, 2), new Vector2(26, 24));
            var target = cell.GetComponent<UIRect>()!;
            // Declared inside the loop so that each handler captures its own number. Capturing i
            // instead would make every cell report "Skin 11", because i is 10 once the loop has
            // ended.
            int id = i + 1;
            cell.OnClick.AddListener(() => { ensure.CenterOnItem(target); Tapped("Skin " + id); });
        }

        // ---- group fade ----
        var toast = Ui.GroupBox(root, "Toast", Anchor.Bottom, new Vector2(0, -12), new Vector2(400, 52), alpha: 0f);
        // The toast is only for show, so it takes no input even when faded in.
        toast.SetTakesInput(false);
        var toastPanel = Ui.Panel(toast, "ToastPanel", Anchor.Center, Vector2.Zero, new Vector2(400, 52), Palette.TextOutline.WithAlpha(0.85f), 26);
        Ui.Picture(toastPanel, "ToastStar", Anchor.Left, new Vector2(18, 0), new Vector2(30, 30), Palette.Gold, UIShape.Star);
        Ui.Label(toastPanel, "A group fading <color=#FFD23F>in and out</color>", 24, Anchor.Center, new Vector2(18, 0), new Vector2(340, 44));
        var fade = Ui.Button(card, "FADE", Anchor.Top, new Vector2(185, 260), new Vector2(100, 48), Palette.Sea, null, 22);
        bool shown = false;
        fade.OnClick.AddListener(() =>
        {
            shown = !shown;
            // Stops a fade still in progress before starting the next, so two tweens do not pull
            // the alpha in opposite directions on quick taps. After the new tween it would stop
            // that one too.
            Tweens.KillAll(toast);
            toast.TweenAlpha(shown ? 1f : 0f, ScreenTimes.UIFadeTime * 2f);
        });
        toast.TweenAlpha(1f, 0.6f).SetDelay(0.3f);
        // Set at once, although the opening fade is still waiting out its delay, so the first tap
        // on FADE hides the toast.
        shown = true;

        // ---- a screen group, shown and hidden through the switcher ----
        var popup = Ui.Group<DemoPopup>(root, "Popup", sortingOrder: 10);
        var ui = new SceneObject("UIController").AddComponent<UIController>();
        // The popup joins the list before Starter is added, so it is already there when Initialize
        // runs.
        ui.uiGroupElemnts.Add(popup);
        ui.SceneObject.AddComponent<Starter>();
        // The controller is looked up at the time of the tap, and without one the tap does
        // nothing.
        shop.OnClick.AddListener(() => UIController.Instance?.ShowGroup<DemoPopup>());
    }

    /// <summary>
    /// Puts off Initialize until the component's Start instead of calling it while the page is
    /// still being built.
    /// </summary>
    sealed class Starter : Component
    {
        protected override void Start() => GetComponent<UIController>()?.Initialize();
    }

    /// <summary>A small modal screen: backdrop, panel, title, text, two buttons.</summary>
    sealed class DemoPopup : ScreenGroup
    {
        UIButton? _ok, _close;

        /// <summary>
        /// Builds the popup's contents, the backdrop first so that the panel lies over it. The two
        /// buttons are kept in fields because OnShow animates them again on each showing.
        /// </summary>
        protected override void OnInitialize()
        {
            Ui.Backdrop(this);
            var panel = Ui.Panel(this, "PopupPanel", Anchor.Center, Vector2.Zero, new Vector2(440, 360));
            Ui.Picture(panel, "Ribbon", Anchor.Top, new Vector2(0, -26), new Vector2(300, 64), Palette.Secondary, UIShape.Rounded).Shadow = Ui.ShadowDepth;
            Ui.Label(panel, "<b>SHOP</b>", 40, Anchor.Top, new Vector2(0, -26), new Vector2(280, 60));
            var coin = Ui.Picture(panel, "Coin", Anchor.Top, new Vector2(0, 70), new Vector2(84, 84), Palette.Gold, UIShape.Circle);
            coin.Gloss = true; coin.Shadow = 4; coin.ShadowColor = Palette.GoldShade;
            Ui.Picture(coin, "Star", Anchor.Center, Vector2.Zero, new Vector2(50, 50), Palette.GoldShade, UIShape.Star);
            Ui.DarkLabel(panel, "A new penguin for <b>500</b> fish?", Ui.BodySize, Anchor.Top, new Vector2(0, 176), new Vector2(400, 40));
            // Both buttons only close the popup, with no follow-up step; the purchase offered in
            // the text is not carried out.
            _ok = Ui.Button(panel, "BUY", Anchor.Bottom, new Vector2(-100, -30), new Vector2(170, 68), Palette.Primary, () => Hide(null));
            _close = Ui.Button(panel, "LATER", Anchor.Bottom, new Vector2(100, -30), new Vector2(170, 68), Palette.Danger, () => Hide(null));
        }

        protected override void OnShow()
        {
            _ok?.PopIn();
            _close?.PopIn(0.45f);
        }
    }

    /// <summary>
    /// Places a section title at y, measured from the top of the card and growing downwards, so a
    /// new section needs a y below the controls of the one before it.
    /// </summary>
    static void Header(Component card, string text, float y)
    {
        var l = Ui.DarkLabel(card, text, 18, Anchor.Top, new Vector2(-70, y), new Vector2(340, 26), UIAlign.Start);
        l.Color = Palette.Sea;
    }

    /// <summary>Keeps the fills moving so the page shows them alive.</summary>
    sealed class FillAnimator : Component
    {
        UIPicture? _bar, _ring, _pie;
        UILabel? _barLabel, _ringLabel;
        float _t;
        /// <summary>
        /// Start at -1, which neither number can be, so the first Update writes both labels.
        /// </summary>
        int _lastPct = -1, _lastSec = -1;

        /// <summary>
        /// Until this is called the fields are null and Update skips the controls.
        /// </summary>
        public void Set(UIPicture bar, UILabel barLabel, UIPicture ring, UILabel ringLabel, UIPicture pie)
        { _bar = bar; _barLabel = barLabel; _ring = ring; _ringLabel = ringLabel; _pie = pie; }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Swings between 0.05 and 0.95, starting near 0.5, with one full swing in about 7.9
            // seconds (a full turn divided by 0.8).
            float p = 0.5f + 0.45f * MathF.Sin(_t * 0.8f);
            if (_bar != null) _bar.FillAmount = p;
            int pct = (int)(p * 100);
            // The text is rewritten only when the whole percentage changes, while the bar itself
            // moves every frame.
            if (_barLabel != null && pct != _lastPct) { _lastPct = pct; _barLabel.Text = "ICEBERG " + pct.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%"; }
            // Counts down from 8 towards 0 and starts again. At 3 seconds 5 are left and the ring
            // is 0.625 full; at 8 seconds it is full again.
            float left = 8f - (_t % 8f);
            if (_ring != null) _ring.FillAmount = left / 8f;
            // Rounding up keeps the label between 8 and 1: with 0.5 seconds left it still reads 1,
            // and it never shows 0.
            int sec = (int)MathF.Ceiling(left);
            if (_ringLabel != null && sec != _lastSec) { _lastSec = sec; _ringLabel.Text = sec.ToString(System.Globalization.CultureInfo.InvariantCulture); }
            // Fills once every 4 seconds and then restarts from empty: at 5 seconds the amount is
            // 1.25, which wraps to 0.25.
            if (_pie != null) _pie.FillAmount = (_t * 0.25f) % 1f;
        }
    }
}
