using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A golden fish icon: the currency's picture.</summary>
public sealed class FishIcon : UIGraphic
{
    public FishIcon() { RaycastTarget = false; Color = Palette.Gold; }

    protected override void Draw()
    {
        var r = Rect;
        float u = MathF.Min(r.W * 0.5f, r.H);
        if (u <= 1f) return;
        var c = r.Center + new Vector2(u * 0.1f, 0);
        var body = DrawColor(Color);
        var shade = DrawColor(Palette.GoldShade);
        Draw2D.Triangle(c + new Vector2(-0.55f * u, 0), c + new Vector2(-0.95f * u, -0.38f * u), c + new Vector2(-0.95f * u, 0.38f * u), shade);
        Shapes.Ellipse(c, 0.62f * u, 0.36f * u, body);
        Shapes.Ellipse(c + new Vector2(0.05f * u, 0.12f * u), 0.4f * u, 0.14f * u, DrawColor(Color.White.WithAlpha(0.35f)));
        Shapes.Ellipse(c + new Vector2(0.32f * u, -0.08f * u), 0.07f * u, 0.07f * u, DrawColor(Palette.TextOutline));
    }
}
