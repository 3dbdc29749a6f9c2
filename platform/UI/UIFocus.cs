using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Screens without a pointer: a ring on one button of the top screen that the keyboard (Tab,
/// Shift+Tab, arrows) and the gamepad (D-pad, left stick) move in reading order, and Enter or
/// the pad's A press. The ring is shown once keys or the pad are used and goes away when the
/// mouse moves or clicks. The top screen is the highest drawing layer that holds a button;
/// buttons that fill the screen (backdrops, play areas) mark their layer but take the ring only
/// where they name a <see cref="UIButton.FocusFrame"/>. Runs in the screen layer's input hook,
/// on the layout that was drawn, and draws the ring above the screens.
/// </summary>
public static class UIFocus
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats (real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.14f;
    /// <summary>How far the stick must lean to move the ring.</summary>
    public const float StickDeadZone = 0.5f;
    /// <summary>Mouse travel in window pixels that hands the screens back to the pointer.</summary>
    const float MouseWake = 3f;

    /// <summary>
    /// A button and where it reads: buttons inside a scroll view read as one block at the view's
    /// place (their own rows inside it), so rows scrolled out of sight never mix with what lies
    /// beside or below the view.
    /// </summary>
    struct Entry
    {
        public UIButton Button;
        public RectF Rect, Block;
        public int BlockId, Row, InnerRow, Line;
    }

    static readonly List<UIButton> Buttons = new(64);
    static Entry[] _entries = new Entry[32];
    static int _count;
    static readonly IComparer<Entry> ByBlockThenY = Comparer<Entry>.Create(static (a, b) =>
        a.BlockId != b.BlockId ? a.BlockId.CompareTo(b.BlockId) : a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
    static readonly IComparer<Entry> ByBlockY = Comparer<Entry>.Create(static (a, b) => a.Block.Center.Y.CompareTo(b.Block.Center.Y));
    static readonly IComparer<Entry> ByReading = Comparer<Entry>.Create(static (a, b) =>
    {
        if (a.Row != b.Row) return a.Row.CompareTo(b.Row);
        if (a.BlockId != b.BlockId) return a.Block.Center.X != b.Block.Center.X ? a.Block.Center.X.CompareTo(b.Block.Center.X) : a.BlockId.CompareTo(b.BlockId);
        return a.InnerRow != b.InnerRow ? a.InnerRow.CompareTo(b.InnerRow) : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    });

    static UIButton? _current;
    static int _top;
    // The button the ring last rested on in each layer, so closing a screen on top of another
    // brings the ring back where it was there.
    static readonly Dictionary<int, UIButton> Remembered = new();
    static Vector2 _lastMouse;
    static bool _mouseSeen;
    static FocusMove? _heldMove;
    static double _repeatAt;
    static float _pulse;

    static UIFocus() { Engine.Resetting += ResetState; }

    /// <summary>Keys or the pad were used last: the ring is shown wherever the top screen has a button.</summary>
    public static bool Active { get; private set; }
    /// <summary>The button the ring is on, or null.</summary>
    public static UIButton? Current => Active ? _current : null;
    public static bool Visible => Current != null;

    /// <summary>The top screen's buttons in reading order, as found this frame (tests read it).</summary>
    public static IReadOnlyList<UIButton> ReadingOrder
    {
        get
        {
            Collect();
            var list = new List<UIButton>(_count);
            for (int i = 0; i < _count; i++) list.Add(_entries[i].Button);
            return list;
        }
    }

    static void ResetState()
    {
        Buttons.Clear();
        _count = 0;
        _current = null;
        Remembered.Clear();
        Active = false;
        _mouseSeen = false;
        _heldMove = null;
    }

    internal static void Register(UIButton b) { if (!Buttons.Contains(b)) Buttons.Add(b); }
    internal static void Unregister(UIButton b)
    {
        Buttons.Remove(b);
        if (_current == b) _current = null;
        // a button gone with its screen is not kept alive here
        if (!b.IsAlive)
            foreach (var kv in Remembered)
                if (kv.Value == b) { Remembered.Remove(kv.Key); break; }
    }

    /// <summary>Shows the ring (as a key press would) on the top screen's first choice.</summary>
    public static void Activate()
    {
        Active = true;
        Collect();
        EnsureCurrent();
        Input.PadAIsSubmit = Visible;
    }

    /// <summary>Hands the screens back to the pointer.</summary>
    public static void Deactivate()
    {
        Active = false;
        Input.PadAIsSubmit = false;
    }

    /// <summary>Moves the ring one step (shown first if it was not).</summary>
    public static void Move(FocusMove move)
    {
        bool wasShown = Visible;
        Active = true;
        Collect();
        EnsureCurrent();
        if (wasShown) Step(move);
        Input.PadAIsSubmit = Visible;
    }

    /// <summary>Presses the button under the ring, as a tap would; false when the ring is not shown.</summary>
    public static bool Press()
    {
        var b = Current;
        if (b == null || !b.IsInteractable) return false;
        b.Click();
        b.Flash();
        return true;
    }

    internal static void OnInput()
    {
        // A text field with the keyboard takes the keys; the video panel owns the screen.
        if (UISystem.Focused != null || Input.BlockedByOverlay) { Input.PadAIsSubmit = false; return; }
        bool shownBefore = Visible;
        WatchMouse();

        bool tab = Input.GetKeyDown(Key.Tab);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var move = tab ? (shift ? FocusMove.Previous : FocusMove.Next) : Repeated(HeldDirection());
        bool submit = Input.GetKeyDown(Key.Enter) || (Input.GetPadButtonDown(PadButton.A) && Input.PadAIsSubmit);
        // Any use of the pad hands the screens to the ring; the finger key alone does not.
        if (move != null || submit || Input.AnyPadButtonDown || Input.Pad.RightTrigger >= Input.TriggerPress) Active = true;

        if (Active)
        {
            Collect();
            EnsureCurrent();
            // The first key press shows the ring where it starts; later ones move or press.
            if (shownBefore && move != null) Step(move.Value);
            if (shownBefore && submit) Press();
        }
        Input.PadAIsSubmit = Visible;
    }

    static void WatchMouse()
    {
        var mouse = Input.PointerWindow;
        bool moved = _mouseSeen && Vector2.Distance(mouse, _lastMouse) > MouseWake;
        _lastMouse = mouse;
        _mouseSeen = true;
        bool click = Input.PointerBegan && !Input.PointerFromKey;
        if (moved || click) Active = false;
    }

    /// <summary>The direction held on the arrows, the D-pad or the stick, or null.</summary>
    static FocusMove? HeldDirection()
    {
        var stick = Input.Pad.LeftStick;
        if (Input.GetKey(Key.Up) || Input.GetPadButton(PadButton.Up)) return FocusMove.Up;
        if (Input.GetKey(Key.Down) || Input.GetPadButton(PadButton.Down)) return FocusMove.Down;
        if (Input.GetKey(Key.Left) || Input.GetPadButton(PadButton.Left)) return FocusMove.Left;
        if (Input.GetKey(Key.Right) || Input.GetPadButton(PadButton.Right)) return FocusMove.Right;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickDeadZone) return null;
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) return stick.Y < 0 ? FocusMove.Up : FocusMove.Down;
        return stick.X < 0 ? FocusMove.Left : FocusMove.Right;
    }

    /// <summary>A direction counts when it is first held, then again after the repeat delay and at each interval.</summary>
    static FocusMove? Repeated(FocusMove? held)
    {
        if (held == null) { _heldMove = null; return null; }
        if (held != _heldMove)
        {
            _heldMove = held;
            _repeatAt = Time.RealTime + RepeatDelay;
            return held;
        }
        if (Time.RealTime + 1e-6 < _repeatAt) return null;
        _repeatAt = Time.RealTime + RepeatInterval;
        return held;
    }

    // ---------------------------------------------------------------- the top screen's buttons

    const int MaxScrollBlocks = 1 << 16;
    static readonly List<UIRect> ScrollBlocks = new(4);

    static int BlockOf(UIRect view)
    {
        int at = ScrollBlocks.IndexOf(view);
        if (at >= 0) return at;
        ScrollBlocks.Add(view);
        return ScrollBlocks.Count - 1;
    }

    static void Collect()
    {
        _count = 0;
        ScrollBlocks.Clear();
        int top = int.MinValue;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (!Candidate(b, out var g)) continue;
            if (g.Order > top) { top = g.Order; _count = 0; }
            _top = top;
            if (g.Order < top || !b.Focusable) continue;
            var frame = b.FocusFrame;
            var rect = frame != null ? frame.Rect : g.Rect;
            if (frame == null && FillsScreen(rect)) continue;
            if (rect.W < 1f || rect.H < 1f || Hidden(g, rect)) continue;
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            var scroll = ScrollOf(g);
            var block = scroll?.GetComponent<UIRect>();
            _entries[_count++] = new Entry
            {
                Button = b, Rect = rect,
                Block = block != null ? block.Rect : rect,
                // a scroll view's buttons share its id; every other button is a block of its own
                BlockId = block != null ? BlockOf(block) : MaxScrollBlocks + _count,
            };
        }
        SortReading();
    }

    /// <summary>A shown, interactable button on a drawn layer that takes the pointer.</summary>
    static bool Candidate(UIButton b, out UIGraphic g)
    {
        g = null!;
        if (!b.IsAlive || !b.IsInteractable) return false;
        var graphic = b.Target ?? b.GetComponent<UIGraphic>();
        if (graphic == null || !graphic.IsAlive || !graphic.IsDrawn) return false;
        if (!graphic.GroupInteractable || !graphic.GroupBlocksInput || graphic.GroupAlpha < 0.05f) return false;
        g = graphic;
        return true;
    }

    static bool FillsScreen(RectF r) => r.W >= RectF.Screen.W * 0.9f && r.H >= RectF.Screen.H * 0.9f;

    /// <summary>Off the screen, or clipped away by a mask that cannot scroll it into view.</summary>
    static bool Hidden(UIGraphic g, RectF r)
    {
        if (r.Right <= 0 || r.Bottom <= 0 || r.X >= RectF.Screen.W || r.Y >= RectF.Screen.H) return ScrollOf(g) == null;
        if (!g.HasClip) return false;
        var seen = g.Clip.Intersect(r);
        return (seen.W < 1f || seen.H < 1f) && ScrollOf(g) == null;
    }

    static UIScrollView? ScrollOf(Component c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<UIScrollView>();
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>
    /// Rows first (a block whose centre lies within the row's first block's height joins it),
    /// then left to right; inside a scroll view's block, its buttons' own rows the same way.
    /// </summary>
    static void SortReading()
    {
        if (_count == 0) return;
        Array.Sort(_entries, 0, _count, ByBlockThenY);
        RectF first = default;
        int inner = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _entries[i].Rect.Center.Y;
            if (i == 0 || _entries[i].BlockId != _entries[i - 1].BlockId) { inner = 0; first = _entries[i].Rect; }
            else if (c < first.Y || c > first.Bottom) { inner++; first = _entries[i].Rect; }
            _entries[i].InnerRow = inner;
        }
        Array.Sort(_entries, 0, _count, ByBlockY);
        int row = 0;
        first = _entries[0].Block;
        for (int i = 0; i < _count; i++)
        {
            var c = _entries[i].Block.Center.Y;
            if (i > 0 && (c < first.Y || c > first.Bottom)) { row++; first = _entries[i].Block; }
            _entries[i].Row = row;
        }
        Array.Sort(_entries, 0, _count, ByReading);
        // lines as the eye sees them: a new row, or a new row inside a scroll view
        int line = 0;
        for (int i = 1; i < _count; i++)
        {
            var (a, b) = (_entries[i - 1], _entries[i]);
            if (a.Row != b.Row || (a.BlockId == b.BlockId && a.InnerRow != b.InnerRow)) line++;
            _entries[i].Line = line;
        }
        _entries[0].Line = 0;
    }

    static int IndexOf(UIButton? b)
    {
        for (int i = 0; i < _count; i++) if (_entries[i].Button == b) return i;
        return -1;
    }

    static void EnsureCurrent()
    {
        // No button on top (a level in play): no ring, and the pad's A is the finger again.
        if (_count == 0) { _current = null; return; }
        if (IndexOf(_current) >= 0) return;
        if (Remembered.TryGetValue(_top, out var back))
        {
            int at = IndexOf(back);
            if (at >= 0) { SetCurrent(at); return; }
        }
        int pick = 0;
        for (int i = 0; i < _count; i++) if (_entries[i].Button.DefaultFocus) { pick = i; break; }
        SetCurrent(pick);
    }

    static void Step(FocusMove move)
    {
        int at = IndexOf(_current);
        if (at < 0 || _count < 2) return;
        int next = move switch
        {
            FocusMove.Next or FocusMove.Right => (at + 1) % _count,
            FocusMove.Previous or FocusMove.Left => (at + _count - 1) % _count,
            FocusMove.Down => RowNeighbour(at, +1),
            _ => RowNeighbour(at, -1),
        };
        SetCurrent(next);
    }

    /// <summary>The button of the next row up or down (wrapping) whose centre is nearest across.</summary>
    static int RowNeighbour(int at, int dir)
    {
        int rows = _entries[_count - 1].Line + 1;
        if (rows < 2) return (at + (dir > 0 ? 1 : _count - 1)) % _count;
        int row = (_entries[at].Line + dir + rows) % rows;
        float x = _entries[at].Rect.Center.X;
        int best = at;
        float bestD = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Line != row) continue;
            float d = MathF.Abs(_entries[i].Rect.Center.X - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static void SetCurrent(int index)
    {
        var b = _entries[index].Button;
        if (b == _current) return;
        _current = b;
        Remembered[_top] = b;
        _pulse = 0f;
        ScrollIntoView(b, _entries[index].Rect);
    }

    static void ScrollIntoView(UIButton b, RectF r)
    {
        var scroll = ScrollOf(b);
        if (scroll == null) return;
        var view = scroll.GetComponent<UIRect>();
        if (view == null) return;
        var v = view.Rect;
        if (r.X >= v.X && r.Right <= v.Right && r.Y >= v.Y && r.Bottom <= v.Bottom) return;
        var target = b.FocusFrame ?? b.GetComponent<UIRect>();
        scroll.GetComponent<ScrollRectEnsureVisible>()?.CenterOnItem(target);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws the ring around the focused button (inside the screen render pass).</summary>
    internal static void Draw()
    {
        var b = Current;
        if (b == null || !b.IsAlive) return;
        var g = b.Target ?? b.GetComponent<UIGraphic>();
        if (g == null || !g.IsDrawn) return;
        var r = (b.FocusFrame ?? b.GetComponent<UIRect>())?.Rect ?? g.Rect;
        _pulse += Time.UnscaledDeltaTime;
        // A slow breath draws the eye; with reduced motion the ring holds still.
        float breath = Motion.Reduced ? 0f : 0.5f - 0.5f * MathF.Cos(_pulse * MathF.Tau / 1.2f);
        float gap = 6f + 2f * breath, thick = 4f;
        var alpha = g.GroupAlpha;
        var white = Color.White.WithAlpha(alpha);
        var ink = Color.Hex("#0D3B66").WithAlpha(0.85f * alpha);
        if (g.HasClip) Draw2D.PushClip(g.Clip.X - 12, g.Clip.Y - 12, g.Clip.W + 24, g.Clip.H + 24);
        bool round = g is UIPicture { Shape: UIShape.Circle or UIShape.Ring } && b.FocusFrame == null;
        if (round)
        {
            var c = r.Center;
            float rad = MathF.Max(r.W, r.H) * 0.5f + gap;
            Draw2D.Ring(c.X, c.Y, rad + thick, rad + thick + 2f, 0f, 360f, ink);
            Draw2D.Ring(c.X, c.Y, rad, rad + thick, 0f, 360f, white);
            Draw2D.Ring(c.X, c.Y, rad - 2f, rad, 0f, 360f, ink);
        }
        else
        {
            float corner = g is UIPicture { Shape: UIShape.Rounded } p && b.FocusFrame == null ? p.CornerRadius * g.WorldScale : 14f;
            var o = r.Inset(-gap);
            Draw2D.RoundedRectOutline(o.X - thick - 2f, o.Y - thick - 2f, o.W + 2 * (thick + 2f), o.H + 2 * (thick + 2f), corner + gap + thick + 2f, 2f, ink);
            Draw2D.RoundedRectOutline(o.X - thick, o.Y - thick, o.W + 2 * thick, o.H + 2 * thick, corner + gap + thick, thick, white);
            Draw2D.RoundedRectOutline(o.X - 2f, o.Y - 2f, o.W + 4f, o.H + 4f, corner + gap, 2f, ink);
        }
        if (g.HasClip) Draw2D.PopClip();
    }
}
