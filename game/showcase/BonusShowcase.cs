/*
 * Stages one of two bonus screens and plays it without a user. Build opens the services, makes a
 * score controller, lays out the scenery, the counter and the chosen screen, and passes that
 * screen to a Driver. The driver's Start initializes the UIController and shows the group; its
 * Update then clicks through on a clock. The score controller is shared: the bonus screen is given
 * it, and the counter listens to its golden fish value.
 */
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The bonus screens over a calm sea with a golden-fish counter, playing themselves; shared by
/// the wheel and chest scenes.
/// </summary>
internal static class BonusShowcase
{
    public enum Kind { Wheel, Chest }

    public static void Build(Scene s, Kind kind)
    {
        // Must come before the score controller is made, since that controller reads the store.
        ShowcaseServices.Open("floeshot-showcase");
        var score = new ScoreController();

        var root = Ui.Screen("BonusShowcase");
        var sky = root.SceneObject.AddComponent<UIPicture>();
        sky.Color = Palette.SkyTop;
        sky.GradientBottom = Palette.SkyHorizon;
        sky.RaycastTarget = false;
        var sea = Ui.Picture(root, "Sea", Anchor.Bottom, Vector2.Zero, new Vector2(540, 330), Palette.Sea);
        sea.GradientBottom = Palette.SeaDeep;
        Ui.Picture(root, "Crest", Anchor.Bottom, new Vector2(0, -326), new Vector2(540, 8), Palette.Crest);

        var screens = new SceneObject("Screens");
        var ui = screens.AddComponent<UIController>();
        var layer = Ui.Screen("ScreensLayer", 30, screens.Transform);

        // The golden-fish counter in the corner, above the bonus screen.
        var top = Ui.Screen("Counter", 60);
        var pill = Ui.Panel(top, "Counter", Anchor.TopRight, new Vector2(-16, 22), new Vector2(170, 58), Palette.TextOutline.WithAlpha(0.6f), 29);
        pill.Shadow = 0;
        pill.RaycastTarget = false;
        Ui.Box(pill, "Fish", Anchor.Left, new Vector2(6, 0), new Vector2(58, 40)).SceneObject.AddComponent<FishIcon>();
        var count = Ui.Label(pill, score.GoldenFishScore.Value.ToString(CultureInfo.InvariantCulture), 32, Anchor.Right, new Vector2(-14, 0), new Vector2(96, 44), UIAlign.End);
        var counter = count.SceneObject.AddComponent<UITextCounter>();
        counter._counter = count;
        int shown = score.GoldenFishScore.Value;
        // Counts from the last total to the new one: with 100 shown and a new value of 125 it
        // calls ChangeText(100, 125, 5), then keeps 125 as the next starting point.
        score.GoldenFishScore.ValueChanged += v => { counter.ChangeText(shown, v, 5); shown = v; };
        var target = Ui.Box(pill, "Target", Anchor.Left, new Vector2(30, 0), new Vector2(10, 10)).Transform;

        IGroupUI group;
        if (kind == Kind.Wheel)
        {
            var w = WheelScreen.Build(layer, 40, target);
            w._scoreController = score;
            group = w;
        }
        else
        {
            var c = ChestScreen.Build(layer, 40, target);
            c._scoreController = score;
            group = c;
        }
        // Registered here so that the driver's Start can show the group by its type.
        ui.uiGroupElemnts.Add(group);
        var driver = screens.AddComponent<Driver>();
        driver.Kind = kind;
        driver.Ui = ui;
        driver.Group = group;
    }

    sealed class Driver : Component
    {
        public Kind Kind;
        public UIController? Ui;
        public IGroupUI? Group;
        float _t;
        /// <summary>
        /// Marks the clicks already made; the clock stays past a threshold, so without it the click
        /// would repeat on later frames.
        /// </summary>
        int _step;

        protected override void Start()
        {
            Ui!.Initialize();
            Ui.ShowGroup(Group!.GetType());
        }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            if (Kind == Kind.Wheel)
            {
                if (_step == 0 && _t >= 1f) { _step++; ((WheelGroup)Group!)._rollIt?.Click(); }
            }
            else
            {
                // The cast relies on Build setting Kind and Group as a matching pair.
                var chest = (OpenNewIcebergGroup)Group!;
                if (_step == 0 && _t >= 2.5f) { _step++; chest._buttonContinue?.Click(); }
                else if (_step == 1 && _t >= 6f) { _step++; chest.NoThanks(); }
            }
        }
    }
}
