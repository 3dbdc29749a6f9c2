using System.Globalization;

namespace Floeshot.App;

/// <summary>The "T@..." or "T1-T2@..." of a scripted press or key: its moments in game seconds and what follows the @.</summary>
static class ScriptedSpan
{
    public static bool TryParse(string? s, out double from, out double to, out string what)
    {
        from = to = 0;
        what = "";
        if (string.IsNullOrEmpty(s)) return false;
        int at = s.IndexOf('@');
        if (at <= 0) return false;
        var times = s[..at].Split('-');
        if (times.Length > 2 || !Number(times[0], out from) || !Number(times[^1], out to) || to < from) return false;
        what = s[(at + 1)..];
        return true;
    }

    public static bool Number(string s, out double v) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
