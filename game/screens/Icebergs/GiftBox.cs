/*
 * Draws a wrapped present from flat shapes sized as fractions of its rectangle, so it scales with
 * the box. Draw works back to front: body, lid, vertical ribbon, then the bow, each shape partly
 * covering the one before. It takes no touches itself, and Ribbon and the inherited Color can be
 * changed between draws.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A wrapped present: the iceberg's award box.</summary>
public sealed class GiftBox : UIGraphic
{
    public Color Ribbon = Palette.Danger;

    static readonly Color DarkRed = Color.Hex("#D93645");

    public GiftBox() { RaycastTarget = false; Color = Palette.Gold; }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 2 || r.H < 2) return;
        float k = WorldScale;
        var body = DrawColor(Color);
        var shade = DrawColor(Palette.GoldShade);
        var ribbon = DrawColor(Ribbon);
        float lidH = r.H * 0.26f, top = r.Y + r.H * 0.3f;
        // The shade goes down first; the body over it is narrower by 6% of the width and 3 scaled
        // units shorter, which leaves a dark edge at the right and bottom.
        Draw2D.RoundedRect(r.X + r.W * 0.08f, top + lidH * 0.6f, r.W * 0.84f, r.Bottom - top - lidH * 0.6f, 6f * k, shade);
        Draw2D.RoundedRect(r.X + r.W * 0.08f, top + lidH * 0.6f, r.W * 0.78f, r.Bottom - top - lidH * 0.6f - 3f * k, 6f * k, body);
        Draw2D.RoundedRect(r.X, top, r.W, lidH, 6f * k, body);
        Draw2D.Rect(r.X + r.W * 0.02f, top + lidH * 0.7f, r.W * 0.96f, lidH * 0.3f, shade);
        Draw2D.Rect(r.Center.X - r.W * 0.08f, top, r.W * 0.16f, r.Bottom - top, ribbon);
        // the bow
        var c = new Vector2(r.Center.X, top);
        Shapes.Ellipse(c + new Vector2(-r.W * 0.16f, -r.H * 0.1f), r.W * 0.16f, r.H * 0.1f, ribbon, -25f);
        Shapes.Ellipse(c + new Vector2(r.W * 0.16f, -r.H * 0.1f), r.W * 0.16f, r.H * 0.1f, ribbon, 25f);
        Shapes.Ellipse(c + new Vector2(0, -r.H * 0.04f), r.W * 0.07f, r.H * 0.06f, DrawColor(DarkRed));
    }
}
