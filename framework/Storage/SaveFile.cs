using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The save library: a typed key-value store held in memory and written whole to one JSON file,
/// {"format": 1, "values": {KEY: {"type": TYPE, "value": VALUE}}}. Writes go through a temporary
/// file that is flushed and renamed over the old one, so a crash mid-write keeps the last save.
/// Types beyond the built-in ones plug in through <see cref="RegisterType{T}"/>.
/// </summary>
public sealed class SaveFile
{
    public const int Format = 1;

    sealed record Hooked(string Tag, Type Type, Func<object, JsonNode?> Write, Func<JsonNode, object?> Read);

    static readonly object HookGate = new();
    static readonly Dictionary<Type, Hooked> HooksByType = new();
    static readonly Dictionary<string, Hooked> HooksByTag = new(StringComparer.Ordinal);

    // In memory every value is kept as (tag, value); hooked types keep their JSON form so a
    // value read before its type was registered, or changed by the caller later, stays intact.
    readonly Dictionary<string, (string Tag, object Value)> _values = new(StringComparer.Ordinal);

    public SaveFile(string path) { FilePath = path; }

    public string FilePath { get; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Lets a type be stored as a JSON object under the given type name ("session", "promo").</summary>
    public static void RegisterType<T>(string tag, JsonSerializerOptions? options = null)
    {
        var opts = options ?? new JsonSerializerOptions { IncludeFields = false };
        var hook = new Hooked(tag, typeof(T),
            v => JsonSerializer.SerializeToNode((T)v, opts),
            n => n.Deserialize<T>(opts));
        lock (HookGate)
        {
            if (HooksByTag.TryGetValue(tag, out var old)) HooksByType.Remove(old.Type);
            HooksByType[typeof(T)] = hook;
            HooksByTag[tag] = hook;
        }
    }

    static Hooked? HookFor(Type t) { lock (HookGate) return HooksByType.TryGetValue(t, out var h) ? h : null; }
    static bool IsHookedTag(string tag) { lock (HookGate) return HooksByTag.ContainsKey(tag); }

    /// <summary>The type name a CLR type is stored under, or none when it cannot be stored.</summary>
    public static string? TagOf(Type t)
    {
        if (t == typeof(bool)) return "bool";
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(DateTime)) return "date";
        if (t == typeof(List<string>)) return "strings";
        return HookFor(t)?.Tag;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Clear() => _values.Clear();

    /// <summary>Stores a value in memory, replacing any value of any type under the key.</summary>
    public void Write<T>(string key, T value)
    {
        var tag = TagOf(typeof(T)) ?? throw new NotSupportedException($"values of type {typeof(T).FullName} cannot be stored");
        object stored;
        // The numbers first, tested on T alone: precompiled code boxes the value for every 'is' test
        // against a type of another assembly, and scores are written at every landing.
        if (typeof(T) == typeof(bool) || typeof(T) == typeof(int) || typeof(T) == typeof(float))
        {
            // Refill the key's own box rather than box anew. The box never leaves this file (reads
            // unbox a copy), so changing it in place is safe.
            if (_values.TryGetValue(key, out var old) && old.Tag == tag && RefillBox(old.Value, value)) return;
            stored = value!;
        }
        else if (value is null) throw new ArgumentNullException(nameof(value), "a stored value cannot be missing");
        else if (value is List<string> list) stored = new List<string>(list);
        else if (value is DateTime dt) stored = dt;
        else stored = HookFor(typeof(T))!.Write(value) ?? throw new ArgumentException("value has no JSON form");
        _values[key] = (tag, stored);
    }

    static bool RefillBox<T>(object box, T value)
    {
        switch (box)
        {
            case int when typeof(T) == typeof(int): Unsafe.Unbox<int>(box) = Unsafe.As<T, int>(ref value); return true;
            case float when typeof(T) == typeof(float): Unsafe.Unbox<float>(box) = Unsafe.As<T, float>(ref value); return true;
            case bool when typeof(T) == typeof(bool): Unsafe.Unbox<bool>(box) = Unsafe.As<T, bool>(ref value); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Reads a value as T; the default when absent; a format error when it is another type. A
    /// number stored as the other number type reads when it converts exactly (9.0 as the int 9).
    /// </summary>
    public T Read<T>(string key, T defaultValue)
    {
        if (!_values.TryGetValue(key, out var entry)) return defaultValue;
        var tag = TagOf(typeof(T));
        if (tag == null || tag != entry.Tag)
        {
            if (typeof(T) == typeof(int) && entry.Value is float f && ExactInt(f, out var i)) return (T)(object)i;
            if (typeof(T) == typeof(float) && entry.Value is int n && ExactFloat(n, out var g)) return (T)(object)g;
            throw new SaveFormatException($"the value under \"{key}\" is stored as {entry.Tag}, not as {typeof(T).FullName}");
        }
        switch (entry.Value)
        {
            case List<string> list: return (T)(object)new List<string>(list);
            case JsonNode node:
                var hook = HookFor(typeof(T))!;
                try { return (T)hook.Read(node)!; }
                catch (JsonException ex) { throw new SaveFormatException($"the value under \"{key}\" is not a readable {tag}: {ex.Message}"); }
            default: return (T)entry.Value;
        }
    }

    static bool ExactInt(double d, out int i)
    {
        bool exact = double.IsFinite(d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue;
        i = exact ? (int)d : 0;
        return exact;
    }

    static bool ExactFloat(int i, out float f)
    {
        f = i;
        return (double)f == i;
    }

    // ---- encoding ----

    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var (key, (tag, value)) in _values)
            {
                w.WriteStartObject(key);
                w.WriteString("type", tag);
                w.WritePropertyName("value");
                switch (value)
                {
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case float f:
                        if (float.IsFinite(f)) w.WriteNumberValue(f);
                        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case DateTime d: w.WriteStringValue(d.ToString("o", CultureInfo.InvariantCulture)); break;
                    case List<string> list:
                        w.WriteStartArray();
                        foreach (var s in list) w.WriteStringValue(s);
                        w.WriteEndArray();
                        break;
                    case JsonNode n: n.WriteTo(w); break;
                    default: w.WriteNullValue(); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Replaces the content with what the bytes hold. Returns null when everything was read, else
    /// a description of the damage; the values that could be read are kept either way.
    /// </summary>
    public string? Decode(ReadOnlySpan<byte> data)
    {
        _values.Clear();
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF) data = data[3..];
        if (data.IsEmpty) return "the file is empty";
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int skipped = 0;
        bool sawValues = false;
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the file is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var prop = reader.GetString();
                if (!reader.Read()) break;
                if (prop == "format")
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var f) || f != Format)
                        problem ??= "unknown format";
                    continue;
                }
                if (prop != "values") { reader.Skip(); continue; }
                if (reader.TokenType != JsonTokenType.StartObject) { problem ??= "\"values\" is not an object"; reader.Skip(); continue; }
                sawValues = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (!reader.Read()) break;
                    using var doc = JsonDocument.ParseValue(ref reader);
                    if (TryDecodeEntry(doc.RootElement, out var entry)) _values[key] = entry;
                    else skipped++;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0) problem ??= "the file ends early";
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a name or text that is not valid UTF-8.
            problem = "the file is damaged at byte " + reader.BytesConsumed + " (" + FirstLine(ex.Message) + ")";
        }
        if (!sawValues) problem ??= "the file has no \"values\"";
        if (skipped > 0) problem = (problem == null ? "" : problem + "; ") + skipped + " value(s) could not be read";
        return problem;
    }

    static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }

    static bool TryDecodeEntry(JsonElement e, out (string Tag, object Value) entry)
    {
        // Text that is not valid UTF-8 makes the reader throw; such a value is skipped.
        try { return TryDecodeEntryCore(e, out entry); }
        catch (InvalidOperationException) { entry = default; return false; }
    }

    static bool TryDecodeEntryCore(JsonElement e, out (string Tag, object Value) entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty("value", out var v)) return false;
        var tag = t.GetString()!;
        switch (tag)
        {
            case "bool":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                entry = (tag, v.GetBoolean()); return true;
            case "int":
                if (v.ValueKind != JsonValueKind.Number) return false;
                // A whole number written with a fraction or an exponent (9.0, 1e3) is still that number.
                if (!v.TryGetInt32(out var i) && !(v.TryGetDouble(out var whole) && ExactInt(whole, out i))) return false;
                entry = (tag, i); return true;
            case "float":
                float f;
                if (v.ValueKind == JsonValueKind.Number) { if (!v.TryGetSingle(out f)) return false; }
                else if (v.ValueKind != JsonValueKind.String || !float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                entry = (tag, f); return true;
            case "date":
                if (v.ValueKind != JsonValueKind.String || !DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)) return false;
                entry = (tag, d); return true;
            case "strings":
                if (v.ValueKind != JsonValueKind.Array) return false;
                var list = new List<string>();
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) return false;
                    list.Add(item.GetString()!);
                }
                entry = (tag, list); return true;
            default:
                // Types other parts of the game plug in; kept as JSON until read.
                if (v.ValueKind != JsonValueKind.Object) return false;
                if (!IsHookedTag(tag) && tag is not ("session" or "promo")) return false;
                entry = (tag, JsonNode.Parse(v.GetRawText())!); return true;
        }
    }

    // ---- file ----

    /// <summary>
    /// A save is a few kilobytes; a file beyond this is not a save (garbage, a runaway writer) and
    /// is not read into memory at all.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Loads the file if it exists. Returns null when all was read, else the damage. Something
    /// other than a regular file in its place (a FIFO, a device, a link to one) is not opened:
    /// that is an <see cref="IOException"/>, as for a file that cannot be read.
    /// </summary>
    public string? Load()
    {
        _values.Clear();
        LoadedBytes = null;
        var kind = BoundedFile.KindOf(FilePath);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular) throw new IOException("it is " + BoundedFile.Describe(kind) + ", not a regular file");
        var data = BoundedFile.Read(FilePath, MaxFileBytes, out var problem);
        if (data == null) return problem + ", and was not read";
        LoadedBytes = data.Length <= KeptBytesMax ? data : null;
        return Decode(data);
    }

    const int KeptBytesMax = 1 << 20;

    /// <summary>The file's bytes as the last <see cref="Load"/> found them (when no larger than a megabyte), or none.</summary>
    public byte[]? LoadedBytes { get; private set; }

    static int _tmpCounter;

    /// <summary>The temporary file's suffix: a name of its own for each write, so two writers never share one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes the whole store: temporary file, flush to disk, rename over the old file.</summary>
    public void Sync()
    {
        var bytes = Encode();
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Interlocked.Increment(ref _tmpCounter).ToString(CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
