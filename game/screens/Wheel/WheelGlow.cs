using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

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
