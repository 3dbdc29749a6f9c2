/*
 * Draws a penguin from simple coloured shapes and recolours it to match a skin. Create builds the
 * shapes in a box, keeps the body and accessory pictures on the component and applies the first
 * skin; Set can then be called again for another skin. Only those two pictures follow the skin,
 * while the other shapes keep the colours given at creation.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A flat drawing of a penguin for the screens: body in the skin's colour, belly, eyes, beak, and a touch of the accessory colour.</summary>
public sealed class PenguinPortrait : Component
{
    public UIPicture? Body, Accessory;

    public PenguinSkin Skin { get; private set; }

    /// <summary>
    /// Stores the skin even when a picture is missing; a missing picture is simply left out of the
    /// recolouring.
    /// </summary>
    public void Set(PenguinSkin skin)
    {
        Skin = skin;
        if (Body != null) { Body.Color = skin.Body; Body.GradientBottom = Darker(skin.Body); }
        if (Accessory != null) Accessory.Color = skin.AccessoryColor;
    }

    /// <summary>
    /// Blue is reduced less than red and green, so the shade turns slightly cooler: white becomes
    /// 0.7, 0.7, 0.75. Alpha is kept.
    /// </summary>
    static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.75f, c.A);

    public static PenguinPortrait Create(Component parent, Vector2 anchor, Vector2 offset, float size)
    {
        var box = Ui.Box(parent, "Penguin", anchor, offset, new Vector2(size, size));
        // The offsets and sizes below are laid out for a box of 100 units; at size 50 the body's
        // 78 by 88 becomes 39 by 44.
        var s = size / 100f;
        var body = Ui.Picture(box, "Body", Anchor.Center, new Vector2(0, 4 * s), new Vector2(78 * s, 88 * s), Color.Black, UIShape.Circle);
        body.Shadow = 3;
        Ui.Picture(box, "FlipperL", Anchor.Center, new Vector2(-38 * s, 14 * s), new Vector2(18 * s, 40 * s), PenguinModels.Pupil.WithAlpha(0.85f), UIShape.Circle);
        Ui.Picture(box, "FlipperR", Anchor.Center, new Vector2(38 * s, 14 * s), new Vector2(18 * s, 40 * s), PenguinModels.Pupil.WithAlpha(0.85f), UIShape.Circle);
        Ui.Picture(box, "Belly", Anchor.Center, new Vector2(0, 16 * s), new Vector2(52 * s, 58 * s), PenguinModels.Belly, UIShape.Circle);
        Ui.Picture(box, "EyeL", Anchor.Center, new Vector2(-14 * s, -14 * s), new Vector2(20 * s, 20 * s), PenguinModels.EyeWhite, UIShape.Circle);
        Ui.Picture(box, "EyeR", Anchor.Center, new Vector2(14 * s, -14 * s), new Vector2(20 * s, 20 * s), PenguinModels.EyeWhite, UIShape.Circle);
        // Pupils sit 2 units nearer the middle than the eyes, 12 against 14.
        Ui.Picture(box, "PupilL", Anchor.Center, new Vector2(-12 * s, -13 * s), new Vector2(10 * s, 10 * s), PenguinModels.Pupil, UIShape.Circle);
        Ui.Picture(box, "PupilR", Anchor.Center, new Vector2(12 * s, -13 * s), new Vector2(10 * s, 10 * s), PenguinModels.Pupil, UIShape.Circle);
        Ui.Picture(box, "Beak", Anchor.Center, new Vector2(0, -1 * s), new Vector2(18 * s, 12 * s), PenguinModels.Orange, UIShape.Circle);
        Ui.Picture(box, "CheekL", Anchor.Center, new Vector2(-24 * s, 2 * s), new Vector2(10 * s, 7 * s), PenguinModels.Cheek.WithAlpha(0.8f), UIShape.Circle);
        Ui.Picture(box, "CheekR", Anchor.Center, new Vector2(24 * s, 2 * s), new Vector2(10 * s, 7 * s), PenguinModels.Cheek.WithAlpha(0.8f), UIShape.Circle);
        var acc = Ui.Picture(box, "Accessory", Anchor.Center, new Vector2(0, -42 * s), new Vector2(44 * s, 16 * s), Color.White, UIShape.Rounded);
        acc.CornerRadius = 8 * s;
        var p = box.SceneObject.AddComponent<PenguinPortrait>();
        p.Body = body;
        p.Accessory = acc;
        // Must follow the two assignments above, since Set skips pictures that are null; it
        // replaces the black and white they were created with.
        p.Set(PenguinModels.Skins[0]);
        return p;
    }
}
