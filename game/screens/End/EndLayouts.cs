/*
 * Builds the control trees of the two end screens in code and stores the parts that change later
 * in the groups' fields. BuildSuccess and BuildFailed follow one course: backdrop, header, card,
 * panels or buttons that start inactive, then CenterPivots over the tree, and last the level pill.
 * BuildFailed also calls BuildCrossPromo for the promotion card. CountUp works apart from the
 * builders: it animates a number in a label, with the state of the count kept per label in a weak
 * table and reused by the next count.
 */
using System.Numerics;
using Floeshot.Game.Promo;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>
/// The controls of the two end screens, laid out for the 540 × 960 portrait canvas and wired into
/// the groups' fields (what a scene editor would do).
/// </summary>
public static class EndLayouts
{
    static readonly Color CardText = Palette.TextOutline;

    /// <summary>Builds the level-complete screen's controls under the group's object.</summary>
    public static void BuildSuccess(SuccessFinishGroup g)
    {
        Ui.Backdrop(g);
        var header = Ui.Box(g, "Header", Anchor.Top, new Vector2(0, 122), new Vector2(520, 170));
        g._successText = Ui.Label(header, "success.phrase.awesome", 66, Anchor.Top, new Vector2(0, 100), new Vector2(500, 84), color: Palette.Gold);
        Ui.OneLine(g._successText);
        g._successText.OutlineWidth = 4;
        g._successText.ShadowOffset = new Vector2(0, 4);

        var card = Ui.Panel(g, "Card", Anchor.Top, new Vector2(0, 440), new Vector2(460, 470));
        g._circleLight = Ui.Box(card, "CircleLight", Anchor.Top, new Vector2(0, 130), new Vector2(300, 300)).SceneObject.AddComponent<EndRays>();
        // Scale zero hides the rays, and the stars below, until other code scales them up.
        g._circleLight.Transform.LocalScale = Vector3.Zero;
        // Rays (300), halo (200) and penguin (190) are stacked about nearly the same point, the
        // largest added first so that the smaller ones lie over it.
        var halo = Ui.Picture(card, "Halo", Anchor.Top, new Vector2(0, 130), new Vector2(200, 200), Palette.Crest.WithAlpha(0.35f), UIShape.Circle);
        halo.Shadow = 0;
        // Picture is not set here, so this shows EndArt's default, PenguinBlue, until other code
        // assigns another.
        g._penguinImage = Ui.Box(card, "Penguin", Anchor.Top, new Vector2(0, 128), new Vector2(190, 190)).SceneObject.AddComponent<EndArt>();
        // Places alternate left and right of the penguin. The field and the loop take their length
        // from this array, so a star is added or removed here alone.
        var starPlaces = new[] { new Vector2(-128, 62), new Vector2(130, 78), new Vector2(-118, 196), new Vector2(122, 200) };
        g._stars = new UIPicture[starPlaces.Length];
        for (int i = 0; i < starPlaces.Length; i++)
        {
            // Even indices, the left-hand stars, are 46 across and the right-hand ones 36.
            var star = Ui.Picture(card, "Star", Anchor.Top, starPlaces[i], new Vector2(i % 2 == 0 ? 46 : 36, i % 2 == 0 ? 46 : 36), Palette.Gold, UIShape.Star);
            star.OutlineWidth = 0;
            star.Transform.LocalScale = Vector3.Zero;
            g._stars[i] = star;
        }
        g._savedPenguinsText = Ui.DarkLabel(card, "success.penguins_saved", 28, Anchor.Top, new Vector2(0, 256), new Vector2(430, 40));

        Ui.Picture(card, "Divider", Anchor.Top, new Vector2(0, 290), new Vector2(380, 3), Palette.IceShade, UIShape.Rounded).CornerRadius = 2;
        // The two score columns are 200 wide and centred 105 to either side of the card's middle,
        // which leaves 10 between them and 25 to the card's edges.
        var scoreCol = Ui.Box(card, "Score", Anchor.Top, new Vector2(-105, 340), new Vector2(200, 90));
        Ui.DarkLabel(scoreCol, "common.score", 20, Anchor.Top, new Vector2(0, 14), new Vector2(200, 26)).Color = Palette.Sea;
        g._sessionScoreText = Ui.DarkLabel(scoreCol, "0", 46, Anchor.Top, new Vector2(0, 56), new Vector2(200, 56));
        g._sessionScoreText.AutoSize = true;
        var bestCol = Ui.Box(card, "Best", Anchor.Top, new Vector2(105, 340), new Vector2(200, 90));
        Ui.DarkLabel(bestCol, "common.best", 20, Anchor.Top, new Vector2(0, 14), new Vector2(200, 26)).Color = Palette.GoldShade;
        g._bestScoreText = Ui.DarkLabel(bestCol, "0", 46, Anchor.Top, new Vector2(0, 56), new Vector2(200, 56));
        g._bestScoreText.AutoSize = true;

        g._progresIcebergCanvasGroup = Ui.GroupBox(card, "IcebergProgress", Anchor.Top, new Vector2(0, 428), new Vector2(400, 64));
        var ice = Ui.Box(g._progresIcebergCanvasGroup, "Icon", Anchor.Left, new Vector2(22, 8), new Vector2(44, 44)).SceneObject.AddComponent<EndArt>();
        ice.Picture = EndPicture.Iceberg;
        g._progressCaption = Ui.DarkLabel(g._progresIcebergCanvasGroup, "success.next_iceberg", 18, Anchor.Top, new Vector2(28, 10), new Vector2(300, 22));
        g._progressCaption.Color = Palette.Sea;
        g._progressCaption.AutoSize = true;
        // Shifted 28 to the right to clear the icon: in the 400 wide box the icon takes 0 to 44
        // and the bar 63 to 393.
        g._progresIcebergImage = Ui.ProgressBar(g._progresIcebergCanvasGroup, Anchor.Top, new Vector2(28, 40), new Vector2(330, 26), Palette.Crest, 0f);

        // The card ends at 675. Award, offers and continue follow below it at 685 to 759, 774 to
        // 870 and 883 to 941 of the 960 high canvas, so making one taller means moving those under
        // it.
        g._awardsGroup = Ui.GroupBox(g, "Award", Anchor.Top, new Vector2(0, 722), new Vector2(250, 74), 0f);
        var pill = Ui.Panel(g._awardsGroup, "Pill", Anchor.Center, Vector2.Zero, new Vector2(250, 74), Palette.Gold, 37);
        pill.GradientBottom = Palette.GoldShade;
        pill.RaycastTarget = false;
        var fish = Ui.Box(pill, "Fish", Anchor.Left, new Vector2(48, 0), new Vector2(56, 56)).SceneObject.AddComponent<FishIcon>();
        fish.Disc = Color.White;
        // The plus has a label of its own, ending 23 right of the pill's middle, and the number
        // starts at 24 and grows rightward, so a new number does not move the sign.
        Ui.Label(pill, "+", 44, Anchor.Center, new Vector2(8, 0), new Vector2(30, 64));
        g._gfInSessionText = Ui.Label(pill, "0", 44, Anchor.Center, new Vector2(79, 0), new Vector2(110, 64), UIAlign.Start);

        // The three buttons in this group have the same size and the same centre, so they would
        // cover one another. They start inactive, and whoever shows one has to keep the other two
        // off.
        g._buttonsCanvasGroup = Ui.GroupBox(g, "Offers", Anchor.Top, new Vector2(0, 822), new Vector2(460, 96), 0f);
        var dbl = Ui.Button(g._buttonsCanvasGroup, "", Anchor.Center, Vector2.Zero, new Vector2(400, 90), Palette.Primary);
        dbl.SceneObject.Name = "DoubleCoin";
        // Shares its centre with the video disc below: the ring is 62 across and the disc 38, so
        // the ring runs round it with a gap.
        g._buttonImageDoubleCoin = Ui.Ring(dbl, Anchor.Left, new Vector2(50, 0), 62, Palette.Gold, 9f, 1f);
        var play = Ui.Picture(dbl, "Video", Anchor.Left, new Vector2(50, 0), new Vector2(38, 38), Color.White, UIShape.Circle);
        Ui.Picture(play, "Play", Anchor.Center, new Vector2(2, 0), new Vector2(18, 18), Palette.Primary, UIShape.Triangle);
        // Order matters to code that reads the array: the caption is at 0 and the multiplier at 1.
        g._doubleTripleTexts = new[]
        {
            Ui.Label(dbl, "success.double", 32, Anchor.Center, new Vector2(10, 0), new Vector2(180, 60)),
            Ui.Label(dbl, "2x", 44, Anchor.Right, new Vector2(-62, 0), new Vector2(90, 60), color: Palette.Gold),
        };
        AddShine(dbl);
        var pulse = dbl.SceneObject.AddComponent<RewardButton>();
        pulse._scaleCoef = 0.07f;
        pulse._enableShine = true;
        g._doubleCoin = dbl.SceneObject;
        g._doubleCoin.SetActive(false);

        var unlock = Ui.Button(g._buttonsCanvasGroup, "success.unlock_iceberg", Anchor.Center, Vector2.Zero, new Vector2(400, 90), Palette.Secondary, null, 32);
        unlock.SceneObject.Name = "OpenNewIceberg";
        g._openNewIcebergsButton = unlock.SceneObject;
        g._openNewIcebergsButton.SetActive(false);
        var skin = Ui.Button(g._buttonsCanvasGroup, "success.new_penguin", Anchor.Center, Vector2.Zero, new Vector2(400, 90), Color.Hex("#7B61FF"), null, 32);
        skin.SceneObject.Name = "OpenNewPenguin";
        g._openNewPenguinsButton = skin.SceneObject;
        g._openNewPenguinsButton.SetActive(false);

        g._countinueGroup = Ui.GroupBox(g, "Continue", Anchor.Top, new Vector2(0, 912), new Vector2(280, 58), 0f);
        // Input is shut off on the group and not on the button, so whoever reveals the group must
        // turn input back on as well.
        g._countinueGroup.SetTakesInput(false);
        g.ContinueButton = Ui.Button(g._countinueGroup, "success.continue", Anchor.Center, Vector2.Zero, new Vector2(260, 56), Palette.Sea, null, 26);

        // Confetti rains over everything; it starts with the count-up.
        var confetti = Ui.Fill(g, "Confetti");
        confetti.SceneObject.AddComponent<EndConfetti>();
        g._penguinEffect = confetti.SceneObject;
        // EndConfetti notes its start time in OnEnable, so switching this object on again restarts
        // the rain from above the top edge.
        g._penguinEffect.SetActive(false);
        // Walks the children that exist at this moment, so it has to come after the controls
        // above. One added later keeps its own pivot, and its offset may then no longer place its
        // middle.
        CenterPivots(g.Transform);
        // the level lives in the top row, as in play, beside the golden-fish counter
        g._currentLevelText = TopRow.LevelPill(g);
    }

