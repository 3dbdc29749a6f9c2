/*
 * Draws either a penguin, in one of several colours and moods, or an iceberg, as chosen by Picture
 * each time Draw runs. Draw takes the shorter side of the rect as the size s and the alpha of the
 * tinted colour as a, and passes both down, so a picture scales with its rect and fades as one.
 * The hue of Color does not reach the shapes. Parts are painted back to front, so the order of the
 * calls decides what covers what.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>A drawn picture of the end screens (no image files: shapes in the game's palette).</summary>
public sealed class EndArt : UIGraphic
{
    public EndPicture Picture = EndPicture.PenguinBlue;

    public EndArt() { RaycastTarget = false; }

    // Kept, not parsed in every draw.
    static readonly Color NewSkinBody = Color.Hex("#7B61FF");
    static readonly Color PinkBody = Color.Hex("#FF6FA8");
    static readonly Color GreenBody = Color.Hex("#2BB673");
    static readonly Color SadBody = Color.Hex("#3B5B8C");
    static readonly Color ClassicBody = Color.Hex("#264D7E");
    static readonly Color Pupil = Color.Hex("#111827");
    static readonly Color Cheek = Color.Hex("#FF8FA3");

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f || r.W <= 1 || r.H <= 1) return;
        float a = col.A;
        float s = MathF.Min(r.W, r.H);
        var c = r.Center;
        switch (Picture)
        {
            case EndPicture.Iceberg: DrawIceberg(c, s, a); break;
            case EndPicture.NewSkin: DrawPenguin(c, s, a, NewSkinBody, happy: true, crown: true); break;
            case EndPicture.PenguinPink: DrawPenguin(c, s, a, PinkBody, true, false); break;
            case EndPicture.PenguinGreen: DrawPenguin(c, s, a, GreenBody, true, false); break;
            case EndPicture.PenguinGold: DrawPenguin(c, s, a, Palette.GoldShade, true, false); break;
            case EndPicture.PenguinSad: DrawPenguin(c, s, a, SadBody, false, false); break;
            // PenguinBlue has no case of its own and lands here, as does any value added to the
            // enum without one.
            default: DrawPenguin(c, s, a, ClassicBody, true, false); break;
        }
    }

    /// <summary>
    /// Multiplies the colour's own alpha by the picture's, so translucent parts keep their
    /// proportion in a fade: the 0.35 shadow at a = 0.5 is drawn at 0.175.
    /// </summary>
    static Color A(Color c, float a) => c.WithAlpha(c.A * a);

    static void DrawPenguin(Vector2 c, float s, float a, Color body, bool happy, bool crown)
    {
        float w = s * 0.62f, h = s * 0.8f;
        // The shift down by 0.04 s makes room for the crown: its points reach 0.49 s above the
        // centre and the feet 0.48 s below, both just inside the square of side s.
        float x = c.X - w / 2, y = c.Y - h / 2 + s * 0.04f;
        var orange = A(Palette.GoldShade, a);
        // Feet, then flippers behind the body.
        Draw2D.RoundedRect(c.X - w * 0.36f, y + h - s * 0.05f, w * 0.3f, s * 0.09f, s * 0.045f, orange);
        Draw2D.RoundedRect(c.X + w * 0.06f, y + h - s * 0.05f, w * 0.3f, s * 0.09f, s * 0.045f, orange);
        // y grows downward, so the happy penguin has its flippers raised and the sad one lets them
        // hang.
        float flapY = happy ? y + h * 0.28f : y + h * 0.42f;
        Draw2D.RoundedRect(x - w * 0.13f, flapY, w * 0.26f, h * 0.42f, w * 0.13f, A(body * 0.85f, a));
        Draw2D.RoundedRect(x + w * 0.87f, flapY, w * 0.26f, h * 0.42f, w * 0.13f, A(body * 0.85f, a));
        // Must follow the flippers: they straddle the body's sides by 0.13 w each way, and the
        // body hides their inner part.
        Draw2D.RoundedRectShadowed(x, y, w, h, w * 0.5f, A(body, a), s * 0.02f, A(new Color(0.05f, 0.23f, 0.4f, 0.35f), a));
        // Belly.
        Draw2D.RoundedRect(c.X - w * 0.34f, y + h * 0.3f, w * 0.68f, h * 0.66f, w * 0.34f, A(Color.White, a));
        // Eyes.
        float ey = y + h * 0.27f, ex = w * 0.17f, er = s * 0.075f;
        Draw2D.Circle(c.X - ex, ey, er, A(Color.White, a));
        Draw2D.Circle(c.X + ex, ey, er, A(Color.White, a));
        // Pupils look slightly up when happy and down when sad; the glints use the same offset, so
        // they stay on the pupils.
        float look = happy ? -er * 0.15f : er * 0.25f;
        Draw2D.Circle(c.X - ex + er * 0.15f, ey + look, er * 0.55f, A(Pupil, a));
        Draw2D.Circle(c.X + ex + er * 0.15f, ey + look, er * 0.55f, A(Pupil, a));
        Draw2D.Circle(c.X - ex + er * 0.35f, ey + look - er * 0.25f, er * 0.18f, A(Color.White, a));
        Draw2D.Circle(c.X + ex + er * 0.35f, ey + look - er * 0.25f, er * 0.18f, A(Color.White, a));
        // Beak.
        float by = y + h * 0.4f;
        Draw2D.Triangle(new(c.X - s * 0.06f, by), new(c.X, by + s * 0.075f), new(c.X + s * 0.06f, by), orange);
        if (happy)
        {
            // Rosy cheeks.
            Draw2D.Circle(c.X - w * 0.3f, by + s * 0.03f, s * 0.035f, A(Cheek.WithAlpha(0.7f), a));
            Draw2D.Circle(c.X + w * 0.3f, by + s * 0.03f, s * 0.035f, A(Cheek.WithAlpha(0.7f), a));
        }
        else
        {
            // A tear.
            Draw2D.Circle(c.X - ex - er * 0.6f, ey + er * 1.4f, er * 0.3f, A(Palette.Crest, a));
        }
        if (crown)
        {
            var gold = A(Palette.Gold, a);
            float cy = y - s * 0.04f, cw = w * 0.55f;
            Draw2D.Rect(c.X - cw / 2, cy, cw, s * 0.06f, gold);
            for (int i = 0; i < 3; i++)
            {
                // i / 2f gives 0, 0.5 and 1: a point at both ends of the band and one in its
                // middle. Their bases dip 1 into the band so that the shapes overlap.
                float px = c.X - cw / 2 + cw * (i / 2f);
                Draw2D.Triangle(new(px - s * 0.05f, cy + 1), new(px, cy - s * 0.09f), new(px + s * 0.05f, cy + 1), gold);
            }
        }
    }

    /// <summary>
    /// Paint expects half the picture's size, hence s * 0.5.
    /// </summary>
    static void DrawIceberg(Vector2 c, float s, float a) => IcebergIcon.Paint(c, s * 0.5f, a);
}
