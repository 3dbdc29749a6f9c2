using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The row at the top of the canvas that every screen shares: the golden-fish counter, always
/// on, at its right end, and a screen's own pill (the level) at its left end. Titles, headers
/// and close buttons start below it, so nothing ever runs under the counter. Both ends are
/// sized for "LEVEL 99999" and an eight-digit total with room to spare for longer labels.
/// </summary>
public static class TopRow
{
    public const float Top = 18f, Height = 56f, Bottom = Top + Height;
    /// <summary>Where a screen's own header may begin.</summary>
    public const float ContentTop = Bottom + 12f;
    public const float Margin = 16f;
    public const float CounterWidth = 232f;
    public const float PillWidth = 220f;
    /// <summary>The counter's left edge: the left end's items stop a gap before it.</summary>
    public const float CounterLeft = Screen.LogicalWidth - Margin - CounterWidth;

    /// <summary>The level pill at the left end of the row, in the sea's blue; returns its label.</summary>
    public static UILabel LevelPill(Component parent)
    {
        var pill = Ui.Panel(parent, "LevelPill", Anchor.TopLeft, new Vector2(Margin, Top + 4), new Vector2(PillWidth, Height - 8), Palette.Sea, (Height - 8) * 0.5f);
        pill.RaycastTarget = false;
        pill.OutlineWidth = 3;
        pill.OutlineColor = Color.White.WithAlpha(0.85f);
        pill.ShadowColor = Palette.SeaDeep.WithAlpha(0.8f);
        var label = Ui.Label(pill, "common.level", 26, Anchor.Center, new Vector2(0, -1), new Vector2(PillWidth - 24, Height - 14));
        Ui.OneLine(label);
        return label;
    }
}