    /// <summary>Builds the level-failed screen's controls under the group's object.</summary>
    public static void BuildFailed(UnsuccessFinishGroup g)
    {
        Ui.Backdrop(g);
        var header = Ui.Box(g, "Header", Anchor.Top, new Vector2(0, 128), new Vector2(520, 200));
        var title = Ui.Label(header, "failed.title", 58, Anchor.Top, new Vector2(0, 94), new Vector2(500, 76), color: Palette.Danger);
        Ui.OneLine(title);
        title.OutlineWidth = 4;
        title.OutlineColor = Color.White;
        title.ShadowOffset = new Vector2(0, 4);
        g._tryAgainText = Ui.Label(header, "failed.phrase.try_again", 28, Anchor.Top, new Vector2(0, 160), new Vector2(480, 40), color: Palette.Gold);

        var card = Ui.Panel(g, "Scores", Anchor.Top, new Vector2(0, 332), new Vector2(440, 150));
        var sad = Ui.Box(card, "Penguin", Anchor.Center, new Vector2(0, -6), new Vector2(110, 110)).SceneObject.AddComponent<EndArt>();
        sad.Picture = EndPicture.PenguinSad;
        // each column keeps to its side of the penguin in the middle, however long its number
        var scoreCol = Ui.Box(card, "Score", Anchor.Left, new Vector2(90, 0), new Vector2(140, 110));
        Ui.DarkLabel(scoreCol, "common.score", 20, Anchor.Top, new Vector2(0, 22), new Vector2(160, 26)).Color = Palette.Sea;
        g._sessionScoreText = Ui.DarkLabel(scoreCol, "0", 44, Anchor.Top, new Vector2(0, 66), new Vector2(140, 54));
        g._sessionScoreText.AutoSize = true;
        // Across the 440 wide card the score column takes 20 to 160, the penguin 165 to 275 and
        // this column 280 to 420. With 5 to spare on either side, widening one of them makes them
        // overlap.
        var bestCol = Ui.Box(card, "Best", Anchor.Right, new Vector2(-90, 0), new Vector2(140, 110));
        Ui.DarkLabel(bestCol, "common.best", 20, Anchor.Top, new Vector2(0, 22), new Vector2(160, 26)).Color = Palette.GoldShade;
        g._bestScoreText = Ui.DarkLabel(bestCol, "0", 44, Anchor.Top, new Vector2(0, 66), new Vector2(140, 54));
        g._bestScoreText.AutoSize = true;

        // The revive offer.
        g._RVPanel = Ui.GroupBox(g, "RevivePanel", Anchor.Top, new Vector2(0, 660), new Vector2(460, 420), 0f);
        var rv = Ui.Panel(g._RVPanel, "Card", Anchor.Center, Vector2.Zero, new Vector2(460, 420));
        Ui.DarkLabel(rv, "failed.second_chance", 36, Anchor.Top, new Vector2(0, 42), new Vector2(420, 48));
        Ui.DarkLabel(rv, "failed.keep_shooting", 20, Anchor.Top, new Vector2(0, 80), new Vector2(420, 28)).Color = Palette.Sea;
        var ringBox = Ui.Box(rv, "Timer", Anchor.Top, new Vector2(0, 176), new Vector2(150, 150));
        g._rvImageTimer = Ui.Ring(ringBox, Anchor.Center, Vector2.Zero, 150, Palette.Danger, 14f, 1f);
        g.CountdownLabel = Ui.DarkLabel(ringBox, "8", 64, Anchor.Center, new Vector2(0, 2), new Vector2(120, 90));
        var revive = Ui.Button(rv, "", Anchor.Top, new Vector2(0, 304), new Vector2(340, 84), Palette.Primary);
        revive.SceneObject.Name = "Revive";
        var play = Ui.Picture(revive, "Video", Anchor.Left, new Vector2(46, 0), new Vector2(44, 44), Color.White, UIShape.Circle);
        Ui.Picture(play, "Play", Anchor.Center, new Vector2(2, 0), new Vector2(20, 20), Palette.Primary, UIShape.Triangle);
        Ui.Label(revive, "failed.revive", 34, Anchor.Center, new Vector2(22, 0), new Vector2(220, 60));
        AddShine(revive);
        var pulse = revive.SceneObject.AddComponent<RewardButton>();
        pulse._scaleCoef = 0.07f;
        pulse._enableShine = true;
        g._reviveButton = revive;
        g._skipRVGroup = Ui.GroupBox(rv, "Skip", Anchor.Top, new Vector2(0, 380), new Vector2(220, 40), 0f);
        g._skipRVGroup.SetTakesInput(false);
        g.SkipButton = Ui.Button(g._skipRVGroup, "common.no_thanks", Anchor.Center, Vector2.Zero, new Vector2(200, 38), Palette.IceEdge, null, 20);
        g.SkipButton.SceneObject.Name = "Skip";
        // The animation sits on the card inside the group, so its scaling leaves the transform of
        // the group itself alone.
        var anim = rv.SceneObject.AddComponent<Animation>();
        // The first tween lasts 0.001 s and is in effect a jump to 0.9, so a replay starts from
        // the same scale wherever the last one stopped. The second grows to 1 with OutBack, which
        // overshoots a little before it settles. The lambda is static and reaches its object
        // through the argument, so it captures nothing.
        anim.AddClip("appear", static o => Tweens.Sequence(o.Transform)
            .Append(o.Transform.TweenScale(0.9f, 0.001f))
            .Append(o.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack)));
        // Must match the name passed to AddClip above.
        anim.DefaultClip = "appear";
        g._rvAnimation = anim;
        // The revive and restart panels cover nearly the same area, both beginning near 450 from
        // the top. Both start inactive, and one has to be switched off before the other is shown.
        g._RVPanel.SceneObject.SetActive(false);

