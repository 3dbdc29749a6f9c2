/*
 * Draws a penguin skin from simple shapes inside the graphic's frame. Draw looks up the skin, sets
 * a unit and an origin from the frame, and paints from back to front, so each shape may cover part
 * of the ones before it. A silhouette stops after the body with a question mark; otherwise the
 * face follows and DrawAccessory finishes on top. Both methods measure in fractions of the frame's
 * shorter side, with y growing downwards, so their numbers have to be changed together.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// A penguin skin drawn flat from its body colour and accessory, the same look as the cannon's
/// model: round body, white belly and face, big eyes, orange beak and feet.
/// </summary>
public sealed class SkinPortrait : UIGraphic
{
    /// <summary>The skin id (index into the penguin skins).</summary>
    public int Skin;

    /// <summary>
    /// Used for the ear cups of the headphones, whatever the accessory colour is.
    /// </summary>
    static readonly Color Dark = Color.Hex("#1F2937");
    /// <summary>Drawn as a dark shape only (a skin still to be won).</summary>
    public bool Silhouette;

    public SkinPortrait() { RaycastTarget = false; }

    // the drawing keeps within its frame (a hat or a landmark may reach a little past it)
    protected override float Overhang => MathF.Max(Rect.W, Rect.H) * 0.5f;

    protected override void Draw()
    {
        var r = Rect;
        // The shorter side is the unit, so the penguin keeps its proportions in a frame of any
        // shape. A 200 by 100 frame at 0,0 gives u = 100 and o = (100, 52), and P(0.1, -0.25)
        // lands at (110, 27).
        float u = MathF.Min(r.W, r.H);
        if (u <= 1f) return;
        var skins = PenguinModels.Skins;
        // An id outside the list shows the nearest end of it, so -1 draws the first skin. The list
        // must hold at least one skin, because Clamp throws when its upper bound is below its
        // lower one.
        var skin = skins[Math.Clamp(Skin, 0, skins.Length - 1)];
        var o = new Vector2(r.Center.X, r.Y + r.H * 0.52f);
        Vector2 P(float x, float y) => o + new Vector2(x * u, y * u);
        // A silhouette swaps the colour but keeps the alpha of the one passed in. The ground
        // shadow below does not go through here, so it looks the same in both modes.
        Color C(Color c) => DrawColor(Silhouette ? SilhouetteColor.WithAlpha(c.A) : c);

        Shapes.Ellipse(P(0, 0.43f), 0.27f * u, 0.045f * u, DrawColor(new Color(0.05f, 0.23f, 0.4f, 0.25f)));
        Shapes.Ellipse(P(-0.11f, 0.4f), 0.09f * u, 0.04f * u, C(PenguinModels.Orange));
        Shapes.Ellipse(P(0.11f, 0.4f), 0.09f * u, 0.04f * u, C(PenguinModels.Orange));
        // The wings come before the body, which hides their inner edges; the opposite angles
        // mirror their tilt.
        Shapes.Ellipse(P(-0.28f, 0.12f), 0.065f * u, 0.16f * u, C(Shade(skin.Body, 0.82f)), 22f);
        Shapes.Ellipse(P(0.28f, 0.12f), 0.065f * u, 0.16f * u, C(Shade(skin.Body, 0.82f)), -22f);
        Shapes.Ellipse(P(0, 0.08f), 0.29f * u, 0.33f * u, C(skin.Body));
        // Leaving here skips the accessory as well as the face, so a locked skin does not give its
        // accessory away.
        if (Silhouette)
        {
            // a question mark in place of the face keeps the shape readable
            Draw2D.TextCentered("?", o.X, o.Y - 0.02f * u, 0.36f * u, DrawColor(Color.White.WithAlpha(0.85f)));
            return;
        }
        var white = DrawColor(PenguinModels.Belly);
        Shapes.Ellipse(P(0, 0.18f), 0.2f * u, 0.22f * u, white);
        Shapes.Ellipse(P(0, -0.08f), 0.2f * u, 0.13f * u, white);
        // The band spans -0.15 to -0.04, right across the eyes at -0.09. Painted with the other
        // accessories it would cover them.
        if (skin.Accessory == PenguinAccessory.Mask)
            Draw2D.RoundedRect(o.X - 0.27f * u, o.Y - 0.15f * u, 0.54f * u, 0.11f * u, 0.05f * u, DrawColor(skin.AccessoryColor));
        // s takes -1 and 1, mirroring each shape about the middle. White, pupil and glint must
        // stay in this order, and their shrinking x offsets turn both eyes slightly inwards.
        for (int s = -1; s <= 1; s += 2)
        {
            Shapes.Ellipse(P(0.075f * s, -0.09f), 0.058f * u, 0.068f * u, DrawColor(PenguinModels.EyeWhite));
            Shapes.Ellipse(P(0.07f * s, -0.085f), 0.034f * u, 0.045f * u, DrawColor(PenguinModels.Pupil));
            Shapes.Ellipse(P(0.058f * s, -0.105f), 0.012f * u, 0.014f * u, DrawColor(PenguinModels.EyeWhite));
            Shapes.Ellipse(P(0.145f * s, -0.015f), 0.034f * u, 0.02f * u, DrawColor(PenguinModels.Cheek.WithAlpha(0.8f)));
        }
        var beak = DrawColor(PenguinModels.Orange);
        Draw2D.Triangle(P(-0.045f, -0.03f), P(0.045f, -0.03f), P(0, 0.035f), beak);
        DrawAccessory(skin.Accessory, DrawColor(skin.AccessoryColor), o, u);
    }

    static readonly Color SilhouetteColor = Color.Hex("#35506E");

    /// <summary>
    /// Scales the colour channels and leaves alpha alone: at 0.82 a channel of 0.5 becomes 0.41.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// The colour c has already been through DrawColor, while red, gold and the ear cups are
    /// converted in here. An accessory without a case draws nothing.
    /// </summary>
    void DrawAccessory(PenguinAccessory a, Color c, Vector2 o, float u)
    {
        Vector2 P(float x, float y) => o + new Vector2(x * u, y * u);
        // Follows from the body ellipse in Draw: centre 0.08 less vertical radius 0.33. Resizing
        // the body means changing this too, or the headwear will float or sink.
        float top = -0.25f; // the crown of the head
        var red = DrawColor(Palette.Danger);
        var gold = DrawColor(PenguinModels.Gold);
        switch (a)
        {
            case PenguinAccessory.Hat:
                Draw2D.RoundedRect(o.X - 0.2f * u, o.Y + (top + 0.0f) * u, 0.4f * u, 0.04f * u, 0.02f * u, c);
                // Runs from -0.44 to -0.24 and so overlaps the brim by 0.01, leaving no gap
                // between them.
                Draw2D.Rect(o.X - 0.12f * u, o.Y + (top - 0.19f) * u, 0.24f * u, 0.2f * u, c);
                Draw2D.Rect(o.X - 0.12f * u, o.Y + (top - 0.05f) * u, 0.24f * u, 0.045f * u, red);
                break;
            case PenguinAccessory.Scarf:
                Draw2D.RoundedRect(o.X - 0.26f * u, o.Y + 0.03f * u, 0.52f * u, 0.075f * u, 0.035f * u, c);
                Draw2D.RoundedRect(o.X + 0.08f * u, o.Y + 0.07f * u, 0.08f * u, 0.2f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Glasses:
                // The rims are centred on the eyes, and their radius equals their 0.075 offset, so
                // they meet in the middle where the bridge crosses.
                for (int s = -1; s <= 1; s += 2)
                    Shapes.EllipseOutline(P(0.075f * s, -0.09f), 0.075f * u, 0.072f * u, 0.018f * u, c);
                Draw2D.Line(P(-0.01f, -0.1f), P(0.01f, -0.1f), 0.018f * u, c);
                break;
            case PenguinAccessory.Crown:
                Draw2D.Rect(o.X - 0.14f * u, o.Y + (top - 0.06f) * u, 0.28f * u, 0.07f * u, c);
                // Three points, each 0.1 wide and 0.1 apart, stand side by side with their bases
                // 0.01 inside the band.
                for (int i = -1; i <= 1; i++)
                    Draw2D.Triangle(P(i * 0.1f - 0.05f, top - 0.05f), P(i * 0.1f + 0.05f, top - 0.05f), P(i * 0.1f, top - 0.17f), c);
                Shapes.Ellipse(P(0, top - 0.025f), 0.022f * u, 0.022f * u, red);
                break;
            case PenguinAccessory.Headphones:
                Draw2D.Ring(o.X, o.Y - 0.06f * u, 0.27f * u, 0.31f * u, 180f, 360f, c);
                // The cups sit at 0.29, midway between the band's radii of 0.27 and 0.31, so they
                // cap its ends.
                for (int s = -1; s <= 1; s += 2)
                    Shapes.Ellipse(P(0.29f * s, -0.06f), 0.055f * u, 0.085f * u, DrawColor(Dark));
                break;
            case PenguinAccessory.Bow:
                Draw2D.Triangle(P(0.12f, top + 0.02f), P(0.02f, top - 0.06f), P(0.02f, top + 0.1f), c);
                Draw2D.Triangle(P(0.12f, top + 0.02f), P(0.22f, top - 0.06f), P(0.22f, top + 0.1f), c);
                // The knot covers the spot where the tips of both loops meet.
                Shapes.Ellipse(P(0.12f, top + 0.02f), 0.03f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Helmet:
                Shapes.Dome(P(0, -0.06f), 0.31f * u, 0.25f * u, c);
                // The stripe starts at -0.31, the top of the dome (-0.06 less 0.25).
                Draw2D.Rect(o.X - 0.02f * u, o.Y + (top - 0.06f) * u, 0.04f * u, 0.26f * u, red);
                break;
            case PenguinAccessory.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Petals stand 72 degrees apart; with sine on x and cosine on y the first one
                    // points straight down.
                    float ang = i * MathF.Tau / 5f;
                    Shapes.Ellipse(P(0.15f + MathF.Sin(ang) * 0.05f, top + 0.04f + MathF.Cos(ang) * 0.05f), 0.035f * u, 0.035f * u, c);
                }
                Shapes.Ellipse(P(0.15f, top + 0.04f), 0.025f * u, 0.025f * u, gold);
                break;
            case PenguinAccessory.Cap:
                Shapes.Dome(P(0, -0.13f), 0.24f * u, 0.14f * u, c);
                Shapes.Ellipse(P(0.14f, -0.125f), 0.14f * u, 0.03f * u, c);
                break;
            case PenguinAccessory.Mask:
                // the band is drawn under the eyes; only the knot shows here
                Draw2D.Triangle(P(0.27f, -0.1f), P(0.36f, -0.16f), P(0.34f, -0.06f), c);
                break;
            case PenguinAccessory.Antlers:
                for (int s = -1; s <= 1; s += 2)
                {
                    Draw2D.Line(P(0.1f * s, top + 0.04f), P(0.17f * s, top - 0.14f), 0.025f * u, c);
                    Draw2D.Line(P(0.145f * s, top - 0.08f), P(0.24f * s, top - 0.12f), 0.02f * u, c);
                    Draw2D.Line(P(0.16f * s, top - 0.12f), P(0.12f * s, top - 0.19f), 0.018f * u, c);
                }
                // A red nose that covers most of the beak, which works because accessories are
                // painted after the face.
                Shapes.Ellipse(P(0, 0.0f), 0.035f * u, 0.03f * u, red);
                break;
            case PenguinAccessory.Halo:
                Shapes.EllipseOutline(P(0, top - 0.07f), 0.15f * u, 0.045f * u, 0.022f * u, c);
                break;
        }
    }
}
