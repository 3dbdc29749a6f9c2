/*
 * Paints the chest from flat shapes, with every position derived from the rectangle, Squash and
 * LidOpen, which ChestAnimator tweens from outside. Draw keeps no state between calls. Later
 * shapes cover earlier ones, so the order is part of the picture: shadow, body, lid, glow, lock.
 * The lid has two forms, a lifted front view below half open and a tilted inside view from there
 * on.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A wooden chest with gold bands, a lock and a lid that swings open on a golden glow.</summary>
public sealed class ChestGraphic : UIGraphic
{
    /// <summary>0 closed, 1 open.</summary>
    public float LidOpen;
    /// <summary>Squash and stretch of the jelly wobble (x, y), about the bottom centre.</summary>
    public Vector2 Squash = Vector2.One;

    static readonly Color Wood = Color.Hex("#B5651D"), WoodDark = Color.Hex("#7A3E12"), WoodLight = Color.Hex("#D9843A");
    static readonly Color Gold = Color.Hex("#FFD23F"), GoldShade = Color.Hex("#FF9F1C"), Outline = Color.Hex("#0D3B66");
    static readonly Color LidGlow = Color.Hex("#FFF3B0");

    public ChestGraphic() { RaycastTarget = false; }

    protected override void Draw()
    {
        var r = Rect;
        if (r.W < 2f || r.H < 2f) return;
        // Squash scales about the bottom centre: a 230 by 190 box at (1.18, 0.82) becomes 271.4 by
        // 155.8, its bottom stays put and its top drops by 34.2.
        float w = r.W * Squash.X, h = r.H * Squash.Y;
        float x = r.Center.X - w * 0.5f, bottom = r.Bottom, y = bottom - h;
        // Outline widths, corner radii and plank lines are fixed sizes, so they are multiplied by
        // the world scale to keep their proportion to the chest.
        float k = WorldScale;
        // The seam between body and lid, from which lid, glow and lock are all placed. A closed
        // lid of 0.36 h above it ends 0.06 h below the top of the box.
        float bodyTop = y + h * 0.42f;
        float lidH = h * 0.36f;

        // Shadow on the ground.
        Draw2D.RoundedRect(x + w * 0.04f, bottom - h * 0.04f, w * 0.92f, h * 0.1f, h * 0.05f, DrawColor(new Color(0.05f, 0.15f, 0.3f, 0.35f)));

        // Body.
        Draw2D.RoundedRect(x - 3 * k, bodyTop - 3 * k, w + 6 * k, bottom - bodyTop + 6 * k - h * 0.02f, 14 * k, DrawColor(Outline));
        Draw2D.RoundedRect(x, bodyTop, w, bottom - bodyTop - h * 0.02f, 12 * k, DrawColor(Wood));
        // i is 1 and 2, giving plank lines at one third and two thirds of the body height.
        for (int i = 1; i < 3; i++)
            Draw2D.Rect(x + 6 * k, bodyTop + (bottom - bodyTop) * i / 3f, w - 12 * k, 3 * k, DrawColor(WoodDark));
        Draw2D.Rect(x + w * 0.12f, bodyTop, w * 0.1f, bottom - bodyTop - h * 0.02f, DrawColor(GoldShade));
        Draw2D.Rect(x + w * 0.78f, bodyTop, w * 0.1f, bottom - bodyTop - h * 0.02f, DrawColor(GoldShade));
        Draw2D.Rect(x + w * 0.12f, bodyTop, w * 0.05f, bottom - bodyTop - h * 0.02f, DrawColor(Gold));
        Draw2D.Rect(x + w * 0.78f, bodyTop, w * 0.05f, bottom - bodyTop - h * 0.02f, DrawColor(Gold));

        // Lid: closed it sits on the body; while opening it lifts, then shows its inside tilted back.
        float open = Math.Clamp(LidOpen, 0f, 1.2f);
        float lx = x - w * 0.03f, lw = w * 1.06f;
        if (open < 0.5f)
        {
            // The lift grows to just under 0.1 h before the other form takes over at 0.5.
            float lidTop = bodyTop - lidH - open * h * 0.2f;
            Draw2D.RoundedRect(lx - 3 * k, lidTop - 3 * k, lw + 6 * k, lidH + 6 * k, lidH * 0.5f, DrawColor(Outline));
            Draw2D.RoundedRect(lx, lidTop, lw, lidH, lidH * 0.48f, DrawColor(WoodLight));
            Draw2D.RoundedRect(lx + lw * 0.05f, lidTop + lidH * 0.12f, lw * 0.9f, lidH * 0.22f, lidH * 0.11f, DrawColor(Color.White.WithAlpha(0.25f)));
            Draw2D.Rect(lx + w * 0.15f, lidTop, w * 0.1f, lidH, DrawColor(GoldShade));
            Draw2D.Rect(lx + w * 0.81f, lidTop, w * 0.1f, lidH, DrawColor(GoldShade));
        }
        else
        {
            // The height is 0.225 h at half open and 0.45 h at 1. The cap of 1.2 leaves room for
            // the overshoot of the opening ease, up to 0.54 h.
            float rise = lidH * 1.25f * Math.Clamp(open, 0.5f, 1.2f);
            float o = 3 * k;
            var bl = new Vector2(x + w * 0.02f, bodyTop); var br = new Vector2(x + w * 0.98f, bodyTop);
            var tl = new Vector2(x + w * 0.1f, bodyTop - rise); var tr = new Vector2(x + w * 0.9f, bodyTop - rise);
            Draw2D.Quad(bl + new Vector2(-o, o), tl + new Vector2(-o, -o), tr + new Vector2(o, -o), br + new Vector2(o, o), DrawColor(Outline));
            Draw2D.Quad(bl, tl, tr, br, DrawColor(WoodDark));
            var band = rise * 0.22f;
            // The sides lean in by 0.08 w over the full rise, so 0.0176 w over this band; widening
            // by only 0.012 w keeps the lip inside them.
            Draw2D.Quad(tl, tl + new Vector2(-w * 0.012f, band), tr + new Vector2(w * 0.012f, band), tr, DrawColor(WoodLight));
            Draw2D.Quad(new Vector2(x + w * 0.17f, bodyTop), new Vector2(x + w * 0.22f, bodyTop - rise), new Vector2(x + w * 0.3f, bodyTop - rise), new Vector2(x + w * 0.27f, bodyTop), DrawColor(GoldShade));
            Draw2D.Quad(new Vector2(x + w * 0.73f, bodyTop), new Vector2(x + w * 0.7f, bodyTop - rise), new Vector2(x + w * 0.78f, bodyTop - rise), new Vector2(x + w * 0.83f, bodyTop), DrawColor(GoldShade));
        }

        // Glow from inside while the lid is up.
        if (LidOpen > 0.01f)
        {
            // Held to 1 so that the lid's overshoot does not enlarge or brighten the glow. At 0.5
            // the radius is 0.23 w and the alpha 0.225, while the pale strip on the seam has full
            // strength from the start.
            float g = Math.Clamp(LidOpen, 0f, 1f);
            Draw2D.Sector(r.Center.X, bodyTop, w * 0.46f * g, 180f, 360f, DrawColor(Gold.WithAlpha(0.45f * g)));
            Draw2D.RoundedRect(x + w * 0.06f, bodyTop - h * 0.06f, w * 0.88f, h * 0.12f, h * 0.05f, DrawColor(LidGlow));
        }

        // Lock.
        if (open < 0.2f)
        {
            // The lock reaches from 0.08 h above the seam to 0.12 h below it, so it is drawn only
            // while the lid is less than 0.2 open.
            float lockW = w * 0.2f, lockH = h * 0.2f;
            float cx = r.Center.X, cy = bodyTop + lockH * 0.1f;
            Draw2D.RoundedRect(cx - lockW * 0.5f - 3 * k, cy - lockH * 0.5f - 3 * k, lockW + 6 * k, lockH + 6 * k, 8 * k, DrawColor(Outline));
            Draw2D.RoundedRect(cx - lockW * 0.5f, cy - lockH * 0.5f, lockW, lockH, 6 * k, DrawColor(Gold));
            Draw2D.Circle(cx, cy - lockH * 0.08f, lockW * 0.16f, DrawColor(WoodDark));
            Draw2D.Rect(cx - lockW * 0.05f, cy, lockW * 0.1f, lockH * 0.28f, DrawColor(WoodDark));
        }
    }
}
