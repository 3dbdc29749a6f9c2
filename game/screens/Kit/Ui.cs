using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// Builders that screens are written with, so that a screen reads like its layout:
/// <c>var panel = Ui.Panel(root, "Card", Anchor.Center, new(0, 0), new(460, 600));</c>
/// Every builder returns the new object's main component; the object is <c>.SceneObject</c>.
/// Sizes are logical units of the 540 × 960 canvas; offsets move the pivot from its anchor.
/// </summary>
public static class Ui
{
    public const float TitleSize = 60f, NumberSize = 44f, BodySize = 26f, SmallSize = 20f;
    public const float Radius = 24f, ShadowDepth = 4f;

    /// <summary>A screen tree filling the canvas, drawn at a sorting order.</summary>
    public static UIRect Screen(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UICanvas>().SortingOrder = sortingOrder;
        return o.AddComponent<UIRect>().Stretch();
    }

    /// <summary>
    /// A screen group's root: its own drawing layer (switched off until shown), an opacity group
    /// at alpha 0, filling the parent, and the group component itself.
    /// </summary>
    public static T Group<T>(Component parent, string name, int sortingOrder = 0) where T : IGroupUI, new()
    {
        var o = Node(parent, name);
        o.GetComponent<UIRect>()!.Stretch();
        var canvas = o.AddComponent<UICanvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.OverrideSorting = true;
        canvas.Enabled = false;
        o.AddComponent<UIGroup>().Alpha = 0f;
        return o.AddComponent<T>();
    }

    /// <summary>An empty rect (a container), placed at an anchor.</summary>
    public static UIRect Box(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = Node(parent, name);
        return o.GetComponent<UIRect>()!.Place(anchor, offset, size);
    }

    /// <summary>A rect stretched over the parent with margins.</summary>
    public static UIRect Fill(Component parent, string name, float margin = 0)
    {
        var o = Node(parent, name);
        return o.GetComponent<UIRect>()!.Stretch(margin, margin, margin, margin);
    }

    /// <summary>A container with its own opacity and input flags.</summary>
    public static UIGroup GroupBox(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float alpha = 1f)
    {
        var r = Box(parent, name, anchor, offset, size);
        var g = r.SceneObject.AddComponent<UIGroup>();
        g.Alpha = alpha;
        return g;
    }

    /// <summary>The dimmed sea behind a panel; it also keeps taps from reaching what lies below.</summary>
    public static UIPicture Backdrop(Component parent)
    {
        var o = Node(parent, "Backdrop");
        o.GetComponent<UIRect>()!.Stretch();
        var p = o.AddComponent<UIPicture>();
        p.Color = Palette.Backdrop;
        return p;
    }

    /// <summary>A rounded panel with the soft shadow; it takes the taps that land on it.</summary>
    public static UIPicture Panel(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, float radius = Radius)
    {
        var p = Picture(parent, name, anchor, offset, size, color ?? Palette.Panel, UIShape.Rounded);
        p.CornerRadius = radius;
        p.Shadow = ShadowDepth;
        p.RaycastTarget = true;   // a tap on a panel belongs to the screen, not to the game below
        return p;
    }

    /// <summary>A decorative picture (taps pass through it; set RaycastTarget to make it catch them).</summary>
    public static UIPicture Picture(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, UIShape shape = UIShape.Rect)
    {
        var r = Box(parent, name, anchor, offset, size);
        var p = r.SceneObject.AddComponent<UIPicture>();
        p.Color = color;
        p.Shape = shape;
        p.RaycastTarget = false;
        return p;
    }

    /// <summary>A picture from a packaged image file (content path).</summary>
    public static UIPicture Image(Component parent, string name, string sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var p = Picture(parent, name, anchor, offset, size, Color.White);
        p.Sprite = sprite;
        return p;
    }

    /// <summary>
    /// White text with the dark-blue outline. A text that is a key of the string table binds the
    /// label to it (its text then follows the language); any other text is shown as it is.
    /// </summary>
    public static UILabel Label(Component parent, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        UIAlign align = UIAlign.Center, Color? color = null)
    {
        var r = Box(parent, "Label", anchor, offset, box);
        var l = r.SceneObject.AddComponent<UILabel>();
        SetText(l, text);
        // a text from the table may be longer in another language: it shrinks into its box
        if (l.TextKey != null) l.AutoSize = true;
        l.FontSize = size;
        l.Horizontal = align;
        l.Color = color ?? Palette.Text;
        return l;
    }

    /// <summary>
    /// Keeps a label to one line that shrinks to fit its box: room for a longer text (another
    /// language, larger type) without running into what stands beside it.
    /// </summary>
    public static UILabel OneLine(UILabel label)
    {
        label.AutoSize = true;
        label.Wrap = false;
        return label;
    }

    /// <summary>Shows a number in the slot of a key's text ("LEVEL {0}"), following the language; makes no text.</summary>
    public static void ShowNumber(UILabel label, string key, int value)
    {
        label.TextKey = key;
        label.SetNumber(value);
    }

