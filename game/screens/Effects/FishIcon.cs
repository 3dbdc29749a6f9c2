using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A golden fish: the currency's one picture, wherever fish are counted, priced or won.</summary>
public sealed class FishIcon : UIGraphic
{
    /// <summary>A disc drawn behind the fish (a coin of its own on a gold pill), or none.</summary>
    public Color? Disc;

    public FishIcon() { RaycastTarget = false; Color = Palette.Gold; }

    protected override void Draw()
    {
        var r = Rect;
        var body = DrawColor(Color);
        if (body.A <= 0.002f) return;
        if (Disc is { } disc)
        {
            float d = MathF.Min(r.W, r.H) * 0.5f;
            Draw2D.Circle(r.Center.X, r.Center.Y, d, DrawColor(disc));
            r = r.Inset(d * 0.28f);
        }
        Paint(r, body);
    }

    /// <summary>Draws the fish inside a rect, its body in <paramref name="body"/> (alpha included).</summary>
    public static void Paint(RectF r, Color body)
    {
        float u = MathF.Min(r.W * 0.5f, r.H);
        if (u <= 1f) return;
        float a = body.A;
        var c = r.Center + new Vector2(u * 0.1f, 0);
        var shade = Palette.GoldShade.WithAlpha(a);
        Draw2D.Triangle(c + new Vector2(-0.55f * u, 0), c + new Vector2(-0.95f * u, -0.38f * u), c + new Vector2(-0.95f * u, 0.38f * u), shade);
        Draw2D.Triangle(c + new Vector2(-0.12f * u, -0.3f * u), c + new Vector2(0.2f * u, -0.3f * u), c + new Vector2(-0.2f * u, -0.56f * u), shade);
        Shapes.Ellipse(c + new Vector2(0, 0.04f * u), 0.62f * u, 0.36f * u, shade);
        Shapes.Ellipse(c, 0.62f * u, 0.36f * u, body);
        Shapes.Ellipse(c + new Vector2(0.05f * u, 0.12f * u), 0.4f * u, 0.14f * u, Color.White.WithAlpha(0.35f * a));
        Shapes.Ellipse(c + new Vector2(0.32f * u, -0.08f * u), 0.075f * u, 0.075f * u, Palette.TextOutline.WithAlpha(a));
    }
}
