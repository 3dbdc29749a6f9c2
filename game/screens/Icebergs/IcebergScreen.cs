/*
 * Assembles the iceberg collection once, in code: window, header counters, scrolling list and one
 * cell per entry in the island looks. Build creates the group and its controller, then calls
 * BuildCell for each island with one shared fish burst. BuildCell lays out the parts, most
 * state-dependent ones hidden, and passes them to a SkinIceberg component that keeps the
 * references. The group's controller and saved-total label must be set before the group
 * initializes, because it checks both and does nothing further without them.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Builds the iceberg collection's controls: one cell per island, with progress, unlock and award box.</summary>
public static class IcebergScreen
{
    /// <summary>
    /// With the list's spacing of 12, a cell takes 192 units, so the 630 high list shows three
    /// whole cells and the top of a fourth, a hint that it scrolls.
    /// </summary>
    static readonly Vector2 CellSize = new(456f, 180f);

    /// <summary>Ease of the award box's shrink: it swells a little, then drops away.</summary>
    public static float BoxCurve(float t) => t * t * (2.70158f * t - 1.70158f);

    /// <summary>
    /// The collection under a screen root. Given the golden-fish counter above the screen, its
    /// award fish fly into it and the screen shows no balance of its own.
    /// </summary>
    public static IcebergGroup Build(Component parent, ScoreController? score = null, int sortingOrder = 31, Transform? fishCounter = null)
    {
        var group = Ui.Group<IcebergGroup>(parent, "IcebergGroup", sortingOrder);
        var panel = ShopScreen.Window(group, "IcebergPanel", "icebergs.title", Palette.Sea, new Color(0.03f, 0.2f, 0.4f, 0.8f), group.Hide);

        bool ownBalance = fishCounter == null;
        // With two pills, centres at -114 and 114 and a width of 214 leave a gap of 14 between
        // them; a single pill sits in the middle.
        var savedPill = Ui.Panel(panel, "Saved", Anchor.Top, new Vector2(ownBalance ? -114 : 0, 66), new Vector2(214, 54), Color.White, 27);
        savedPill.OutlineWidth = 3; savedPill.OutlineColor = Palette.IceEdge;
        var mini = Ui.Box(savedPill, "Penguin", Anchor.Left, new Vector2(6, -2), new Vector2(50, 50)).SceneObject.AddComponent<SkinPortrait>();
        mini.Skin = 0;
        group._savedText = Ui.DarkLabel(savedPill, "0", 30, Anchor.Right, new Vector2(-16, 0), new Vector2(140, 44), UIAlign.End);
        group._savedText.AutoSize = true;

        // Either the counter passed in or, when there is none, the icon of the pill built below,
        // so the burst has a target in both cases.
        var fishTarget = fishCounter;
        if (ownBalance)
        {
            var fishPill = Ui.Panel(panel, "Balance", Anchor.Top, new Vector2(114, 66), new Vector2(214, 54), Color.White, 27);
            fishPill.OutlineWidth = 3; fishPill.OutlineColor = Palette.IceEdge;
            var fishIcon = Ui.Box(fishPill, "Fish", Anchor.Left, new Vector2(12, 0), new Vector2(52, 32));
            fishIcon.SceneObject.AddComponent<FishIcon>();
            group._balanceText = Ui.DarkLabel(fishPill, "0", 30, Anchor.Right, new Vector2(-16, 0), new Vector2(140, 44), UIAlign.End);
            group._balanceText.AutoSize = true;
            fishTarget = fishIcon.Transform;
        }

        var hint = Ui.DarkLabel(panel, "icebergs.hint", 21, Anchor.Top, new Vector2(0, 128), new Vector2(460, 30));
        hint.AutoSize = true;

        var list = Ui.ScrollList(panel, Anchor.Top, new Vector2(0, 164), new Vector2(468, 630), vertical: true, spacing: 12);
        list.Movement = UIScrollMovement.Clamped;
        var content = list.Content!;
        var controller = content.SceneObject.AddComponent<SelectIcebergsController>();
        controller._scroller = list.SceneObject.GetComponent<ScrollRectEnsureVisible>()!; // a missing one is named by the controller's check
        // May be null: the group tests the controller's Score before it subscribes or reads
        // totals, and shows zeros without one.
        controller._scoreController = score;

        // one shared burst of fish, above the list, flying into the balance
        var burst = Ui.FishBurst<FishIcon>(panel, "FishBurst", Anchor.Center, Vector2.Zero, 9, new Vector2(46, 28), fishTarget!);
        burst._startInActiveObject = false;
        burst._spawnInPoint = true;
        burst._timeMoving = 0.45f;
        burst._volume = 0.25f;

        // The loop index is the cell's id, the portrait's island and the index into the looks, so
        // these must stay in step.
        for (int i = 0; i < IslandModels.Looks.Length; i++)
        {
            var cell = BuildCell(content, i, burst);
            // Only the first island starts open.
            cell._opened = i == 0;
        }
        group._icebergsController = controller;
        return group;
    }

    static SkinIceberg BuildCell(Component content, int id, CandyBurst burst)
    {
        var r = Ui.Box(content, "Iceberg" + id, Anchor.Top, Vector2.Zero, CellSize);
        // At 466 by 190 behind a frame of 452 by 176, the selection shows as a border 7 units wide
        // on each side. It stays disabled until the cell is selected.
        var selected = Ui.Picture(r, "Active", Anchor.Center, Vector2.Zero, CellSize + new Vector2(10, 10), Palette.Primary, UIShape.Rounded);
        selected.CornerRadius = 28;
        selected.Enabled = false;
        var frame = Ui.Picture(r, "Frame", Anchor.Center, Vector2.Zero, CellSize - new Vector2(4, 4), Color.White, UIShape.Rounded);
        // The frame takes the touches for the whole cell and is also what the button acts on. The
        // portrait and the gift box switch their own touches off, so they do not block it.
        frame.CornerRadius = 24; frame.Shadow = 4; frame.RaycastTarget = true;
        var select = frame.SceneObject.AddComponent<UIButton>();
        select.Target = frame;
        select.PressedScale = 0.98f;

        var portrait = Ui.Box(r, "Picture", Anchor.Left, new Vector2(12, 0), new Vector2(200, 152)).SceneObject.AddComponent<IcebergPortrait>();
        portrait.Island = id;
        // A child of the portrait with the same 200 by 152 size, so the dimming covers the picture
        // exactly and leaves the texts beside it readable.
        var locked = Ui.Picture(portrait, "Locked", Anchor.Center, Vector2.Zero, new Vector2(200, 152), Palette.TextOutline.WithAlpha(0.5f), UIShape.Rounded);
        locked.CornerRadius = 18;
        Padlock(locked, Anchor.Center, Vector2.Zero, 1.3f);
        var tag = Ui.Picture(portrait, "PlayingTag", Anchor.TopLeft, new Vector2(8, 8), new Vector2(104, 30), Palette.Primary, UIShape.Rounded);
        tag.CornerRadius = 15; tag.Shadow = 2;
        Ui.Label(tag, "icebergs.playing", 17, Anchor.Center, Vector2.Zero, new Vector2(100, 26)).OutlineWidth = 2;
        tag.SceneObject.SetActive(false);

        var look = IslandModels.Looks[id];
        Ui.DarkLabel(r, "island." + look.Name, 28, Anchor.TopLeft, new Vector2(226, 16), new Vector2(222, 36), UIAlign.Start);
        var sub = Ui.DarkLabel(r, "", 18, Anchor.TopLeft, new Vector2(226, 50), new Vector2(200, 24), UIAlign.Start);
        // The id counts from 0 and the text from 1, so the first cell passes 1 and the number of
        // looks.
        sub.SetTextKey("icebergs.count", id + 1, IslandModels.Looks.Length);
        sub.Color = Palette.TextOutline.WithAlpha(0.6f);

        var panel = Ui.Box(r, "Progress", Anchor.TopLeft, new Vector2(226, 84), new Vector2(214, 76));
        var bar = Ui.ProgressBar(panel, Anchor.Top, new Vector2(0, 4), new Vector2(214, 30), Palette.Primary, 0f);
        // The label goes on the parent of the returned bar, not on the bar itself, which is handed
        // to the cell as its fill. That parent must exist and carry a UIRect.
        var text = Ui.Label(bar.SceneObject.Transform.Parent!.SceneObject.GetComponent<UIRect>()!, "0/100", 21, Anchor.Center, new Vector2(0, -1), new Vector2(200, 28));
        text.OutlineWidth = 2;
        Ui.DarkLabel(panel, "icebergs.penguins_saved", 18, Anchor.Bottom, new Vector2(0, -6), new Vector2(214, 26)).Color = Palette.TextOutline.WithAlpha(0.65f);
        panel.SceneObject.SetActive(false);

        var unlock = Ui.Button(r, "icebergs.unlock", Anchor.TopLeft, new Vector2(226, 92), new Vector2(146, 62), Palette.Primary, null, 26);
        // The unlock button covers much of the same area as the progress panel. Both start
        // inactive, so a fresh cell shows neither until its state is known.
        unlock.SceneObject.SetActive(false);

        var box = Ui.Box(r, "AwardBox", Anchor.TopLeft, new Vector2(368, 56), new Vector2(64, 64)).SceneObject.AddComponent<GiftBox>();
        box.Enabled = false;
        // The box is hidden twice, disabled and scaled to zero, so it needs both enabling and
        // growing to appear. The collect button likewise needs activating and growing.
        box.Transform.LocalScale = Vector3.Zero;
        var collect = Ui.Button(r, "icebergs.get", Anchor.TopLeft, new Vector2(360, 124), new Vector2(80, 42), Palette.Secondary, null, 24);
        collect.SceneObject.SetActive(false);
        collect.Transform.LocalScale = Vector3.Zero;

        // Same place and size as the award box, so the puff appears right where the box vanishes.
        var puff = Ui.Box(r, "Poof", Anchor.TopLeft, new Vector2(368, 56), new Vector2(64, 64)).SceneObject.AddComponent<UIPuff>();
        var reward = Ui.Label(r, "+0", 40, Anchor.TopLeft, new Vector2(340, 60), new Vector2(120, 50), UIAlign.Center, Palette.Gold);
        // The label stays active but fully transparent; it shows once its alpha is raised.
        reward.Color = Palette.Gold.WithAlpha(0f);

        // Added to the cell's root after all parts exist, so each reference below can be filled in
        // directly.
        var cell = r.SceneObject.AddComponent<SkinIceberg>();
        cell._id = id;
        cell._selectButton = select;
        cell._collectAwardButton = collect;
        cell._closeImage = locked;
        cell._selectingImage = selected;
        cell._awardBoxImage = box;
        cell._text = text;
        cell._rectTransform = r;
        cell._panelWithCount = panel.SceneObject;
        cell._buttonToCanOpen = unlock;
        // The curve gives 0 at the start, about -0.1 at 0.42 and 1 at the end; the dip below zero
        // is what makes the box swell before it shrinks.
        cell._disapearBox = BoxCurve;
        cell._poof = puff;
        cell._fishEffect = burst;
        cell._rewardText = reward;
        cell._progressFill = bar;
        cell._activeTag = tag.SceneObject;
        return cell;
    }

    /// <summary>A padlock: a dark shackle over a gold body.</summary>
    public static UIRect Padlock(Component parent, Vector2 anchor, Vector2 offset, float scale = 1f)
    {
        // Shackle and body are each 30 tall in a box of 46, so they overlap by 14 and the body
        // hides the lower part of the ring. At the cell's scale of 1.3 the whole lock is 52 by
        // 59.8.
        var padlock = Ui.Box(parent, "Padlock", anchor, offset, new Vector2(40, 46) * scale);
        var shackle = Ui.Picture(padlock, "Shackle", Anchor.Top, Vector2.Zero, new Vector2(30, 30) * scale, Palette.IceShade, UIShape.Ring);
        shackle.RingThickness = 6 * scale;
        var body = Ui.Picture(padlock, "Body", Anchor.Bottom, Vector2.Zero, new Vector2(40, 30) * scale, Palette.Gold, UIShape.Rounded);
        body.CornerRadius = 8 * scale; body.Shadow = 2;
        Ui.Picture(body, "Hole", Anchor.Center, new Vector2(0, 1), new Vector2(8, 12) * scale, Palette.TextOutline, UIShape.Rounded).CornerRadius = 4;
        return padlock;
    }
}
