/*
 * Paints coin, body, tail and eye in that order, since later shapes cover earlier ones.
 */
using System.Numerics;
using Floeshot.Game.Promo;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>A golden fish on a white coin, the currency's badge.</summary>
public sealed class FishBadge : UIGraphic
{
    public FishBadge() { RaycastTarget = false; }

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f) return;
        var c = r.Center;
        // Half the shorter side; the shapes below are fractions of it, so the badge keeps its
        // proportions.
        float s = MathF.Min(r.W, r.H) * 0.5f;
        Draw2D.Circle(c.X, c.Y, s, Color.White.WithAlpha(col.A));
        var gold = Palette.GoldShade.WithAlpha(col.A);
        Draw2D.RoundedRect(c.X - s * 0.62f, c.Y - s * 0.32f, s * 0.95f, s * 0.64f, s * 0.32f, gold);
        // The tail's tip at 0.25 lies inside the body, which ends at 0.33, so no gap shows.
        Draw2D.Triangle(new(c.X + s * 0.25f, c.Y), new(c.X + s * 0.72f, c.Y - s * 0.38f), new(c.X + s * 0.72f, c.Y + s * 0.38f), gold);
        Draw2D.Circle(c.X - s * 0.35f, c.Y - s * 0.06f, s * 0.08f, Color.White.WithAlpha(col.A));
    }
}
