using System.Globalization;

namespace Floeshot.Platform;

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

    /// <summary>Splits marked-up text into runs; text between tags with the same look is one run.</summary>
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
        var parsed = new RichTextBuffer();
        parsed.Parse(text, baseColor, baseSize);
        for (int i = 0; i < parsed.Runs.Count; i++)
        {
            var r = parsed.Runs[i];
            into.Add(new RichRun(new string(parsed.Chars, r.Start, r.Length), r.Color, r.Size, r.Bold));
        }
    }

    internal static bool TryApply(ReadOnlySpan<char> tag, RichTextBuffer b, Color baseColor)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { b.Flush(); b.Bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (b.Bold == 0) return false;
            b.Flush(); b.Bold--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (b.Colors.Count == 0) return false;
            b.Flush(); b.Color = b.Colors[^1]; b.Colors.RemoveAt(b.Colors.Count - 1); return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (b.Sizes.Count == 0) return false;
            b.Flush(); b.Size = b.Sizes[^1]; b.Sizes.RemoveAt(b.Sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            b.Flush(); b.Colors.Add(b.Color); b.Color = c.WithAlpha(c.A * baseColor.A); return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0) return false;
            float next = percent ? b.Size * n / 100f : n;
            b.Flush(); b.Sizes.Add(b.Size); b.Size = Math.Clamp(next, 4f, 400f); return true;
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
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        foreach (var (name, col) in Named)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = col; return true; }
        c = Color.White;
        return false;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var parsed = new RichTextBuffer();
        parsed.Parse(text, Color.White, 10f);
        return new string(parsed.Chars, 0, parsed.Length);
    }
}

/// <summary>A stretch of the plain text of a <see cref="RichTextBuffer"/> with one look.</summary>
internal struct RichSpan
{
    public int Start, Length;
    public Color Color;
    public float Size;
    public bool Bold;
}

/// <summary>
/// Parsed markup kept for reuse: the plain text (tags removed) in one character buffer and the
/// runs as ranges into it. Parsing again reuses the buffers, so a label whose text changes
/// allocates nothing once they are big enough.
/// </summary>
internal sealed class RichTextBuffer
{
    public char[] Chars = new char[32];
    public int Length;
    public readonly List<RichSpan> Runs = new();
    internal readonly List<Color> Colors = new();
    internal readonly List<float> Sizes = new();
    internal int Bold;
    internal Color Color;
    internal float Size;
    int _runStart;

    public ReadOnlySpan<char> TextOf(in RichSpan run) => Chars.AsSpan(run.Start, run.Length);

    /// <summary>The whole text as one run of one look (no markup).</summary>
    public void SetPlain(ReadOnlySpan<char> text, Color color, float size)
    {
        Clear(color, size);
        Append(text);
        Flush();
    }

    public void Parse(ReadOnlySpan<char> text, Color baseColor, float baseSize)
    {
        Clear(baseColor, baseSize);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int rel = text[(i + 1)..].IndexOf('>');
                if (rel >= 0)
                {
                    int close = i + 1 + rel;
                    var tag = text.Slice(i + 1, close - i - 1).Trim();
                    if (RichText.TryApply(tag, this, baseColor))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            Append(text.Slice(i, 1));
            i++;
        }
        Flush();
    }

    void Clear(Color color, float size)
    {
        Length = 0;
        _runStart = 0;
        Runs.Clear();
        Colors.Clear();
        Sizes.Clear();
        Bold = 0;
        Color = color;
        Size = size;
    }

    void Append(ReadOnlySpan<char> text)
    {
        if (Length + text.Length > Chars.Length) Array.Resize(ref Chars, Math.Max(Length + text.Length, Chars.Length * 2));
        text.CopyTo(Chars.AsSpan(Length));
        Length += text.Length;
    }

    /// <summary>Ends the run of the look so far (nothing when it has no text).</summary>
    internal void Flush()
    {
        if (Length == _runStart) return;
        Runs.Add(new RichSpan { Start = _runStart, Length = Length - _runStart, Color = Color, Size = Size, Bold = Bold > 0 });
        _runStart = Length;
    }
}
