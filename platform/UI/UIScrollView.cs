using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A scroll view: the object is the visible window (it clips like a mask), <see cref="Content"/>
/// is a child rect anchored at the top-left whose anchored position is the scroll offset.
/// Drag to scroll (presses on the items below turn into a drag once the pointer moves), with
/// inertia after release, an elastic or hard edge, and the mouse wheel.
/// </summary>
public sealed class UIScrollView : Component, IUIDragHandler
{
    public UIRect? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public UIScrollMovement Movement = UIScrollMovement.Elastic;
    /// <summary>Seconds-ish of the spring back to the edge.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Share of the velocity left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Logical units per wheel notch.</summary>
    public float WheelSensitivity = 60f;
    public bool Interactable = true;
    public readonly UIEvent<Vector2> OnValueChanged = new();

    Vector2 _velocity;
    bool _dragging;
    Vector2 _animFrom, _animTo;
    float _animT = -1f, _animDuration;
    Vector2 _lastOffset;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;
    public bool IsDragging => _dragging;
    public Vector2 Velocity => _velocity;

    UIRect? View => GetComponent<UIRect>();

    /// <summary>How far the content can move on each axis (content size − view size, never below 0), layout units.</summary>
    public Vector2 Range
    {
        get
        {
            var v = View;
            if (v == null || Content == null) return Vector2.Zero;
            float s = MathF.Max(1e-4f, v.WorldScale);
            var cs = Content.Rect.Size / s;
            var vs = v.Rect.Size / s;
            return new Vector2(MathF.Max(0, cs.X - vs.X), MathF.Max(0, cs.Y - vs.Y));
        }
    }

    /// <summary>Whether the content is larger than the view on that axis (it scrolls there).</summary>
    public bool ScrollsX => Horizontal && Range.X > 0.5f;
    public bool ScrollsY => Vertical && Range.Y > 0.5f;

    Vector2 Offset
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set { if (Content != null) Content.AnchoredPosition = value; }
    }

    /// <summary>0..1 per axis: 0 shows the start (left / top) of the content, 1 its end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var r = Range; var o = Offset;
            return new Vector2(r.X > 0 ? -o.X / r.X : 0f, r.Y > 0 ? -o.Y / r.Y : 0f);
        }
        set
        {
            var r = Range; var o = Offset;
            float nx = float.IsFinite(value.X) ? value.X : 0f, ny = float.IsFinite(value.Y) ? value.Y : 0f;
            if (Movement != UIScrollMovement.Unrestricted) { nx = Math.Clamp(nx, 0f, 1f); ny = Math.Clamp(ny, 0f, 1f); }
            Offset = new Vector2(Horizontal ? -nx * r.X : o.X, Vertical ? -ny * r.Y : o.Y);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Glides to a normalized position over some game seconds (0: at once).</summary>
    public void ScrollTo(Vector2 normalized, float seconds)
    {
        StopMovement();
        if (seconds <= 0f) { NormalizedPosition = normalized; return; }
        _animFrom = NormalizedPosition; _animTo = normalized; _animT = 0f; _animDuration = seconds;
    }

    public void StopMovement() { _velocity = Vector2.Zero; _animT = -1f; }

    public void OnBeginDrag(in UIPointer p)
    {
        // The finger takes over from any glide in progress.
        _dragging = true; _velocity = Vector2.Zero; _animT = -1f;
        Tweens.KillAll(this);
    }

    public void OnDrag(in UIPointer p)
    {
        var d = p.Delta / MathF.Max(1e-4f, View?.WorldScale ?? 1f);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        var o = Offset;
        if (Movement == UIScrollMovement.Elastic)
        {
            // Past the edge the content follows the finger at a growing resistance.
            var over = Overshoot(o);
            if (over.X != 0 && MathF.Sign(d.X) == -MathF.Sign(over.X)) d.X *= 1f / (1f + MathF.Abs(over.X) / 60f);
            if (over.Y != 0 && MathF.Sign(d.Y) == -MathF.Sign(over.Y)) d.Y *= 1f / (1f + MathF.Abs(over.Y) / 60f);
        }
        o += d;
        if (Movement == UIScrollMovement.Clamped) o = Clamp(o);
        Offset = o;
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(in UIPointer p) { _dragging = false; if (!Inertia) _velocity = Vector2.Zero; }

    /// <summary>How far past the allowed range an offset lies (sign: the direction to come back is opposite).</summary>
    Vector2 Overshoot(Vector2 o)
    {
        var r = Range;
        float x = o.X > 0 ? o.X : o.X < -r.X ? o.X + r.X : 0;
        float y = o.Y > 0 ? o.Y : o.Y < -r.Y ? o.Y + r.Y : 0;
        return new Vector2(Horizontal ? x : 0, Vertical ? y : 0);
    }

    Vector2 Clamp(Vector2 o)
    {
        var r = Range;
        return new Vector2(Horizontal ? Math.Clamp(o.X, -r.X, 0) : o.X, Vertical ? Math.Clamp(o.Y, -r.Y, 0) : o.Y);
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var view = View;
        if (_animT >= 0f)
        {
            _animT += Time.DeltaTime;
            float t = Math.Clamp(_animT / _animDuration, 0f, 1f);
            var n = Vector2.Lerp(_animFrom, _animTo, Eases.Evaluate(Ease.OutQuart, t));
            var r = Range; var o = Offset;
            Offset = new Vector2(Horizontal ? -n.X * r.X : o.X, Vertical ? -n.Y * r.Y : o.Y);
            if (t >= 1f) _animT = -1f;
        }
        else if (!_dragging)
        {
            if (view != null && Input.WheelDelta != 0 && IsInteractable && view.Rect.Contains(Input.PointerPosition))
            {
                var o0 = Offset;
                if (Vertical) o0.Y += Input.WheelDelta * WheelSensitivity; else if (Horizontal) o0.X += Input.WheelDelta * WheelSensitivity;
                Offset = Clamp(o0);
                _velocity = Vector2.Zero;
            }
            var o = Offset;
            var over = Overshoot(o);
            if (Movement == UIScrollMovement.Elastic && over != Vector2.Zero)
            {
                // Spring back to the edge; coasting stops on the axis that overshot.
                float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 2.5f);
                o -= over * k;
                if (over.X != 0) _velocity.X = 0;
                if (over.Y != 0) _velocity.Y = 0;
                if (MathF.Abs(over.X) < 0.5f && over.X != 0) o.X -= over.X * (1 - k);
                if (MathF.Abs(over.Y) < 0.5f && over.Y != 0) o.Y -= over.Y * (1 - k);
            }
            if (Inertia && _velocity.LengthSquared() > 1f)
            {
                o += _velocity * dt;
                _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (_velocity.LengthSquared() < 25f) _velocity = Vector2.Zero;
            }
            else _velocity = Vector2.Zero;
            if (Movement == UIScrollMovement.Clamped) o = Clamp(o);
            Offset = o;
        }
        var now = Offset;
        if (now != _lastOffset) { _lastOffset = now; OnValueChanged.Invoke(NormalizedPosition); }
    }
}
