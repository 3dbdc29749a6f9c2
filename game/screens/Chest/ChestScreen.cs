/*
 * Builds the whole bonus chest screen in one call and returns its group with the references filled
 * in. The chest, award, buttons, light and fish bursts are made in their waiting state: inactive,
 * scaled to zero or fully transparent. Build plays nothing itself; it hands these parts to
 * OpenNewIcebergGroup, whose fields are set only at the end. Vertical offsets count downwards from
 * the top, and most of those around the chest derive from ChestY.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Lays out the bonus chest screen and wires its group.</summary>
public static class ChestScreen
{
    /// <summary>
    /// One array shared by all callers; Build gives each group a clone, so a change to one screen's
    /// awards does not reach the next.
    /// </summary>
    public static readonly int[] DefaultAwards = { 30, 50, 75, 100, 150 };
    /// <summary>
    /// The middle of the chest at rest: the finish mark is 95 higher, half of the chest's height of
    /// 190, so the chest covers 425 to 615.
    /// </summary>
    public const float ChestY = 520f;

    public static OpenNewIcebergGroup Build(Component parent, int sortingOrder = 40, Transform? fishTarget = null)
    {
        var g = Ui.Group<OpenNewIcebergGroup>(parent, "OpenNewIcebergGroup", sortingOrder);
        var root = g.SceneObject.GetComponent<UIRect>()!;
        var bg = root.SceneObject.AddComponent<UIPicture>();
        bg.Color = Color.Hex("#0D3B66").WithAlpha(0.8f);
        bg.RaycastTarget = true;

        var title = Ui.Label(root, "chest.title", 58, Anchor.Top, new Vector2(0, TopRow.ContentTop), new Vector2(500, 76));
        title.Color = Palette.Gold;
        title.OutlineWidth = 4;
        Ui.Label(root, "chest.hint", Ui.BodySize, Anchor.Top, new Vector2(0, TopRow.ContentTop + 74), new Vector2(480, 36));

        // Light behind the chest: three layers turning at their own pace.
        var rings = new UIGraphic?[3];
        // These four arrays are read by the same index, so a ring needs an entry in each. The
        // colours have alpha 0, which keeps the light unseen at first; the intended strength
        // travels separately.
        float[] sizes = { 640, 500, 380 };
        int[] rays = { 10, 14, 7 };
        Color[] colors = { new(1f, 0.95f, 0.6f, 0f), new(1f, 0.85f, 0.3f, 0f), new(1f, 1f, 1f, 0f) };
        float[] strength = { 0.32f, 0.16f, 0.14f };
        for (int i = 0; i < 3; i++)
        {
            // Subtracting half the size gives all the rings one centre, 60 above ChestY: the 640
            // ring starts at 140 and the 380 ring at 270, both centred on 460.
            var box = Ui.Box(root, "CircleLight" + i, Anchor.Top, new Vector2(0, ChestY - 60 - sizes[i] * 0.5f), new Vector2(sizes[i], sizes[i]));
            var r = box.SceneObject.AddComponent<BonusLightRays>();
            r.Rays = rays[i];
            r.InnerShare = 0.12f;
            r.Color = colors[i];
            r.Strength = strength[i];
            rings[i] = r;
        }

        // At -260 the chest, 190 high, ends 70 above the top edge, so it starts out of view.
        var start = Ui.Box(root, "ChestStart", Anchor.Top, new Vector2(0, -260), new Vector2(10, 10));
        var finish = Ui.Box(root, "ChestFinish", Anchor.Top, new Vector2(0, ChestY - 95), new Vector2(10, 10));
        var chestBox = Ui.Box(root, "Chest", Anchor.Top, start.AnchoredPosition, new Vector2(230, 190));
        var chest = chestBox.SceneObject.AddComponent<ChestGraphic>();
        var anim = chestBox.SceneObject.AddComponent<ChestAnimator>();
        // Without this link the animator would still change its open flag, but neither the lid nor
        // the wobble would move.
        anim.Chest = chest;
        chestBox.SceneObject.SetActive(false);

        // The award that pops out of the chest.
        var panelObj = Ui.Node(root, "PanelInsideChest");
        var panelRect = panelObj.GetComponent<UIRect>()!.Place(Anchor.Top, new Vector2(0, ChestY - 275), new Vector2(250, 110));
        var panel = Ui.Panel(panelRect, "Card", Anchor.Center, Vector2.Zero, new Vector2(250, 110), Color.White, 28);
        panel.OutlineWidth = 5; panel.OutlineColor = Palette.Gold;
        Ui.Box(panel, "Fish", Anchor.Left, new Vector2(18, 0), new Vector2(74, 50)).SceneObject.AddComponent<FishIcon>();
        var award = Ui.Label(panel, "+50", 56, Anchor.Right, new Vector2(-16, 0), new Vector2(150, 80));
        award.Color = Palette.Gold;
        award.OutlineWidth = 4;
        award.AutoSize = true;
        // Scaling the outer node keeps card, fish and number together as one piece when the award
        // grows.
        panelObj.Transform.LocalScale = Vector3.Zero;

        var open = Ui.Button(root, "chest.open", Anchor.Top, new Vector2(0, 660), new Vector2(260, 88), Palette.Primary, null, 42);
        open.Transform.LocalScale = Vector3.Zero;
        var hint = Ui.Label(root, "chest.tap_to_open", Ui.BodySize, Anchor.Top, new Vector2(0, 760), new Vector2(400, 40));
        hint.Color = hint.Color.WithAlpha(0f);

        // This button covers 690 to 778 and the open button 660 to 748, so the two must not be
        // shown together; this one starts inactive.
        var x2 = Ui.VideoButton(root, "chest.claim_double", 34, Anchor.Top, new Vector2(0, 690), new Vector2(300, 88), 200);
        x2.SceneObject.SetActive(false);

        var noThanks = Ui.NoThanks(root, 810, g.NoThanks);

        var puffBox = Ui.Box(root, "Poof", Anchor.Top, new Vector2(0, ChestY - 200), new Vector2(300, 300));
        var puff = puffBox.SceneObject.AddComponent<ScreenPuff>();

        var target = fishTarget;
        // without a counter to fly to (a screen built on its own), its corner stands in
        if (target == null) target = Ui.Box(root, "FishTarget", Anchor.TopRight, new Vector2(-140, 51), new Vector2(10, 10)).Transform;
        var bursts = new SceneObject?[2];
        for (int k = 0; k < 2; k++)
        {
            var burst = Ui.FishBurst<FishIcon>(root, "FishBurst" + k, Anchor.Top, new Vector2(k == 0 ? -30 : 30, ChestY - 200), 7, new Vector2(52, 36), target);
            burst._startInActiveObject = true;
            burst.SceneObject.SetActive(false);
            bursts[k] = burst.SceneObject;
        }

        // Ui.Group created the component before any of these parts existed, so group code that
        // uses them must not run before Build has returned.
        g._buttonContinue = open;
        g._continueText = hint;
        g._chestRectTransform = chestBox;
        g._startPositionChest = start;
        g._finishPositionChest = finish;
        g._chestAnimController = anim;
        g._circleImages = rings;
        g._panelInsideChest = panelObj;
        g._countAwardsText = award;
        g._countAwards = (int[])DefaultAwards.Clone();
        g._noThanksGroup = noThanks;
        g._rvX2Button = x2;
        g._poof = puff;
        g._burst = bursts;
        return g;
    }
}
