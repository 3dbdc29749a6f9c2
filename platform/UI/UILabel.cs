using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A text label in the shipped font: alignment in both axes, word wrap, auto-size between a
/// minimum and <see cref="FontSize"/>, outline or shadow, and the rich-text markup of <see cref="RichText"/>.
/// Its text is its own, or the string table's text of <see cref="TextKey"/>; a key's text with a
/// "{0}" slot shows the number given to <see cref="SetNumber"/> there. Lines are laid out at draw
/// time and kept until the text, size or rect changes.
/// </summary>
public sealed class UILabel : UIGraphic
{
    /// <summary>Every label's size is multiplied by this (large text: 1.25).</summary>
    public static float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }
    static float _textScale = 1f;
    static UILabel() { Engine.Resetting += static () => _textScale = 1f; }

    string _text = "";
    int _version;
    // A label bound to a key of the string table: its text (with its number slot) is looked up
    // again only when the table's language changes.
    string? _key;
    int _keyVersion = -1;
    string _keyPrefix = "", _keySuffix = "";
    bool _keyHasSlot, _keyShowsNumber;
    int _keyNumber;
    object[]? _keyArgs;
    // A number shown through SetNumber lives in this buffer; its string is made only if someone reads Text.
    char[] _numberChars = Array.Empty<char>();
    int _numberLength;
    bool _textIsNumber;

    public UILabel() { RaycastTarget = false; }

    /// <summary>The string table key whose text the label shows (null: its own text).</summary>
    public string? TextKey
    {
        get => _key;
        set
        {
            if (value == _key) return;
            _key = value;
            _keyVersion = -1;
            _keyShowsNumber = false;
            _keyArgs = null;
            RefreshKey();
        }
    }

    /// <summary>
    /// Binds the label to a key whose text has slots "{0}", "{1}", ... for these values (made into
    /// a text again at each language change; a label that changes often takes one slot and
    /// <see cref="SetNumber"/> instead).
    /// </summary>
    public void SetTextKey(string key, params object[] args)
    {
        TextKey = key;
        _keyArgs = args;
        _keyVersion = -1;
        RefreshKey();
    }

    /// <summary>Looks the key's text up again if the table's language changed since.</summary>
    internal void RefreshKey()
    {
        if (_key == null || _keyVersion == Strings.Version) return;
        _keyVersion = Strings.Version;
        var template = Strings.Get(_key);
        if (_keyArgs != null)
        {
            string text;
            try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, _keyArgs); }
            catch (FormatException) { Log.Once(LogLevel.Error, "UILabel: format " + _key, "UILabel: the text of \"" + _key + "\" does not take its values"); text = template; }
            SetText(text);
            return;
        }
        int slot = template.IndexOf("{0}", StringComparison.Ordinal);
        _keyHasSlot = slot >= 0;
        _keyPrefix = _keyHasSlot ? template[..slot] : template;
        _keySuffix = _keyHasSlot ? template[(slot + 3)..] : "";
        if (_keyHasSlot && _keyShowsNumber) ShowNumber(_keyNumber, _keyPrefix, _keySuffix);
        else SetText(_keyHasSlot ? _keyPrefix + _keySuffix : template);
    }

    public string Text
    {
        get
        {
            RefreshKey();
            if (_textIsNumber) { _text = new string(_numberChars, 0, _numberLength); _textIsNumber = false; }
            return _text;
        }
        set
        {
            // Text set by hand replaces a key's.
            _key = null;
            SetText(value);
        }
    }

    void SetText(string? value)
    {
        value ??= "";
        if (value.AsSpan().SequenceEqual(CurrentText)) return;
        _text = value;
        _textIsNumber = false;
        _version++;
    }

    ReadOnlySpan<char> CurrentText => _textIsNumber ? _numberChars.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>
    /// Shows prefix, the decimal value and suffix without making a string: totals that only climb
    /// (fish, scores) would otherwise make a new text at every change.
    /// </summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        if (_key != null && prefix == null && suffix == null)
        {
            RefreshKey();
            if (_keyHasSlot)
            {
                _keyNumber = value;
                _keyShowsNumber = true;
                ShowNumber(value, _keyPrefix, _keySuffix);
                return;
            }
        }
        if (prefix != null || suffix != null) _key = null;
        ShowNumber(value, prefix, suffix);
    }

    void ShowNumber(int value, string? prefix, string? suffix)
    {
        prefix ??= "";
        suffix ??= "";
        Span<char> buf = stackalloc char[prefix.Length + 11 + suffix.Length];
        prefix.AsSpan().CopyTo(buf);
        value.TryFormat(buf[prefix.Length..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        int n = prefix.Length + digits;
        suffix.AsSpan().CopyTo(buf[n..]);
        n += suffix.Length;
        var text = buf[..n];
        if (text.SequenceEqual(CurrentText)) return;
        if (_numberChars.Length < n) _numberChars = new char[Math.Max(16, n)];
        text.CopyTo(_numberChars);
        _numberLength = n;
        _textIsNumber = true;
        _version++;
    }

    public float FontSize = 28f;
    public UIAlign Horizontal = UIAlign.Center;
    public UIAlign Vertical = UIAlign.Center;
    public bool Wrap = true;
    public bool Rich = true;
    /// <summary>Shrink (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool AutoSize;
    public float MinFontSize = 14f;
    public float LineSpacing = 1.12f;
    public float OutlineWidth = 3f;
    public Color OutlineColor = Color.Hex("#0D3B66");
    /// <summary>Drop shadow offset (zero: none); drawn under the outline.</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor = Color.Hex("#0D3B66").WithAlpha(0.6f);

    // ---- cached layout ----
    // The plain text and its runs live in one kept buffer; pieces are ranges into it, so laying
    // out again (a new number, a text shown before) reuses everything and allocates nothing.
    readonly RichTextBuffer _parsed = new();
    readonly List<Piece> _pieces = new();
    readonly List<float> _lineHeights = new();
    readonly List<float> _lineWidths = new();
    int _laidVersion = -1;
    float _laidW = -1, _laidH = -1, _laidScale, _laidSize, _laidTextScale;
    bool _laidRich, _laidAuto, _laidWrap;
    static readonly Color OwnColor = new(-1f, -1f, -1f, 1f);

    struct Piece { public int Start, Length; public float X, W, Size; public int Line; public Color Color; public bool Bold; }

    ReadOnlySpan<char> TextOf(in Piece p) => _parsed.Chars.AsSpan(p.Start, p.Length);

    /// <summary>The font size the last layout used (after auto-size), in logical units.</summary>
    public float ShownFontSize { get; private set; }

    // text that overruns its box, its outline and shadow
    protected internal override float Overhang => MathF.Max(Rect.W, Rect.H) + (OutlineWidth + ShadowOffset.Length()) * WorldScale;

    protected internal override void Draw()
    {
        var r = Rect;
        if (CurrentText.Length == 0 || r.W <= 0 || r.H <= 0) return;
        if (DrawColor(Color).A <= 0.001f) return;
        EnsureLayout(r);
        float total = 0;
        for (int i = 0; i < _lineHeights.Count; i++) total += _lineHeights[i];
        float y0 = Vertical switch { UIAlign.Start => r.Y, UIAlign.End => r.Bottom - total, _ => r.Y + (r.H - total) * 0.5f };
        float outline = OutlineWidth * WorldScale;
        var oc = DrawColor(OutlineColor);
        var sc = DrawColor(ShadowColor);
        int line = -1;
        float lineTop = y0 - 0, lineX = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Line != line)
            {
                for (int l = line + 1; l < p.Line; l++) lineTop += _lineHeights[l];
                if (line >= 0) lineTop += _lineHeights[line];
                line = p.Line;
                float lw = _lineWidths[line];
                lineX = Horizontal switch { UIAlign.Start => r.X, UIAlign.End => r.Right - lw, _ => r.X + (r.W - lw) * 0.5f };
            }
            float lh = _lineHeights[line];
            float px = lineX + p.X;
            // Runs of different sizes share a baseline near the bottom of the line.
            float py = lineTop + (lh - p.Size * LineSpacing) + (p.Size * (LineSpacing - 1f)) * 0.5f;
            var col = DrawColor(p.Color.R < 0f ? Color : p.Color.WithAlpha(p.Color.A * Color.A));
            var text = TextOf(p);
            if (ShadowOffset != Vector2.Zero)
                Draw2D.Text(text, px + ShadowOffset.X * WorldScale, py + ShadowOffset.Y * WorldScale, p.Size, sc, outline, sc);
            Draw2D.Text(text, px, py, p.Size, col, outline, oc);
            if (p.Bold) Draw2D.Text(text, px + MathF.Max(0.8f, p.Size * 0.035f), py, p.Size, col);
        }
    }

    /// <summary>Lays the text out for a rect now and describes the result (tests read it).</summary>
    internal string LayoutFor(RectF r)
    {
        EnsureLayout(r);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            sb.Append(TextOf(p)).Append('@').Append(p.X.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(p.W.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(p.Size.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))
              .Append(" L").Append(p.Line).Append(' ').Append(p.Color.R < 0f ? "own" : p.Color.ToHex()).Append(p.Bold ? " b" : "").Append('|');
        }
        for (int i = 0; i < _lineWidths.Count; i++)
            sb.Append(" w").Append(_lineWidths[i].ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))
              .Append(" h").Append(_lineHeights[i].ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        sb.Append(" k").Append(ShownFontSize.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    void EnsureLayout(RectF r)
    {
        RefreshKey();
        float scale = WorldScale;
        if (_laidVersion == _version && _laidW == r.W && _laidH == r.H && _laidScale == scale && _laidSize == FontSize
            && _laidRich == Rich && _laidAuto == AutoSize && _laidWrap == Wrap && _laidTextScale == _textScale) return;
        _laidVersion = _version; _laidW = r.W; _laidH = r.H; _laidScale = scale; _laidSize = FontSize; _laidRich = Rich; _laidAuto = AutoSize; _laidWrap = Wrap;
        _laidTextScale = _textScale;

        // Runs without a colour tag keep the sentinel and take the label's colour when drawn,
        // so a colour or alpha change never needs a new layout.
        float size = FontSize * _textScale;
        if (Rich) _parsed.Parse(CurrentText, OwnColor, size);
        else _parsed.SetPlain(CurrentText, OwnColor, size);

        float k = 1f;
        // Large text grows a label only as far as its box allows, never below its usual size: a
        // layout that holds at the usual size never overlaps at the large one.
        bool fit = AutoSize || _textScale > 1f;
        float minK = AutoSize ? Math.Clamp(MinFontSize * _textScale / MathF.Max(1f, size), 0.05f, 1f)
            : fit ? 1f / _textScale : 1f;
        while (true)
        {
            LayoutLines(r.W, k);
            if (!fit || k <= minK) break;
            float total = 0, widest = 0;
            for (int i = 0; i < _lineHeights.Count; i++) { total += _lineHeights[i]; widest = MathF.Max(widest, _lineWidths[i]); }
            if (total <= r.H + 0.5f && widest <= r.W + 0.5f) break;
            k = MathF.Max(minK, k - 0.06f);
        }
        ShownFontSize = size * k;
    }

    void LayoutLines(float maxW, float k)
    {
        _pieces.Clear(); _lineHeights.Clear(); _lineWidths.Clear();
        int line = 0;
        float x = 0, lineH = 0;
        var runs = _parsed.Runs;
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            float size = run.Size * k * WorldScale;
            var text = _parsed.TextOf(run);
            int start = 0;
            while (start <= text.Length - 1)
            {
                int nl = text[start..].IndexOf('\n');
                int end = nl < 0 ? text.Length : start + nl;
                if (nl >= 0) nl = end;
                // Words of this stretch (each keeps its trailing blank).
                int w0 = start;
                while (w0 < end)
                {
                    int w1 = text[w0..end].IndexOf(' ');
                    w1 = w1 < 0 ? end : w0 + w1 + 1;
                    var word = text[w0..w1];
                    float ww = Draw2D.MeasureText(word, size).X;
                    if (Wrap && x > 0 && x + Draw2D.MeasureText(word.TrimEnd(), size).X > maxW)
                    {
                        EndLine(ref line, ref x, ref lineH, size);
                    }
                    AppendPiece(run.Start + w0, w1 - w0, ww, size, run, line, ref x);
                    lineH = MathF.Max(lineH, size * LineSpacing);
                    w0 = w1;
                }
                if (nl < 0) break;
                lineH = MathF.Max(lineH, size * LineSpacing);
                EndLine(ref line, ref x, ref lineH, size);
                start = nl + 1;
            }
        }
        _lineWidths.Add(x);
        _lineHeights.Add(lineH > 0 ? lineH : FontSize * _textScale * WorldScale * k * LineSpacing);
    }

    void EndLine(ref int line, ref float x, ref float lineH, float size)
    {
        // Trailing blanks do not count towards the width that alignment uses.
        float trimmed = x;
        int last = _pieces.Count - 1;
        if (last >= 0 && _pieces[last].Line == line)
        {
            var lastText = TextOf(_pieces[last]);
            if (lastText.Length > 0 && lastText[^1] == ' ')
                trimmed = _pieces[last].X + Draw2D.MeasureText(lastText.TrimEnd(), _pieces[last].Size).X;
        }
        _lineWidths.Add(trimmed);
        _lineHeights.Add(lineH > 0 ? lineH : size * LineSpacing);
        line++;
        x = 0;
        lineH = 0;
    }

    void AppendPiece(int start, int length, float width, float size, in RichSpan run, int line, ref float x)
    {
        // Merge with the previous piece of the same look on the same line: fewer draw calls.
        if (_pieces.Count > 0)
        {
            var last = _pieces[^1];
            if (last.Line == line && last.Size == size && last.Color == run.Color && last.Bold == run.Bold
                && last.Start + last.Length == start)
            {
                last.Length += length;
                last.W = Draw2D.MeasureText(TextOf(last), size).X;
                _pieces[^1] = last;
                x = last.X + last.W;
                return;
            }
        }
        _pieces.Add(new Piece { Start = start, Length = length, X = x, W = width, Size = size, Line = line, Color = run.Color, Bold = run.Bold });
        x += width;
    }
}
