/*
 * Draws the fish from plain shapes sized as shares of the rectangle, back to front, so that each
 * later shape covers the joints of the earlier ones.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A little golden fish: oval body, forked tail, fin and eye.</summary>
public sealed class BonusFishIcon : UIGraphic
{
    public Color Shade = Color.Hex("#FF9F1C");

    public BonusFishIcon() { RaycastTarget = false; Color = Color.Hex("#FFD23F"); }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 1f || r.H < 1f) return;
        var c = r.Center;
        // The body takes 0.62 of the height to leave room for the fin: its tip at 0.78 of h is
        // 48.4 above the centre in a rectangle 100 high, inside the 50 available.
        float w = r.W, h = r.H * 0.62f;
        var body = DrawColor(Color);
        var shade = DrawColor(Shade);
        // Tail on the left, body on the right.
        var tailBase = new Vector2(c.X - w * 0.22f, c.Y);
        Draw2D.Triangle(tailBase, new Vector2(r.X, c.Y - h * 0.55f), new Vector2(r.X + w * 0.1f, c.Y), shade);
        Draw2D.Triangle(tailBase, new Vector2(r.X + w * 0.1f, c.Y), new Vector2(r.X, c.Y + h * 0.55f), shade);
        // The same oval in the shade colour, shifted by one scaled unit, shows as a thin edge
        // beside the body drawn over it.
        Draw2D.RoundedRect(c.X - w * 0.3f, c.Y - h * 0.5f + 1f * WorldScale, w * 0.78f, h, h * 0.5f, shade);
        Draw2D.RoundedRect(c.X - w * 0.3f, c.Y - h * 0.5f, w * 0.78f, h, h * 0.5f, body);
        Draw2D.Triangle(new Vector2(c.X - w * 0.05f, c.Y - h * 0.42f), new Vector2(c.X + w * 0.12f, c.Y - h * 0.42f), new Vector2(c.X - w * 0.1f, c.Y - h * 0.78f), shade);
        Draw2D.Circle(c.X + w * 0.3f, c.Y - h * 0.1f, h * 0.14f, DrawColor(Palette.TextOutline));
        Draw2D.Circle(c.X + w * 0.32f, c.Y - h * 0.14f, h * 0.05f, DrawColor(Color.White));
    }
}
