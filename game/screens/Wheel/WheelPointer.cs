/*
 * Draws a triangle with a round head twice, first larger in the outline colour and then at its own
 * size in the main colour, so that only a border of the outline stays visible.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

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
        // The centre lies 0.3 of the width below the top, so the head rises above the rect: at 52
        // wide, by 26 - 15.6 = 10.4.
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.5f + o, edge);
        Draw2D.Triangle(new Vector2(r.X, top), new Vector2(r.Right, top), new Vector2(r.Center.X, r.Bottom), col);
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.5f, col);
        Draw2D.Circle(r.Center.X, top + r.W * 0.3f, r.W * 0.2f, DrawColor(Color.White));
    }
}
