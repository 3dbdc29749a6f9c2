/*
 * Turns three JSON files into the asset objects that levels are built from. Load reads the
 * settings first, because ReadPlatform looks up platform kinds by name in PlatformKinds while
 * levels and patterns are read. Levels and patterns share one format and one path, ReadLevels to
 * ReadLevel to ReadPlatform. Problems are mostly logged and answered with a default or by dropping
 * the entry, so the resulting lists can be shorter than the file's, or empty.
 */
using System.Globalization;
using System.Text.Json;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// The level data the game ships under content/levels: the global tuning, the three platform
/// kinds, the ten hand-made levels and the five random patterns. A broken file or entry is logged
/// and replaced by the built-in values, so the game always has something to play.
/// </summary>
public sealed class LevelContent
{
    public const string Folder = "levels";

    public GlobalSettingAsset GlobalSetting { get; private set; } = new();
    /// <summary>small, medium, large: what random levels are filled with.</summary>
    public PlatformAsset[] PlatformKinds { get; private set; } = Array.Empty<PlatformAsset>();
    public LevelAsset[] Levels { get; private set; } = Array.Empty<LevelAsset>();
    public LevelAsset[] Patterns { get; private set; } = Array.Empty<LevelAsset>();
    /// <summary>
    /// These two colours stay unless the settings supply at least one readable colour.
    /// </summary>
    public ColorAsset IglooColors { get; private set; } = new(Color.Hex("#FFD23F"), Color.Hex("#6FD0F5"));

    /// <summary>Reads the files from the content folder.</summary>
    public static LevelContent Load() => Load(Path.Combine(Resources.ContentRoot, Folder));

    /// <summary>
    /// The shortage checks at the end only log; the caller still receives the object with fewer
    /// patterns or no levels, so array lengths must be checked before indexing.
    /// </summary>
    public static LevelContent Load(string folder)
    {
        var c = new LevelContent();
        c.ReadSettings(ReadJson(Path.Combine(folder, "settings.json")));
        c.Levels = c.ReadLevels(ReadJson(Path.Combine(folder, "levels.json")), "levels");
        c.Patterns = c.ReadLevels(ReadJson(Path.Combine(folder, "patterns.json")), "patterns");
        if (c.Patterns.Length < 5) Log.Error($"LevelContent: {c.Patterns.Length} random patterns found; five are needed.");
        if (c.Levels.Length == 0) Log.Error("LevelContent: no hand-made levels found.");
        return c;
    }

