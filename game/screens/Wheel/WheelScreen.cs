/*
 * Creates the pieces of the bonus wheel under one group and then assigns them to the WheelGroup's
 * fields, from which the spin is run. Two agreements hold it together: each ring's first centre
 * and step must match the index formulas in WheelMath, and the values, texts, glows and badges
 * must share one index order. The glows, award panel and badge are built in their hidden state,
 * and the group reveals them during a spin.
 */
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Lays out the bonus wheel screen and wires its group.</summary>
public static class WheelScreen
{
    /// <summary>Base reward of each wedge, by wedge index.</summary>
    public static readonly float[] DefaultRewards = { 50, 100, 25, 200, 75, 150, 40, 300, 100, 30, 250, 60 };
    /// <summary>Multiplier of each sector, by sector index.</summary>
    public static readonly float[] DefaultMultipliers = { 1, 2, 3, 5 };

    /// <summary>
    /// Six colours go twice round the twelve wedges, so wedges 0 and 6 match, while neighbours
    /// differ even where 11 meets 0.
    /// </summary>
    static readonly Color[] WedgeColors =
    {
        Color.Hex("#FF8A00"), Color.Hex("#FFD23F"), Color.Hex("#3DDC84"),
        Color.Hex("#1E88C8"), Color.Hex("#FF4D5E"), Color.Hex("#7CC8F8"),
    };
    /// <summary>
    /// Used for both the sectors and their badges, by the same index, so the badge takes the colour
    /// of the sector that was hit.
    /// </summary>
    static readonly Color[] SectorColors = { Color.Hex("#1E88C8"), Color.Hex("#3DDC84"), Color.Hex("#FF8A00"), Color.Hex("#FF4D5E") };

    /// <summary>
    /// Height of the wheel's centre: its box is 480 high and placed at WheelY - 240, and the award
    /// panel, 200 high, at WheelY - 100. Change this to move them together.
    /// </summary>
    public const float WheelY = 466f;

