using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// One ring of the wheel. Its angle is the local rotation about the view axis (positive turns
/// clockwise on screen); the screen controls do not turn children, so the ring places its
/// printed values itself, and its face and highlights draw themselves at its angle.
/// A part at ring angle φ (clockwise from the top) is under the pointer when φ + angle ≡ 0.
/// </summary>
public sealed class WheelRing : Component
{
    float _angle;

    /// <summary>Number of equal parts of the ring.</summary>
    public int Parts = 12;
    /// <summary>Ring angle of the centre of part 0, and the step from part to part.</summary>
    public float FirstCentre = -15f, Step = -30f;
    /// <summary>Radius at which the printed values sit, in the ring's units.</summary>
    public float LabelRadius = 180f;
    /// <summary>The printed values, by part index.</summary>
    public UIRect?[] Labels = Array.Empty<UIRect?>();

    public float Angle
    {
        get => _angle;
        set
        {
            _angle = float.IsFinite(value) ? value : 0f;
            Transform.LocalRotation = MathX.FromEuler(0f, 0f, _angle);
        }
    }

    /// <summary>Ring angle (clockwise from the top, before the ring's own turn) of a part's centre.</summary>
    public float CentreOf(int part) => FirstCentre + Step * part;

    /// <summary>Screen angle in the drawing convention (0 pointing right, clockwise) of a ring angle.</summary>
    public float ScreenDegrees(float ringDegrees) => ringDegrees + _angle - 90f;

    protected override void LateUpdate()
    {
        for (int i = 0; i < Labels.Length; i++)
        {
            var l = Labels[i];
            if (l == null) continue;
            float rad = ScreenDegrees(CentreOf(i)) * MathF.PI / 180f;
            l.AnchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * LabelRadius;
        }
    }

    public static Tween TurnBy(WheelRing ring, float degrees, float duration) =>
        Tween.To(ring, static o => ((WheelRing)o).Angle, static (o, v) => ((WheelRing)o).Angle = v, ring.Angle + degrees, duration);
}

/// <summary>The painted parts of a ring: coloured slices between two radii, with a rim.</summary>
public sealed class WheelFace : UIGraphic
{
    public WheelRing? Ring;
    /// <summary>Radii in the ring's units (the ring's rect is the outer diameter at scale 1).</summary>
    public float Inner = 140f, Outer = 220f;
    public Color[] PartColors = { Color.White };
    public Color Rim = Color.White;
    public float RimWidth = 10f;
    public Color Divider = new(1f, 1f, 1f, 0.85f);
    /// <summary>Small studs on the rim, one per part border.</summary>
    public bool Studs;

    public WheelFace() { RaycastTarget = false; }

    protected override void Draw()
    {
        var ring = Ring;
        if (ring == null) return;
        var c = Rect.Center;
        float k = WorldScale;
        float half = MathF.Abs(ring.Step) * 0.5f;
        for (int i = 0; i < ring.Parts; i++)
        {
            float mid = ring.ScreenDegrees(ring.CentreOf(i));
            var col = DrawColor(PartColors[i % PartColors.Length]);
            if (Inner <= 0f) Draw2D.Sector(c.X, c.Y, Outer * k, mid - half, mid + half, col);
            else Draw2D.Ring(c.X, c.Y, Inner * k, Outer * k, mid - half, mid + half, col);
        }
        var div = DrawColor(Divider);
        for (int i = 0; i < ring.Parts; i++)
        {
            float rad = (ring.ScreenDegrees(ring.CentreOf(i)) + half) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            Draw2D.Line(c + dir * MathF.Max(Inner, 0f) * k, c + dir * Outer * k, 3f * k, div);
        }
        if (RimWidth > 0f) Draw2D.Ring(c.X, c.Y, Outer * k, (Outer + RimWidth) * k, 0f, 360f, DrawColor(Rim));
        if (Studs)
        {
            var stud = DrawColor(new Color(1f, 0.97f, 0.8f));
            for (int i = 0; i < ring.Parts; i++)
            {
                float rad = (ring.ScreenDegrees(ring.CentreOf(i)) + half) * MathF.PI / 180f;
                var p = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (Outer + RimWidth * 0.5f) * k;
                Draw2D.Circle(p.X, p.Y, RimWidth * 0.42f * k, stud);
            }
        }
    }
}

/// <summary>
/// The highlight of one wedge or sector: a slice drawn over the ring at its part. Its colour and
/// alpha are tweened like any picture's; its transform's scale shrinks it towards the centre.
/// </summary>
public sealed class WheelGlow : UIGraphic
{
    public WheelRing? Ring;
    public int Part;
    public float Inner = 140f, Outer = 220f;
    public Color Edge = Color.Hex("#FF9F1C");

    public WheelGlow() { RaycastTarget = false; }

    protected override void Draw()
    {
        var ring = Ring;
        if (ring == null || Rect.W <= 0.5f) return;
        var c = Rect.Center;
        float k = WorldScale;
        float half = MathF.Abs(ring.Step) * 0.5f;
        float mid = ring.ScreenDegrees(ring.CentreOf(Part));
        var col = DrawColor(Color);
        if (Inner <= 0f) Draw2D.Sector(c.X, c.Y, Outer * k, mid - half, mid + half, col);
        else Draw2D.Ring(c.X, c.Y, Inner * k, Outer * k, mid - half, mid + half, col);
        Draw2D.Ring(c.X, c.Y, MathF.Max(0f, Outer - 6f) * k, Outer * k, mid - half, mid + half, DrawColor(Edge));
    }
}

/// <summary>The pointer above the wheel: a rounded arrow pointing down at the parts it reads.</summary>
public sealed class WheelPointer : UIGraphic
{
    public Color Outline = Color.Hex("#0D3B66");

    public WheelPointer() { RaycastTarget = false; Color = Color.Hex("#FF4D5E"); }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 1f) return;
        float o = 4f * WorldScale;
        var top = r.Center.Y - r.H * 0.5f;
        var col = DrawColor(Color);
        var edge = DrawColor(Outline);
        Draw2D.Triangle(new Vector2(r.X - o, top - o * 0.5f), new Vector2(r.Right + o, top - o * 0.5f), new Vector2(r.Center.X, r.Bottom + o * 1.5f), edge);
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.5f + o, edge);
        Draw2D.Triangle(new Vector2(r.X, top), new Vector2(r.Right, top), new Vector2(r.Center.X, r.Bottom), col);
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.5f, col);
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.2f, DrawColor(Color.White));
    }
}
