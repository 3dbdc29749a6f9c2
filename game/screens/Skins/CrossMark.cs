/*
 * Draws the two diagonals of its own rectangle in the graphic's colour and takes no raycasts;
 * WorldScale multiplies the stroke width, while the ends come straight from Rect.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A cross drawn with two strokes: the close button's mark.</summary>
public sealed class CrossMark : UIGraphic
{
    public float Thickness = 7f;

    public CrossMark() { RaycastTarget = false; }

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        float k = WorldScale;
        Draw2D.Line(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Bottom), Thickness * k, col);
        Draw2D.Line(new Vector2(r.Right, r.Y), new Vector2(r.X, r.Bottom), Thickness * k, col);
    }
}