    /// <summary>Builds the wheel under a screen root; the group starts hidden.</summary>
    public static WheelGroup Build(Component parent, int sortingOrder = 40, Transform? fishTarget = null)
    {
        var g = Ui.Group<WheelGroup>(parent, "WheelGroup", sortingOrder);
        var root = g.SceneObject.GetComponent<UIRect>()!;

        var bg = root.SceneObject.AddComponent<UIPicture>();
        bg.Color = Color.Hex("#0D3B66").WithAlpha(0.8f);
        bg.RaycastTarget = true;     // the game below takes no taps while the wheel shows
        g._backgroundImage = bg;

        var title = Ui.Label(root, "wheel.title", 58, Anchor.Top, new Vector2(0, TopRow.ContentTop), new Vector2(480, 76));
        title.Color = Palette.Gold;
        title.OutlineWidth = 4;
        Ui.Label(root, "wheel.hint", Ui.BodySize, Anchor.Top, new Vector2(0, TopRow.ContentTop + 74), new Vector2(480, 36));

        var wheel = Ui.Box(root, "Wheel", Anchor.Top, new Vector2(0, WheelY - 240), new Vector2(480, 480));

        var raysBox = Ui.Box(wheel, "CircleLight", Anchor.Center, Vector2.Zero, new Vector2(660, 660));
        raysBox.SceneObject.AddComponent<BonusLightRays>().Color = new Color(1f, 0.92f, 0.55f, 0.16f);
        g._circleLight = raysBox;

        // The big ring reaches 214 + 12 = 226 from the centre and this disc 237, which leaves a
        // band of 11 showing around it.
        var frame = Ui.Picture(wheel, "Frame", Anchor.Center, Vector2.Zero, new Vector2(474, 474), Palette.TextOutline, UIShape.Circle);
        frame.Shadow = 6;
        frame.ShadowColor = new Color(0f, 0.05f, 0.15f, 0.5f);

        // Big ring: 12 wedges; wedge i is under the pointer while the ring's angle is in [30i, 30i + 30).
        var bigBox = Ui.Box(wheel, "BigCircle", Anchor.Center, Vector2.Zero, new Vector2(440, 440));
        var big = bigBox.SceneObject.AddComponent<WheelRing>();
        // Wedge i has its centre at -15 - 30i, so it is squarely under the pointer at angle 30i +
        // 15. Wedge 3 sits at -105 and is centred at angle 105, where RewardIndex gives 105 / 30 =
        // 3. Changing the centre or the step alone would make the picture disagree with the
        // payment.
        big.Parts = WheelMath.Wedges; big.FirstCentre = -15f; big.Step = -30f; big.LabelRadius = 182f;
        var bigFace = bigBox.SceneObject.AddComponent<WheelFace>();
        bigFace.Ring = big; bigFace.Inner = 140f; bigFace.Outer = 214f; bigFace.PartColors = WedgeColors;
        bigFace.Rim = Palette.Gold; bigFace.RimWidth = 12f; bigFace.Studs = true;
        big.Labels = new UIRect?[WheelMath.Wedges];
        var bigGlows = Glows(bigBox, big, "GoldenPart", 140f, 214f);
        var bigTexts = new UILabel?[WheelMath.Wedges];
        for (int i = 0; i < WheelMath.Wedges; i++)
        {
            // Created at the ring's centre; the ring's LateUpdate moves it out to LabelRadius and
            // keeps it upright as the ring turns. The number comes from the same table that is
            // copied into the group's rewards.
            var l = Ui.Label(bigBox, "<b>" + Number(DefaultRewards[i]) + "</b>", 28, Anchor.Center, Vector2.Zero, new Vector2(76, 40));
            bigTexts[i] = l;
            big.Labels[i] = l.GetComponent<UIRect>();
        }

        // Its radius of 142 covers the big ring's inner edge at 140, and the medium ring's 134
        // leaves 8 of it visible as a gold band.
        Ui.Picture(wheel, "Divider", Anchor.Center, Vector2.Zero, new Vector2(284, 284), Palette.Gold, UIShape.Circle).Shadow = 0;

        // Medium ring: 4 sectors; sector j is under the pointer while |stop| mod 360 is in [90j, 90j + 90).
        var midBox = Ui.Box(wheel, "MediumCircle", Anchor.Center, Vector2.Zero, new Vector2(268, 268));
        var mid = midBox.SceneObject.AddComponent<WheelRing>();
        // The step is positive here because this ring turns backwards: sector 1 has its centre at
        // 135, and a stop of -1200, which is 120 backwards, brings it to 15, within 45 of the
        // pointer. MultiplierIndex also gives 1.
        mid.Parts = WheelMath.Sectors; mid.FirstCentre = 45f; mid.Step = 90f; mid.LabelRadius = 92f;
        var midFace = midBox.SceneObject.AddComponent<WheelFace>();
        // An inner radius of 0 makes WheelFace draw full sectors that meet at the centre, where
        // the hub covers their tips.
        midFace.Ring = mid; midFace.Inner = 0f; midFace.Outer = 134f; midFace.PartColors = SectorColors;
        midFace.Rim = Color.White; midFace.RimWidth = 0f;
        mid.Labels = new UIRect?[WheelMath.Sectors];
        // Has to come after Parts is set, since the number of glows is taken from it and the
        // default is 12. The inner radius of 50 starts the glow just outside the hub, whose radius
        // is 48.
        var smallGlows = Glows(midBox, mid, "GoldenPartSmall", 50f, 134f);
        var smallTexts = new UILabel?[WheelMath.Sectors];
        for (int i = 0; i < WheelMath.Sectors; i++)
        {
            var l = Ui.Label(midBox, "<b>x" + Number(DefaultMultipliers[i]) + "</b>", 36, Anchor.Center, Vector2.Zero, new Vector2(80, 46));
            smallTexts[i] = l;
            mid.Labels[i] = l.GetComponent<UIRect>();
        }

        var hub = Ui.Picture(wheel, "Hub", Anchor.Center, Vector2.Zero, new Vector2(96, 96), Palette.Gold, UIShape.Circle);
        hub.Gloss = true; hub.Shadow = 4; hub.ShadowColor = Palette.GoldShade; hub.OutlineWidth = 5; hub.OutlineColor = Color.White;
        var hubStar = Ui.Picture(hub, "Star", Anchor.Center, Vector2.Zero, new Vector2(54, 54), Palette.GoldShade, UIShape.Star);

        var pointerBox = Ui.Box(wheel, "Pointer", Anchor.Top, new Vector2(0, -26), new Vector2(52, 66));
        var pointer = pointerBox.SceneObject.AddComponent<WheelPointer>();

        // Spin and spin-again share the place under the wheel.
        var rollIt = Ui.Button(root, "wheel.spin", Anchor.Top, new Vector2(0, 732), new Vector2(270, 88), Palette.Primary, null, 42);
        var rollAgain = Ui.VideoButton(root, "wheel.spin_again", 32, Anchor.Top, new Vector2(0, 732), new Vector2(310, 88), 220);
        // Only one of the two buttons may show at a time. The group switches this one on after a
        // spin, when the spin button has shrunk to zero.
        rollAgain.SceneObject.SetActive(false);

        // Takes the group's Close as its action; the group keeps it hidden until a spin has paid
        // out.
        var noThanks = Ui.NoThanks(root, 846, g.Close);

        // Award panel over the wheel.
        var panelBox = Ui.Box(root, "CounterPanel", Anchor.Top, new Vector2(0, WheelY - 100), new Vector2(340, 200));
        var panel = Ui.Panel(panelBox, "Card", Anchor.Center, Vector2.Zero, new Vector2(340, 200), Color.White, 28);
        panel.OutlineWidth = 5; panel.OutlineColor = Palette.Gold;
        Ui.DarkLabel(panel, "wheel.you_win", 28, Anchor.Top, new Vector2(0, 18), new Vector2(300, 36));
        var fishIconBox = Ui.Box(panel, "Fish", Anchor.Center, new Vector2(-96, 22), new Vector2(76, 52));
        fishIconBox.SceneObject.AddComponent<FishIcon>();
        var award = Ui.Label(panel, "0", 68, Anchor.Center, new Vector2(34, 20), new Vector2(200, 84));
        award.Color = Palette.Gold;
        award.OutlineWidth = 4;
        // Keeps the gold but starts invisible. The routine fades the text in as the count begins,
        // so this must follow the assignment of the colour.
        award.Color = award.Color.WithAlpha(0f);
        var counter = award.SceneObject.AddComponent<UITextCounter>();
        counter._counter = award;
        // Scale zero is the panel's hidden state; the routine grows it to 1.1 and sets it back to
        // zero under the puff.
        panelBox.Transform.LocalScale = Vector3.Zero;

        var badgeBox = Ui.Box(root, "Multiplier", Anchor.Top, new Vector2(150, WheelY - 190), new Vector2(104, 104));
        var badge = badgeBox.SceneObject.AddComponent<UIPicture>();
        badge.Shape = UIShape.Circle; badge.Color = SectorColors[0]; badge.Shadow = 4; badge.Gloss = true;
        badge.OutlineWidth = 5; badge.OutlineColor = Color.White;
        // Only a starting text: ShowBadge replaces it with the text of the chosen sector before
        // the badge grows.
        var badgeLabel = Ui.Label(badgeBox, "x1", 40, Anchor.Center, new Vector2(0, -2), new Vector2(96, 60));
        badgeBox.Transform.LocalScale = Vector3.Zero;
        var badges = new UIPicture?[WheelMath.Sectors];
        for (int i = 0; i < WheelMath.Sectors; i++)
        {
            var b = Ui.Picture(root, "Badge" + i, Anchor.Center, Vector2.Zero, Vector2.Zero, SectorColors[i], UIShape.Circle);
            b.SceneObject.SetActive(false);   // kept only as the look of each sector's badge
            badges[i] = b;
        }

        var puffBox = Ui.Box(root, "Poof", Anchor.Top, new Vector2(0, WheelY - 100), new Vector2(300, 300));
        var puff = puffBox.SceneObject.AddComponent<ScreenPuff>();

        var target = fishTarget;
        // Without a target from the caller, the fish fly to a small box near the top right corner.
        if (target == null) target = Ui.Box(root, "FishTarget", Anchor.TopRight, new Vector2(-140, 51), new Vector2(10, 10)).Transform;
        var bursts = new CandyBurst?[2];
        for (int k = 0; k < 2; k++)
        {
            // The two bursts start 40 to either side of the middle, at the height of the wheel's
            // centre, and share one target.
            var burst = Ui.FishBurst<FishIcon>(root, "FishBurst" + k, Anchor.Top, new Vector2(k == 0 ? -40 : 40, WheelY), 7, new Vector2(52, 36), target);
            burst._startInActiveObject = false;
            bursts[k] = burst;
        }

        g._bigCircle = big;
        g._meddiumCircle = mid;
        g._rollIt = rollIt;
        g._rollAgainRV = rollAgain;
        // Copies, so that changing this group's values leaves the shared defaults alone. The
        // printed labels were made from the defaults and do not follow such a change.
        g._reward = (float[])DefaultRewards.Clone();
        g._multiplier = (float[])DefaultMultipliers.Clone();
        g._poof = puff;
        g._awardText = award;
        g._noThanksGroup = noThanks;
        g._counterAward = counter;
        g._goldenPartsBig = bigGlows;
        g._goldenPartsSmall = smallGlows;
        g._textInBigCircle = bigTexts;
        g._textInSmallCircle = smallTexts;
        g._counterPanel = panelBox;
        g._multiplierImage = badge;
        g._multiplierLabel = badgeLabel;
        g._multiplierSprites = badges;
        g._fishEffect = bursts;
        // Texts and glows are left out because the group tints them separately, through
        // SetFaceColor and for the chosen glows only.
        g._elementToMakeDarknes = new UIGraphic?[] { bigFace, midFace, frame, hub, hubStar, pointer };
        return g;
    }

    /// <summary>One hidden glow per part of a ring, lit by the spin where it stops.</summary>
    static UIGraphic?[] Glows(UIRect box, WheelRing ring, string name, float inner, float outer)
    {
        var glows = new UIGraphic?[ring.Parts];
        for (int i = 0; i < glows.Length; i++)
        {
            var gr = Ui.Fill(box, name + i);
            var glow = gr.SceneObject.AddComponent<WheelGlow>();
            glow.Ring = ring; glow.Part = i; glow.Inner = inner; glow.Outer = outer;
            // The alpha of 0 keeps the glow unseen until ShowGlow raises it to 1; the colour
            // itself stays the same throughout.
            glow.Color = Color.Hex("#FFE680").WithAlpha(0f);
            gr.Transform.LocalScale = WheelGroup.HiddenGlowScale;
            glows[i] = glow;
        }
        return glows;
    }

    /// <summary>
    /// Prints at most two decimals and always with a point, whatever the player's language: 50
    /// gives "50" and 12.5 gives "12.5". The award is worked out from the number, not from this
    /// text.
    /// </summary>
    static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
