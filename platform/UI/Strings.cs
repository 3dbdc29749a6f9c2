using System.Text.Json;

namespace Floeshot.Platform;

/// <summary>
/// The string table every label reads its text from: <c>content/Text/strings.json</c>, a list of
/// languages (the first is the one all others fall back on) and, per key, one text per language
/// in that order. A key whose text is missing in the language shown takes the first language's;
/// a key the table lacks shows itself. Labels bound to a key (<see cref="UILabel.TextKey"/>)
/// look their text up again when <see cref="Version"/> moves, not every frame.
/// </summary>
public static class Strings
{
    public const string TablePath = "Text/strings.json";
    /// <summary>A table larger than this is refused (it is a few kilobytes).</summary>
    const long MaxBytes = 1 << 20;

    static string[] _languages = Array.Empty<string>();
    static Dictionary<string, string[]> _table = new(StringComparer.Ordinal);
    static int _language;
    static bool _loaded;

    static Strings() { Engine.Resetting += static () => { _loaded = false; _language = 0; _table = new(StringComparer.Ordinal); _languages = Array.Empty<string>(); Version++; }; }

    /// <summary>Rises at every load and language change.</summary>
    public static int Version { get; private set; }
    /// <summary>The languages of the table, first the one the others fall back on.</summary>
    public static IReadOnlyList<string> Languages { get { EnsureLoaded(); return _languages; } }
    /// <summary>The language shown (a name from <see cref="Languages"/>).</summary>
    public static string Language { get { EnsureLoaded(); return _languages.Length > 0 ? _languages[_language] : ""; } }
    /// <summary>Raised after the language shown changed.</summary>
    public static event Action? Changed;

    /// <summary>Reads the shipped table (again).</summary>
    public static bool Load() => Load(Resources.PathOf(TablePath));

    /// <summary>Reads a table from a file; on any fault one error line, and the table stays as it was.</summary>
    public static bool Load(string path)
    {
        _loaded = true;
        var text = BoundedFile.ReadText(path, MaxBytes, out var problem);
        if (text == null)
        {
            Log.Error("Strings: the string table " + path + " cannot be read (" + problem + "); labels show their keys");
            return false;
        }
        try
        {
            Parse(text, out var languages, out var table);
            var shown = Language;
            _languages = languages;
            _table = table;
            int at = Array.IndexOf(_languages, shown);
            _language = at < 0 ? 0 : at;
            Version++;
            ApplyCharacters();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            Log.Error("Strings: the string table " + path + " is broken (" + ex.Message + "); labels show their keys");
            return false;
        }
    }

    static void Parse(string json, out string[] languages, out Dictionary<string, string[]> table)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (!root.TryGetProperty("languages", out var langs) || langs.ValueKind != JsonValueKind.Array || langs.GetArrayLength() == 0)
            throw new InvalidDataException("no \"languages\" list");
        languages = new string[langs.GetArrayLength()];
        for (int i = 0; i < languages.Length; i++)
            languages[i] = langs[i].GetString() is { Length: > 0 } l ? l : throw new InvalidDataException("a language without a name");
        if (!root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"strings\" object");
        table = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var entry in strings.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"" + entry.Name + "\" is not a list of texts");
            var texts = new string[languages.Length];
            int n = 0;
            foreach (var t in entry.Value.EnumerateArray())
            {
                if (n == texts.Length) break;
                texts[n++] = t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            }
            if (string.IsNullOrEmpty(texts[0])) throw new InvalidDataException("\"" + entry.Name + "\" has no " + languages[0] + " text");
            for (int i = 1; i < texts.Length; i++) if (string.IsNullOrEmpty(texts[i])) texts[i] = texts[0];
            table[entry.Name] = texts;
        }
    }

    static void EnsureLoaded() { if (!_loaded) Load(); }

    /// <summary>Shows another language of the table; false (nothing changes) when the table has no such language.</summary>
    public static bool SetLanguage(string name)
    {
        EnsureLoaded();
        int at = Array.IndexOf(_languages, name);
        if (at < 0) return false;
        if (at == _language) return true;
        _language = at;
        Version++;
        ApplyCharacters();
        Changed?.Invoke();
        return true;
    }

    public static bool Has(string key) { EnsureLoaded(); return _table.ContainsKey(key); }

    /// <summary>Every key of the table.</summary>
    public static IReadOnlyCollection<string> Keys { get { EnsureLoaded(); return _table.Keys; } }

    /// <summary>The text of a key in the language shown (the same string every call until the language changes).</summary>
    public static string Get(string key)
    {
        EnsureLoaded();
        if (_table.TryGetValue(key, out var texts)) return texts[_language];
        Log.Once(LogLevel.Error, "Strings: missing " + key, "Strings: the string table has no text for \"" + key + "\"");
        return key;
    }

    /// <summary>The text of a key in a given language of the table (the first language when it has no such one).</summary>
    public static string Get(string key, string language)
    {
        EnsureLoaded();
        int at = Math.Max(0, Array.IndexOf(_languages, language));
        return _table.TryGetValue(key, out var texts) ? texts[at] : key;
    }

    /// <summary>The font needs the letters of the language shown beyond plain ASCII.</summary>
    static void ApplyCharacters()
    {
        var extra = new SortedSet<int>();
        foreach (var texts in _table.Values)
        {
            var s = texts[_language];
            for (int i = 0; i < s.Length; i++)
            {
                int c = char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
                if (c > 126) extra.Add(c);
            }
        }
        Draw2D.UseCharacters(extra);
    }
}
