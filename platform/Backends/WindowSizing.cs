namespace Floeshot.Platform;

/// <summary>
/// The size a window opens at: the size it had when last closed, else 85 % of the monitor's
/// height at the canvas's 9:16, and either way no larger than the monitor.
/// </summary>
public static class WindowSizing
{
    public const float MonitorShare = 0.85f;
    public const int MinWidth = 270, MinHeight = 480;

    /// <param name="remembered">the size of the last window, if any</param>
    /// <param name="monitorWidth">the monitor's size in pixels (0 when it is not known)</param>
    public static (int W, int H) Opening((int W, int H)? remembered, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return remembered ?? (Screen.LogicalWidth, Screen.LogicalHeight);
        if (remembered is { } r)
            return (Math.Clamp(r.W, Math.Min(MinWidth, monitorWidth), monitorWidth), Math.Clamp(r.H, Math.Min(MinHeight, monitorHeight), monitorHeight));
        int h = (int)MathF.Round(monitorHeight * MonitorShare);
        int w = (int)MathF.Round(h * Screen.LogicalWidth / (float)Screen.LogicalHeight);
        // a monitor narrower than tall portrait windows need (turned on its side): fit the width
        if (w > monitorWidth * MonitorShare)
        {
            w = (int)MathF.Round(monitorWidth * MonitorShare);
            h = (int)MathF.Round(w * Screen.LogicalHeight / (float)Screen.LogicalWidth);
        }
        return (Math.Max(w, Math.Min(MinWidth, monitorWidth)), Math.Max(h, Math.Min(MinHeight, monitorHeight)));
    }
}