        // The restart panel with the promotion panel.
        g._restartPanel = Ui.GroupBox(g, "RestartPanel", Anchor.Top, new Vector2(0, 690), new Vector2(460, 470), 0f);
        // The box has the same 440 by 290 as the card that BuildCrossPromo centres in it; change
        // the two together.
        var promoBox = Ui.Box(g._restartPanel, "CrossPromo", Anchor.Top, new Vector2(0, 140), new Vector2(440, 290));
        g._crossPromo = BuildCrossPromo(promoBox);
        // The promotion box ends at 285 and this group begins at 302, so the button stays clear of
        // the card above.
        g._restartButtonGroup = Ui.GroupBox(g._restartPanel, "Restart", Anchor.Top, new Vector2(0, 350), new Vector2(360, 96), 0f);
        g._restartButtonGroup.SetTakesInput(false);
        g.RestartButton = Ui.Button(g._restartButtonGroup, "failed.restart", Anchor.Center, Vector2.Zero, new Vector2(340, 88), Palette.Secondary, null, 38);
        g._restartPanel.SceneObject.SetActive(false);
        CenterPivots(g.Transform);
        g._currentLevelText = TopRow.LevelPill(g);
    }

    /// <summary>
    /// Offsets in these layouts place the middle of a control: controls pulse and pop about their
    /// middle, so every control pinned to a point of its parent turns about its centre.
    /// </summary>
    static void CenterPivots(Transform t)
    {
        // Goes through the descendants depth first; the transform passed in by the builder keeps
        // its own pivot.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var r = c.SceneObject.GetComponent<UIRect>();
            // Equal anchors mean a control pinned to a point. One stretched between two different
            // anchors is left as it is, and an object without a UIRect is passed over while its
            // children are still visited.
            if (r != null && r.AnchorMin == r.AnchorMax) r.Pivot = new Vector2(0.5f, 0.5f);
            CenterPivots(c);
        }
    }

    /// <summary>The promotion panel: a card with the video, the game's name, hidden until it has a game.</summary>
    public static CrossPromo BuildCrossPromo(UIRect box)
    {
        var o = box.SceneObject;
        var canvas = o.AddComponent<UICanvas>();
        // Hides the panel by its canvas and not by deactivating the object, which also carries the
        // CrossPromo component that is given this canvas.
        canvas.Enabled = false;
        var card = Ui.Panel(box, "Card", Anchor.Center, Vector2.Zero, new Vector2(440, 290), Color.White, 22);
        // Centred 118 from the top at 412 by 220, the video keeps a margin of 14 at the sides and
        // 8 above, and leaves the bottom 62 for the name and the play mark. The image and the
        // player share this one object.
        var video = Ui.Box(card, "Video", Anchor.Top, new Vector2(0, 118), new Vector2(412, 220));
        var image = video.SceneObject.AddComponent<VideoImage>();
        image.CornerRadius = 14;
        image.RaycastTarget = false;
        var player = video.SceneObject.AddComponent<VideoPlayer>();
        var badge = Ui.Picture(card, "Badge", Anchor.TopLeft, new Vector2(58, 26), new Vector2(92, 30), Palette.Danger, UIShape.Rounded);
        badge.CornerRadius = 15;
        Ui.Label(badge, "promo.new_game", 14, Anchor.Center, Vector2.Zero, new Vector2(88, 26)).OutlineWidth = 0;
        var name = Ui.DarkLabel(card, "", 26, Anchor.Bottom, new Vector2(-40, -28), new Vector2(320, 40), UIAlign.Start);
        var get = Ui.Picture(card, "Get", Anchor.BottomRight, new Vector2(-62, -28), new Vector2(96, 38), Palette.Primary, UIShape.Rounded);
        get.CornerRadius = 19;
        Ui.Label(get, "promo.play", 20, Anchor.Center, Vector2.Zero, new Vector2(90, 34));
        // The fields are filled after AddComponent returns, so anything CrossPromo runs during
        // that call finds them unset.
        var promo = o.AddComponent<CrossPromo>();
        promo._canvas = canvas;
        promo._rawImage = image;
        promo._videoPlayer = player;
        promo._gameName = name;
        return promo;
    }

    /// <summary>
    /// Lays a child with a white UIShine at 35% alpha over the whole button. Both builders call it
    /// once the button's labels are in place, so that it is added after them.
    /// </summary>
    static void AddShine(UIButton button)
    {
        var r = Ui.Fill(button, "Shine");
        var shine = r.SceneObject.AddComponent<UIShine>();
        shine.Color = Color.White.WithAlpha(0.35f);
    }

    /// <summary>A label's count-up, kept with the label and reused by its next count.</summary>
    sealed class Counting
    {
        /// <summary>
        /// CountUp sets this before it starts a tween, which is what the null-forgiving marks in
        /// Bump and SetCounted rely on.
        /// </summary>
        public UILabel? Label;
        public string Prefix = "";
        public float Value;
        /// <summary>
        /// The last number a step wrote. int.MinValue stands for none yet, so the first step is
        /// written even when it rounds to 0.
        /// </summary>
        public int Shown = int.MinValue;
        public readonly Action Bump;
        /// <summary>
        /// Made once per Counting and reads Label when it runs, so later counts need no new
        /// closure. Two yoyo loops of 0.09 s go up to 1.18 and back, 0.18 s in total; with reduced
        /// motion the target is 1, which leaves a label of normal size still. The label is the
        /// tween's target, so KillAll in CountUp stops a running bump too.
        /// </summary>
        public Counting() { Bump = () => Label!.Transform.TweenScale(Motion.Reduced ? 1f : 1.18f, 0.09f).SetLoops(2, LoopType.Yoyo).SetTarget(Label); }
    }

    /// <summary>
    /// Keys are held weakly: an entry goes when its label is collected, and the Label reference
    /// inside the value does not keep it alive. A strong dictionary would hold on to the labels of
    /// closed screens.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UILabel, Counting> Counts = new();
    /// <summary>
    /// The tween gets the Counting as its object, so these two static delegates serve every label
    /// and a count allocates no closures for them.
    /// </summary>
    static readonly Func<object, float> GetCounted = static o => ((Counting)o).Value;
    static readonly Action<object, float> SetCounted = static (o, v) =>
    {
        var k = (Counting)o;
        k.Value = v;
        int n = (int)MathF.Round(v);
        // Neighbouring frames often round to the same number: 6.8 and 7.3 both give 7, and the
        // second leaves the label untouched.
        if (n == k.Shown) return;
        k.Shown = n;
        // every step is a new number: written without a string of its own
        k.Label!.SetNumber(n, k.Prefix);
    };

    /// <summary>Counts a label up from 0 to the value with a bump at the end; the final text is the value with its prefix.</summary>
    public static void CountUp(UILabel label, int value, string prefix, float seconds)
    {
        // Stops an earlier count or bump first, as both have the label as their target. Otherwise
        // the old tween would go on writing into the same Counting that the new one uses.
        Tweens.KillAll(label);
        var c = Counts.GetOrCreateValue(label);
        c.Label = label;
        c.Prefix = prefix ?? "";
        c.Value = 0f;
        // Without this reset, a second count to 50 that got there in its first step would find
        // Shown already at 50, skip the write and leave the label at the 0 set below.
        c.Shown = int.MinValue;
        // OutQuart rushes at first and slows towards the end: at half time it stands at 1 - 0.5^4
        // = 0.9375, so a count to 100 already shows 94. The target is the label and not c, because
        // KillAll is called with the label.
        Tween.To(c, GetCounted, SetCounted, value, seconds)
            .SetEase(Ease.OutQuart)
            .SetTarget(label)
            .OnComplete(c.Bump);
        // Written at once so that the label does not show its former text until the tween's first
        // step.
        label.SetNumber(0, c.Prefix);
    }
}
