using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Runs the screens: layout after LateUpdate (so hit tests work without a window), pointer
/// delivery right after input (top-most control first, blocked by anything that takes the
/// pointer), and drawing in a render pass after the 3D world.
/// </summary>
public static class UISystem
{
    public const int RenderOrder = 100;
    /// <summary>Logical units the pointer must travel before a press turns into a drag.</summary>
    public const float DragThreshold = 10f;
    /// <summary>Below this drawn alpha a control is not seen, and what is not seen takes no press.</summary>
    public const float MinSeenAlpha = 0.1f;

    // Sized for the busiest screens up front, so a screen shown for the first time does not grow them.
    static readonly List<UICanvas> Canvases = new(32);
    static readonly List<UIGraphic> DrawList = new(512);
    static readonly Comparison<UICanvas> ByCanvasOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegisterIndex.CompareTo(b.RegisterIndex);
    static readonly Comparison<UIGraphic> ByDrawOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    static bool _hooked;
    static int _registerCounter, _seq;
    static bool _listDirty;
    // The top-most backdrop that freezes what lies beneath it, and whether the kept picture shows it.
    static int _freezeIndex = -1;
    static UIGraphic? _frozenBy;
    static bool _snapshotReady;
    // The backdrop that covered the screen last frame and its opacity then: one fading in freezes what lies beneath.
    static UIGraphic? _lastCover;
    static float _lastCoverAlpha;

    static IUIPointerHandler? _pressed;
    static IUIDragHandler? _dragCandidate, _dragging;
    static Vector2 _pressPos, _lastPos;
    static bool _pressOnControl;

    /// <summary>The text input that has the keyboard, if any.</summary>
    public static UITextInput? Focused { get; internal set; }
    /// <summary>Graphics in drawing order from the last layout (top-most last).</summary>
    public static IReadOnlyList<UIGraphic> Drawn => DrawList;

