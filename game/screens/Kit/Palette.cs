/*
 * Keeps the shared screen colours in one place, parsed from hex strings once, when the class is
 * initialised; Ui's builders take their default colours from here, so changing a value reaches
 * several kinds of element.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>The game's screen colours.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#7CC8F8");
    public static readonly Color SkyHorizon = Color.Hex("#E6F6FF");
    public static readonly Color SeaDeep = Color.Hex("#0B4F8A");
    public static readonly Color Sea = Color.Hex("#1E88C8");
    public static readonly Color Crest = Color.Hex("#6FD0F5");
    public static readonly Color Ice = Color.Hex("#F5FBFF");
    public static readonly Color IceShade = Color.Hex("#BFD9EE");
    public static readonly Color IceEdge = Color.Hex("#9CC4E4");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color GoldShade = Color.Hex("#FF9F1C");
    public static readonly Color Primary = Color.Hex("#3DDC84");
    public static readonly Color Secondary = Color.Hex("#FF8A00");
    public static readonly Color Danger = Color.Hex("#FF4D5E");
    public static readonly Color Text = Color.Hex("#FFFFFF");
    /// <summary>
    /// Doubles as the ink of Ui.DarkLabel and, at lower alpha, as the track behind bars, rings and
    /// sliders.
    /// </summary>
    public static readonly Color TextOutline = Color.Hex("#0D3B66");
    public static readonly Color Panel = Color.Hex("#FFFFFF").WithAlpha(0.92f);
    /// <summary>
    /// The same blue as TextOutline, at 0.6 alpha so what lies behind still shows through.
    /// </summary>
    public static readonly Color Backdrop = Color.Hex("#0D3B66").WithAlpha(0.6f);
}