    /// <summary>Shows a table key's text (bound to the key) or a plain text.</summary>
    public static void SetText(UILabel l, string textOrKey)
    {
        if (Strings.Has(textOrKey)) l.TextKey = textOrKey;
        else l.Text = textOrKey;
    }

    /// <summary>A key's text in the table's first language (objects are named by it, whatever is shown); other text as it is.</summary>
    public static string English(string textOrKey) =>
        Strings.Has(textOrKey) && Strings.Languages.Count > 0 ? Strings.Get(textOrKey, Strings.Languages[0]) : textOrKey;

    /// <summary>Text drawn on a light panel: dark blue, no outline.</summary>
    public static UILabel DarkLabel(Component parent, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box, UIAlign align = UIAlign.Center)
    {
        var l = Label(parent, text, size, anchor, offset, box, align, Palette.TextOutline);
        l.OutlineWidth = 0;
        return l;
    }

    /// <summary>A glossy rounded button with a label.</summary>
    public static UIButton Button(Component parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Action? onClick = null, float textSize = 30f)
    {
        var r = Box(parent, "Button " + English(text), anchor, offset, size);
        var p = r.SceneObject.AddComponent<UIPicture>();
        p.Color = color;
        p.Shape = UIShape.Rounded;
        p.CornerRadius = MathF.Min(Radius, size.Y * 0.5f);
        p.Shadow = ShadowDepth;
        p.ShadowColor = new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.5f, 0.9f);
        p.Gloss = true;
        var b = r.SceneObject.AddComponent<UIButton>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (text.Length > 0)
        {
            var l = Label(r, text, textSize, Anchor.Center, new Vector2(0, -1), size - new Vector2(16, 8));
            l.AutoSize = true;
        }
        return b;
    }

    /// <summary>A rewarded-video offer: an orange button with a play badge on its left and a label.</summary>
    public static UIButton VideoButton(Component parent, string text, float textSize, Vector2 anchor, Vector2 offset, Vector2 size, float labelWidth)
    {
        var b = Button(parent, "", anchor, offset, size, Palette.Secondary);
        var badge = Picture(b, "Video", Anchor.Left, new Vector2(24, 0), new Vector2(54, 40), Color.White, UIShape.Rounded);
        badge.CornerRadius = 10;
        Picture(badge, "Play", Anchor.Center, new Vector2(3, 0), new Vector2(20, 22), Palette.Secondary, UIShape.Triangle);
        Label(b, text, textSize, Anchor.Center, new Vector2(30, -1), new Vector2(labelWidth, 60)).AutoSize = true;
        return b;
    }

    /// <summary>The decline under a bonus offer: clear and deaf until the screen fades it in.</summary>
    public static UIGroup NoThanks(Component parent, float y, Action onClick)
    {
        var g = GroupBox(parent, "NoThanks", Anchor.Top, new Vector2(0, y), new Vector2(260, 64), 0f);
        g.SetTakesInput(false);
        var b = Button(g, "", Anchor.Center, Vector2.Zero, new Vector2(230, 58), Palette.TextOutline.WithAlpha(0.55f), onClick);
        Label(b, "common.no_thanks", 28, Anchor.Center, Vector2.Zero, new Vector2(210, 50));
        return g;
    }

    /// <summary>A burst of fish icons, hidden at a point until it plays and flies them to the target.</summary>
    public static CandyBurst FishBurst<TIcon>(Component parent, string name, Vector2 anchor, Vector2 offset, int count, Vector2 fishSize, Transform target)
        where TIcon : Component, new()
    {
        var box = Box(parent, name, anchor, offset, new Vector2(10, 10));
        for (int i = 0; i < count; i++)
        {
            var fish = Box(box, "Fish" + i, Anchor.Center, Vector2.Zero, fishSize);
            fish.SceneObject.AddComponent<TIcon>();
            fish.Transform.LocalScale = Vector3.Zero;
        }
        var burst = box.SceneObject.AddComponent<CandyBurst>();
        burst.endWaypoint = target;
        return burst;
    }

    /// <summary>A round button with a drawn icon shape in the middle.</summary>
    public static UIButton IconButton(Component parent, UIShape icon, Vector2 anchor, Vector2 offset, float diameter, Color color, Color iconColor, Action? onClick = null)
    {
        var r = Box(parent, "IconButton", anchor, offset, new Vector2(diameter, diameter));
        var p = r.SceneObject.AddComponent<UIPicture>();
        p.Color = color;
        p.Shape = UIShape.Circle;
        p.Shadow = ShadowDepth;
        p.ShadowColor = new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.5f, 0.9f);
        p.Gloss = true;
        var b = r.SceneObject.AddComponent<UIButton>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        float k = icon == UIShape.Triangle ? 0.4f : 0.52f;
        var i = Picture(r, "Icon", Anchor.Center, new Vector2(icon == UIShape.Triangle ? diameter * 0.05f : 0, 0), new Vector2(diameter * k, diameter * k), iconColor, icon);
        i.RaycastTarget = false;
        return b;
    }

    /// <summary>A bar that fills horizontally: a track and a fill picture (returned; set its FillAmount).</summary>
    public static UIPicture ProgressBar(Component parent, Vector2 anchor, Vector2 offset, Vector2 size, Color fill, float amount = 0.5f)
    {
        var track = Picture(parent, "Progress", anchor, offset, size, Palette.TextOutline.WithAlpha(0.35f), UIShape.Rounded);
        track.CornerRadius = size.Y * 0.5f;
        var f = Picture(track, "Fill", Anchor.Center, Vector2.Zero, Vector2.Zero, fill, UIShape.Rounded);
        f.GetComponent<UIRect>()!.Stretch(4, 4, 4, 4);
        f.CornerRadius = size.Y * 0.5f - 4;
        f.Gloss = true;
        f.FillMethod = UIFill.Horizontal;
        f.FillAmount = amount;
        return f;
    }

    /// <summary>A countdown ring that fills radially (returned; set its FillAmount).</summary>
    public static UIPicture Ring(Component parent, Vector2 anchor, Vector2 offset, float diameter, Color color, float thickness = 14f, float amount = 1f)
    {
        var back = Picture(parent, "RingTrack", anchor, offset, new Vector2(diameter, diameter), Palette.TextOutline.WithAlpha(0.3f), UIShape.Ring);
        back.RingThickness = thickness;
        var ring = Picture(back, "Ring", Anchor.Center, Vector2.Zero, new Vector2(diameter, diameter), color, UIShape.Ring);
        ring.RingThickness = thickness;
        ring.FillMethod = UIFill.Radial;
        ring.FillAmount = amount;
        return ring;
    }

    /// <summary>A slider with a track, a fill and a round handle.</summary>
    public static UISlider Slider(Component parent, Vector2 anchor, Vector2 offset, float width, float min = 0, float max = 1, float value = 0.5f, Color? fill = null)
    {
        var r = Box(parent, "Slider", anchor, offset, new Vector2(width, 44));
        var hit = r.SceneObject.AddComponent<UIPicture>();
        hit.Color = Color.Clear;          // the whole strip takes the press, not only the thin track
        var track = Picture(r, "Track", Anchor.Center, Vector2.Zero, new Vector2(width, 16), Palette.TextOutline.WithAlpha(0.3f), UIShape.Rounded);
        track.CornerRadius = 8;
        var f = Picture(track, "Fill", Anchor.Left, Vector2.Zero, Vector2.Zero, fill ?? Palette.Primary, UIShape.Rounded);
        var fr = f.GetComponent<UIRect>()!;
        fr.AnchorMin = new Vector2(0, 0); fr.AnchorMax = new Vector2(0.5f, 1); fr.Pivot = new Vector2(0, 0.5f); fr.SizeDelta = Vector2.Zero;
        f.CornerRadius = 8;
        var h = Picture(r, "Handle", Anchor.Left, Vector2.Zero, new Vector2(40, 40), Color.White, UIShape.Circle);
        h.Shadow = 3;
        h.OutlineWidth = 4;
        h.OutlineColor = fill ?? Palette.Primary;
        var s = r.SceneObject.AddComponent<UISlider>();
        s.Fill = fr;
        s.Handle = h.GetComponent<UIRect>();
        s.Handle!.Pivot = new Vector2(0.5f, 0.5f);
        s.Min = min; s.Max = max;
        s.SetWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// A scrolling list: the visible window (clipped) and a content rect that stacks its children.
    /// Add items under <c>view.Content</c>.
    /// </summary>
    public static UIScrollView ScrollList(Component parent, Vector2 anchor, Vector2 offset, Vector2 size, bool vertical = true, float spacing = 12f)
    {
        var r = Box(parent, "ScrollView", anchor, offset, size);
        var bg = r.SceneObject.AddComponent<UIPicture>();
        bg.Color = Palette.IceShade.WithAlpha(0.5f);
        bg.Shape = UIShape.Rounded;
        bg.CornerRadius = 20;
        r.SceneObject.AddComponent<UIMask>();
        var content = Node(r, "Content").GetComponent<UIRect>()!;
        content.AnchorMin = Vector2.Zero;
        content.Pivot = Vector2.Zero;
        content.AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        var stack = content.SceneObject.AddComponent<UIStack>();
        stack.Vertical = vertical;
        stack.Spacing = spacing;
        var sv = r.SceneObject.AddComponent<UIScrollView>();
        sv.Content = content;
        sv.Vertical = vertical;
        sv.Horizontal = !vertical;
        r.SceneObject.AddComponent<ScrollRectEnsureVisible>();
        return sv;
    }

    /// <summary>A one-line text field on a white rounded frame.</summary>
    public static UITextInput TextInput(Component parent, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var frame = Panel(parent, "TextInput", anchor, offset, size, Color.White, 18);
        frame.RaycastTarget = true;
        var l = DarkLabel(frame, "", 26, Anchor.Left, new Vector2(20, 0), new Vector2(size.X - 40, size.Y - 8), UIAlign.Start);
        Ui.OneLine(l);
        var input = frame.SceneObject.AddComponent<UITextInput>();
        input.Placeholder = placeholder;
        input.Label = l;
        input.Frame = frame;
        return input;
    }

    /// <summary>An object with a rect under a parent.</summary>
    public static SceneObject Node(Component parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UIRect>();
        return o;
    }
}
