using System.Globalization;
using System.Text;

namespace Floeshot.Platform;

/// <summary>A stretch of text with one look.</summary>
public readonly record struct RichRun(string Text, Color Color, float Size, bool Bold);

/// <summary>
/// The markup labels understand: <c>&lt;color=#RRGGBB[AA]&gt;</c> (or a colour name),
/// <c>&lt;b&gt;</c> and <c>&lt;size=N&gt;</c> (N logical units, or N% of the size around it), each
/// closed by its end tag and freely nested. Anything else that looks like a tag, and end tags
/// with nothing open to close, stay as plain text.
/// </summary>
public static class RichText
{
    static readonly (string Name, Color Color)[] Named =
    {
        ("white", Color.White), ("black", Color.Black), ("red", Color.Hex("#FF4D5E")), ("green", Color.Hex("#3DDC84")),
        ("blue", Color.Hex("#1E88C8")), ("yellow", Color.Hex("#FFD23F")), ("gold", Color.Hex("#FFD23F")),
        ("orange", Color.Hex("#FF8A00")), ("navy", Color.Hex("#0D3B66")),
    };

    /// <summary>Splits marked-up text into runs; adjacent text with the same look is one run.</summary>
    public static List<RichRun> Parse(string? text, Color baseColor, float baseSize)
    {
        var runs = new List<RichRun>();
        Parse(text, baseColor, baseSize, runs);
        return runs;
    }

    public static void Parse(string? text, Color baseColor, float baseSize, List<RichRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new StringBuilder();
        Color color = baseColor;
        float size = baseSize;

        void Flush()
        {
            if (sb.Length == 0) return;
            into.Add(new RichRun(sb.ToString(), color, size, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApply(tag, ref color, ref size, ref bold, colors, sizes, baseColor, baseSize, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    static bool TryApply(ReadOnlySpan<char> tag, ref Color color, ref float size, ref int bold,
        Stack<Color> colors, Stack<float> sizes, Color baseColor, float baseSize, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush(); bold--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush(); color = colors.Pop(); return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush(); size = sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            flush(); colors.Push(color); color = c.WithAlpha(c.A * baseColor.A); return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0) return false;
            float next = percent ? size * n / 100f : n;
            flush(); sizes.Push(size); size = Math.Clamp(next, 4f, 400f); return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        foreach (var (name, col) in Named)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = col; return true; }
        c = Color.White;
        return false;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text, Color.White, 10f);
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }
}