    /// <summary>
    /// Gives null when the file is missing, unreadable or malformed; the readers treat that like a
    /// root of the wrong kind. Other exceptions pass through to the caller.
    /// </summary>
    static JsonElement? ReadJson(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return; the bare root element
            // would then be unusable.
            return doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"LevelContent: cannot read '{path}': {ex.Message}");
            return null;
        }
    }

    void ReadSettings(JsonElement? root)
    {
        var kinds = new List<PlatformAsset>();
        if (root is { ValueKind: JsonValueKind.Object } r)
        {
            if (r.TryGetProperty("globalSetting", out var g) && g.ValueKind == JsonValueKind.Object)
            {
                // A fresh asset supplies the fallbacks: a file giving only speedShoot keeps the
                // asset's own 0.12 for delayBetweenShoot.
                var s = new GlobalSettingAsset();
                s._delayBetweenShoot = Positive(g, "delayBetweenShoot", s._delayBetweenShoot);
                s._speedShoot = Positive(g, "speedShoot", s._speedShoot);
                s._scoreForOnePenguin = Int(g, "scoreForOnePenguin", s._scoreForOnePenguin);
                s._scoreForUpsize = Int(g, "scoreForUpsize", s._scoreForUpsize);
                GlobalSetting = s;
            }
            if (r.TryGetProperty("iglooColors", out var cols) && cols.ValueKind == JsonValueKind.Array)
            {
                var list = new List<Color>();
                // A bad entry is skipped by itself and the rest of the list is kept; a non-string
                // is passed on as null so that it fails the parse and gets logged.
                foreach (var e in cols.EnumerateArray())
                    if (Color.TryParseHex(e.ValueKind == JsonValueKind.String ? e.GetString() : null, out var col)) list.Add(col);
                    else Log.Error($"LevelContent: bad igloo colour {e}.");
                if (list.Count > 0) IglooColors = new ColorAsset(list.ToArray());
            }
            // PlatformKinds is still empty here, so Named finds nothing: each kind must be an
            // object with its own upsizes, and a bare string is dropped.
            if (r.TryGetProperty("platformKinds", out var k) && k.ValueKind == JsonValueKind.Array)
                foreach (var e in k.EnumerateArray()) { var a = ReadPlatform(e, "platform kind"); if (a != null) kinds.Add(a); }
        }
        // Fewer than three usable kinds discards the whole list, including the valid ones, so
        // kinds from the file and built-in kinds are never mixed. Only the count is tested, not
        // the names.
        if (kinds.Count < 3)
        {
            Log.Error("LevelContent: platform kinds missing; using the built-in small, medium and large.");
            kinds = new List<PlatformAsset> { Kind("small", 6), Kind("medium", 4, 5), Kind("large", 4, 4, 5) };
        }
        PlatformKinds = kinds.ToArray();
    }

    static PlatformAsset Kind(string kind, params int[] upsizes) =>
        new() { Name = kind, upsizes = upsizes, _platforms = PlatformModels.TemplatesFor(kind) };

    /// <summary>
    /// Exact, case-sensitive match; the first of two kinds with the same name wins.
    /// </summary>
    PlatformAsset? Named(string name)
    {
        foreach (var k in PlatformKinds) if (k.Name == name) return k;
        return null;
    }

    /// <summary>{"kind": "small", "upsizes": [4, 5]}; the kind gives the models, and the upsizes when not given.</summary>
    PlatformAsset? ReadPlatform(JsonElement e, string what)
    {
        // A bare string such as "small" yields the very object held in PlatformKinds, while the
        // object form below builds a new asset.
        if (e.ValueKind == JsonValueKind.String)
        {
            var named = Named(e.GetString() ?? "");
            if (named == null) Log.Error($"LevelContent: unknown platform kind \"{e.GetString()}\" in a {what}.");
            return named;
        }
        if (e.ValueKind != JsonValueKind.Object) { Log.Error($"LevelContent: a {what} must be an object."); return null; }
        string kind = e.TryGetProperty("kind", out var kv) && kv.ValueKind == JsonValueKind.String ? kv.GetString() ?? "" : "";
        var baseKind = Named(kind);
        int[]? ups = null;
        if (e.TryGetProperty("upsizes", out var u) && u.ValueKind == JsonValueKind.Array)
        {
            var list = new List<int>();
            // One number below 1 rejects the list as a whole: [4, 0, 5] is cleared, not cut to [4,
            // 5], and the kind's upsizes apply as if none were given.
            foreach (var x in u.EnumerateArray())
                if (x.TryGetInt32(out int v) && v >= 1) list.Add(v);
                else { Log.Error($"LevelContent: upsizes of a {what} must be whole numbers of at least 1; got {x}."); list.Clear(); break; }
            if (list.Count > 0) ups = list.ToArray();
        }
        // The kind's array is shared here, not copied, so changing it in one platform changes the
        // others too.
        ups ??= baseKind?.upsizes;
        if (ups == null) { Log.Error($"LevelContent: a {what} of kind \"{kind}\" has no upsizes."); ups = new[] { 4 }; }
        // A finish is recognised by its kind or by the label ReadLevel passes, which ends in
        // "finish"; changing that label changes the result here.
        var models = kind == "finish" || what.EndsWith("finish", StringComparison.Ordinal) ? Array.Empty<Template>() : baseKind?._platforms ?? PlatformModels.TemplatesFor(kind);
        return new PlatformAsset { Name = kind, upsizes = ups, _platforms = models };
    }

    LevelAsset[] ReadLevels(JsonElement? root, string property)
    {
        var result = new List<LevelAsset>();
        if (root is not { ValueKind: JsonValueKind.Object } r || !r.TryGetProperty(property, out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"LevelContent: no \"{property}\" list.");
            return result.ToArray();
        }
        int index = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // Counts skipped entries too, so the number in a log message is the entry's 1-based
            // position in the file, not its index in the result.
            index++;
            var level = ReadLevel(e, $"{property} {index}");
            if (level != null) result.Add(level);
        }
        return result.ToArray();
    }

    LevelAsset? ReadLevel(JsonElement e, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) { Log.Error($"LevelContent: {label} is not an object."); return null; }
        var level = new LevelAsset { Name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? label : label };
        var platforms = new List<PlatformAsset>();
        if (e.TryGetProperty("platforms", out var ps) && ps.ValueKind == JsonValueKind.Array)
            foreach (var p in ps.EnumerateArray()) { var a = ReadPlatform(p, label + " platform"); if (a != null) platforms.Add(a); }
        // A skipped level leaves no gap: the levels after it move down one index.
        if (platforms.Count == 0) { Log.Error($"LevelContent: {label} has no igloo platforms; skipped."); return null; }
        PlatformAsset finish = e.TryGetProperty("finish", out var f) ? ReadPlatform(f, label + " finish") ?? DefaultFinish() : DefaultFinish();
        finish._platforms = Array.Empty<Template>();
        platforms.Add(finish);
        level._platforms = platforms.ToArray();
        // The finish is the last platform, so the per-stage arrays below are one shorter than the
        // platform list.
        int igloos = platforms.Count - 1;
        level._totalAwards = Math.Max(0, Int(e, "totalAwards", 50));
        level._penguinSaved = Math.Max(0, Int(e, "penguinSaved", 20));
        level._rateUsAfterFinish = Bool(e, "rateUsAfterFinish");
        level._haveSpecialEnemies = Bool(e, "haveSpecialEnemies");
        var diff = new int[igloos];
        // Stages the file does not cover keep difficulty 1. With three igloos, [2, 5] gives 2, 1,
        // 1: 5 is outside 1 to 3 and the third is missing. Surplus entries are ignored.
        for (int i = 0; i < igloos; i++) diff[i] = 1;
        if (e.TryGetProperty("difficulty", out var d) && d.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var x in d.EnumerateArray())
            {
                if (i >= igloos) break;
                diff[i++] = x.TryGetInt32(out int v) && v is >= 1 and <= 3 ? v : 1;
            }
        }
        level._platformsDifficulty = diff;
        var names = new string?[igloos];
        if (e.TryGetProperty("enemies", out var en) && en.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var x in en.EnumerateArray())
            {
                if (i >= igloos) break;
                // A non-string still takes its place as null, so later names stay with their
                // stages. The names become enemy sets only when LevelAsset.ResolveEnemies runs.
                names[i++] = x.ValueKind == JsonValueKind.String ? x.GetString() : null;
            }
        }
        level._enemyNames = names;
        level._enemiesSets = new World.EnemiesPlatform?[igloos];
        return level;
    }

    static PlatformAsset DefaultFinish() => new() { Name = "finish", upsizes = new[] { 8 } };

    /// <summary>
    /// An absent property falls back silently; a number that is zero, negative or too large for a
    /// finite float is logged first.
    /// </summary>
    static float Positive(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.TryGetSingle(out float f) && f > 0f && float.IsFinite(f)) return f;
        Log.Error($"LevelContent: \"{name}\" must be a positive number; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>
    /// No range check here, so callers clamp where negatives matter; a fraction such as 2.5 is
    /// logged and gives the fallback.
    /// </summary>
    static int Int(JsonElement e, string name, int fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.TryGetInt32(out int i)) return i;
        Log.Error($"LevelContent: \"{name}\" must be a whole number; using {fallback}.");
        return fallback;
    }

    /// <summary>
    /// Only the JSON literal true counts; 1 or the string "true" reads as false without a log
    /// entry.
    /// </summary>
    static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