    static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.AddInputHook(DeliverPointer);
        Engine.AddLateHook(Layout);
        Engine.AddRenderPass(RenderOrder, Render);
        Engine.Resetting += ResetState;
    }

    static void ResetState()
    {
        Canvases.Clear();
        DrawList.Clear();
        _freezeIndex = -1; _frozenBy = null; _snapshotReady = false; _warming = null; _lastCover = null;
        Engine.SkipPassesBelow = int.MinValue;
        Engine.KeepPictureBelow = false;
        _pressed = null; _dragCandidate = null; _dragging = null; _pressOnControl = false;
        Focused = null;
    }

    internal static void Register(UICanvas c)
    {
        EnsureHooked();
        if (Canvases.Contains(c)) return;
        c.RegisterIndex = _registerCounter++;
        Canvases.Add(c);
        _listDirty = true;
    }

    internal static void Unregister(UICanvas c)
    {
        if (Canvases.Remove(c)) _listDirty = true;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Computes every rect and the draw list now (the engine does it each frame after LateUpdate).</summary>
    public static void Layout()
    {
        if (_listDirty) { Canvases.Sort(ByCanvasOrder); _listDirty = false; }
        for (int i = 0; i < DrawList.Count; i++) DrawList[i].IsDrawn = false;
        DrawList.Clear();
        _seq = 0;
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            Visit(c.SceneObject, RectF.Screen, 1f, 1f, true, true, default, false, c.SortingOrder);
        }
        DrawList.Sort(ByDrawOrder);
        FindFreeze();
    }

    /// <summary>
    /// The graphic whose kept picture stands in for everything drawn beneath it this frame (the
    /// top-most <see cref="UIGraphic.FreezesBelow"/> backdrop that covers the whole screen and is
    /// fully faded in or fading in), or null when everything is drawn live.
    /// </summary>
    public static UIGraphic? FrozenBy => _freezeIndex >= 0 ? DrawList[_freezeIndex] : null;

    /// <summary>
    /// True while the render passes beneath the screens (the 3D world) may skip drawing: a backdrop
    /// covers the screen and the picture of what it covers was taken in an earlier frame.
    /// </summary>
    public static bool BelowIsFrozen => _freezeIndex >= 0 && _snapshotReady;

    static void FindFreeze()
    {
        _freezeIndex = -1;
        UIGraphic? cover = null;
        int coverIndex = -1;
        for (int i = DrawList.Count - 1; i >= 0; i--)
        {
            var g = DrawList[i];
            if (!g.FreezesBelow || g.HasClip) continue;
            var r = g.Rect;
            if (r.X > 0.5f || r.Y > 0.5f || r.Right < Screen.LogicalWidth - 0.5f || r.Bottom < Screen.LogicalHeight - 0.5f) continue;
            cover = g;
            coverIndex = i;
            break;
        }
        if (cover != null)
        {
            // From the first frame of its fade-in, so the fade's frames draw the picture rather than
            // the world beneath the screen; leaving (its opacity falling), the world comes back live.
            float alpha = cover.GroupAlpha;
            bool fadingIn = cover == _lastCover && alpha > 0.001f && alpha >= _lastCoverAlpha;
            if (alpha >= 0.999f || fadingIn) _freezeIndex = coverIndex;
            _lastCoverAlpha = alpha;
        }
        _lastCover = cover;
        var by = FrozenBy;
        // Another backdrop, or none: what lies beneath is drawn and taken again (the backdrop itself
        // is drawn live over the picture, so its fade and colour need no new one).
        if (by != _frozenBy || !Draw2D.SnapshotFits()) _snapshotReady = false;
        // no backdrop up: the picture's memory goes until one is
        if (by == null && _frozenBy != null && !Engine.IsHeadless) Draw2D.ReleaseSnapshot();
        _frozenBy = by;
        Engine.SkipPassesBelow = BelowIsFrozen ? RenderOrder : int.MinValue;
        Engine.KeepPictureBelow = _freezeIndex >= 0 && !_snapshotReady;
    }

    static void Visit(SceneObject o, RectF parentRect, float parentScale, float alpha, bool interactable, bool blocks,
        RectF clip, bool hasClip, int order)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        UIRect? rect = null;
        UIStack? stack = null;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UICanvas canvas:
                    if (!canvas.Enabled) return; // a switched-off layer hides its whole tree
                    if (canvas.OverrideSorting) order = canvas.SortingOrder;
                    break;
                case UIRect r: rect = r; break;
                case UIStack s: if (s.Enabled) stack = s; break;
                case UIGroup g:
                    if (g.Enabled) { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksInput; }
                    break;
                case UIMask m: if (m.Enabled) mask = true; break;
            }
        }
        RectF own = parentRect;
        float scale = parentScale;
        if (rect != null)
        {
            if (stack != null) stack.Arrange(rect);
            rect.Compute(parentRect, parentScale);
            own = rect.Rect;
            scale = rect.WorldScale;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || g.IsDestroyed || !g.Enabled) continue;
            g.Rect = own;
            g.WorldScale = scale;
            g.GroupAlpha = alpha;
            g.GroupInteractable = interactable;
            g.GroupBlocksInput = blocks;
            g.Clip = clip;
            g.HasClip = hasClip;
            g.Order = order;
            g.Seq = _seq++;
            g.IsDrawn = true;
            DrawList.Add(g);
        }
        if (mask) { clip = hasClip ? clip.Intersect(own) : own; hasClip = true; }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            Visit(ch[i].SceneObject, own, scale, alpha, interactable, blocks, clip, hasClip, order);
    }

    // ---------------------------------------------------------------- drawing ahead

    static readonly List<UIGraphic> WarmList = new(256);
    static Scene? _warming;

    /// <summary>Has <see cref="WarmUp"/> run for a staged scene in the next frame's screen pass.</summary>
    internal static void WarmUpNextFrame(Scene staged)
    {
        EnsureHooked();
        _warming = staged;
    }

    /// <summary>
    /// Draws every screen of <paramref name="scene"/> that a full-screen backdrop covers the world
    /// with (shown or not, its hidden parts too) once into the backdrop's picture target, out of
    /// sight: the first showing then finds its drawing code compiled, its shadow patterns, glyph
    /// sizes and pictures made, and the driver's code for its draws built. A window's render pass
    /// only; the next frame that keeps a picture draws over the target anyway.
    /// </summary>
    internal static void WarmUp(Scene scene)
    {
        // never over a picture in use or being taken
        if (Engine.IsHeadless || _snapshotReady || Draw2D.Capturing) return;
        WarmList.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectBackdropScreens(roots[i]);
        if (WarmList.Count == 0 || !Draw2D.BeginSnapshot()) { WarmList.Clear(); return; }
        for (int i = 0; i < WarmList.Count; i++)
        {
            var g = WarmList[i];
            try { g.Draw(); }
            // A part that cannot draw before its screen has started is met, and reported, when it is shown.
            catch (Exception) { }
            g.IsDrawn = false;
        }
        Draw2D.EndSnapshot();
        Draw2D.ReleaseSnapshot();
        WarmList.Clear();
    }

    static void CollectBackdropScreens(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic { FreezesBelow: true, IsDestroyed: false } backdrop && backdrop.Transform.Parent is { } screen)
            {
                WarmVisit(screen.SceneObject, RectF.Screen, 1f);
                return;
            }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) CollectBackdropScreens(ch[i].SceneObject);
    }

    // As the layout does, laying out switched-off objects too and at full opacity (no clips:
    // a clipped part draws the same way).
    static void WarmVisit(SceneObject o, RectF parentRect, float parentScale)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        UIRect? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UICanvas { Enabled: false }) return;
            if (comps[i] is UIRect r) rect = r;
        }
        RectF own = parentRect;
        float scale = parentScale;
        if (rect != null)
        {
            rect.Compute(parentRect, parentScale);
            own = rect.Rect;
            scale = rect.WorldScale;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || g.IsDestroyed || !g.Enabled || g.IsDrawn) continue;
            g.Rect = own;
            g.WorldScale = scale;
            g.GroupAlpha = 1f;
            g.HasClip = false;
            WarmList.Add(g);
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) WarmVisit(ch[i].SceneObject, own, scale);
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>The top-most graphic under a logical point that takes the pointer, or null.</summary>
    public static UIGraphic? HitTest(Vector2 p)
    {
        for (int i = DrawList.Count - 1; i >= 0; i--)
        {
            var g = DrawList[i];
            if (!g.RaycastTarget || !g.GroupBlocksInput || !g.IsAlive || !IsSeen(g)) continue;
            if (g.Hits(p)) return g;
        }
        return null;
    }

    /// <summary>
    /// Whether a graphic is visible enough to be pressed: its groups have faded in, and it is
    /// drawn at all. A clear picture is a deliberate tap area (a play area, a switch's strip),
    /// seen through what it frames, so only its groups' fade counts for it.
    /// </summary>
    public static bool IsSeen(UIGraphic g)
    {
        if (g.GroupAlpha < MinSeenAlpha) return false;
        if (g is UIPicture { Sprite: null } p && p.Color.A <= 0f) return true;
        return g.DrawColor(g.Color).A >= MinSeenAlpha;
    }

    static T? HandlerAbove<T>(UIGraphic g) where T : class
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && !comps[i].IsDestroyed && comps[i].Enabled) return h;
        }
        return null;
    }

    static bool Usable(object? h) => h is Component c && c.IsAlive && c.IsActiveAndEnabled;

    static void DeliverPointer()
    {
        var pos = Input.PointerPosition;
        // The finger key (Space) also holds the pointer; while a text field has the keyboard it types instead.
        bool keyOnly = Focused != null && !Input.IsSimulating && !Input.Raw.PointerDown;
        if (keyOnly) { Input.PointerOverControl = true; UIFocus.OnInput(); return; }
        if (Input.PointerBegan)
        {
            // A press of the finger key is the game's finger: no control under the resting mouse takes it.
            var hit = Input.PointerFromKey ? null : HitTest(pos);
            _pressOnControl = hit != null;
            _pressed = null; _dragCandidate = null; _dragging = null;
            _pressPos = _lastPos = pos;
            if (Focused != null && (hit == null || HandlerAbove<UITextInput>(hit) != Focused)) Focused.Unfocus();
            if (hit != null && hit.GroupInteractable)
            {
                var ph = HandlerAbove<IUIPointerHandler>(hit);
                if (ph != null && ph.IsInteractable) _pressed = ph;
                var dh = HandlerAbove<IUIDragHandler>(hit);
                if (dh != null && dh.IsInteractable) _dragCandidate = dh;
                _pressed?.OnPointerDown(new UIPointer(pos, _pressPos, Vector2.Zero));
            }
        }
        else if (Input.PointerHeld)
        {
            var delta = pos - _lastPos;
            if (_dragging == null && _dragCandidate != null && Vector2.Distance(pos, _pressPos) >= DragThreshold)
            {
                if (!Usable(_dragCandidate)) _dragCandidate = null;
                else
                {
                    _dragging = _dragCandidate;
                    // A drag that a different control owns takes the press away from the one pressed.
                    if (_pressed != null && !ReferenceEquals(_pressed, _dragging))
                    {
                        if (Usable(_pressed)) _pressed.OnPointerUp(new UIPointer(pos, _pressPos, delta), false);
                        _pressed = null;
                    }
                    _dragging.OnBeginDrag(new UIPointer(pos, _pressPos, delta));
                }
            }
            if (_dragging != null)
            {
                if (Usable(_dragging)) _dragging.OnDrag(new UIPointer(pos, _pressPos, delta));
                else _dragging = null;
            }
            _lastPos = pos;
        }
        else if (Input.PointerEnded)
        {
            var p = new UIPointer(pos, _pressPos, pos - _lastPos);
            if (_dragging != null && Usable(_dragging)) _dragging.OnEndDrag(p);
            var pressed = _pressed;
            bool dragged = _dragging != null;
            _pressed = null; _dragCandidate = null; _dragging = null;
            if (pressed != null && Usable(pressed))
            {
                var hit = HitTest(pos);
                bool inside = hit != null && hit.GroupInteractable && ReferenceEquals(HandlerAbove<IUIPointerHandler>(hit), pressed);
                pressed.OnPointerUp(p, inside);
                if (inside && !dragged && pressed.IsInteractable) pressed.OnPointerClick(p);
            }
        }
        // While a text field has the keyboard, the finger key is typing, not playing.
        Input.PointerOverControl = (Input.PointerHeld || Input.PointerEnded ? _pressOnControl : HitTest(pos) != null) || Focused != null;
        UIFocus.OnInput();
    }

    /// <summary>Whether a press is held on this control and the pointer is over it (the pressed look).</summary>
    public static bool IsPressing(IUIPointerHandler h) => ReferenceEquals(_pressed, h) && Input.PointerHeld;

    // ---------------------------------------------------------------- drawing

    // Everything beneath the backdrop went into the picture: it goes on screen, and the frame goes on there (the backdrop is drawn live over it).
    static bool KeepPicture()
    {
        if (!Draw2D.EndSnapshot()) return false;
        Draw2D.DrawSnapshot();
        return true;
    }

    static void Render()
    {
        if (_warming != null) { var staged = _warming; _warming = null; WarmUp(staged); }
        if ((World.WorldRenderer.Skipped & World.DrawParts.Screens) != 0) return;
        RectF current = default;
        bool clipped = false;
        int from = 0;
        if (_freezeIndex >= 0 && _snapshotReady)
        {
            // The world pass skipped itself; the kept picture shows it and the screens beneath.
            Draw2D.DrawSnapshot();
            from = _freezeIndex;
            Harness.Add("framesBelowFrozen");
        }
        for (int i = from; i < DrawList.Count; i++)
        {
            if (i == _freezeIndex && !_snapshotReady)
            {
                // Everything beneath the backdrop is on screen now: keep it for the frames that follow.
                if (clipped) { Draw2D.PopClip(); clipped = false; }
                _snapshotReady = KeepPicture();
            }
            var g = DrawList[i];
            if (!g.IsAlive || !g.IsDrawn || !g.MayShowInClip()) continue;
            if (g.HasClip != clipped || (g.HasClip && g.Clip != current))
            {
                if (clipped) Draw2D.PopClip();
                clipped = g.HasClip;
                current = g.Clip;
                if (clipped) Draw2D.PushClip(current.X, current.Y, current.W, current.H);
            }
            try { g.Draw(); }
            catch (Exception ex) { Log.Exception($"UISystem: drawing {g} threw: ", ex); }
        }
        if (clipped) Draw2D.PopClip();
        try { UIFocus.Draw(); }
        catch (Exception ex) { Log.Exception("UISystem: drawing the focus ring threw: ", ex); }
    }
}
