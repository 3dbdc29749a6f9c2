/*
 * Feeds random and kept promotion catalogues to a CrossPromoDownloader and judges it by what lies
 * on disk afterwards. The constructor builds a temporary folder tree with decoy files and starts
 * the engine. The property test draws a catalogue, a pattern and stored records and hands them to
 * RunOne, which sets private fields, calls PrepareFiles and steps frames. Its runs share one
 * engine, store, server and data folder, so RunOne replaces the stored records and clears old
 * videos first. The corpus test instead lets the component fetch its catalogue from the loopback
 * server.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using CsCheck;
using Floeshot.Game.Promo;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The promotion catalogue parser against any text: it never throws, and no file outside the
/// data folder is ever written, deleted or made, whatever ids, patterns and records come in
/// (from the catalogue or from the stored records).
/// </summary>
public class CatalogueFuzzTests : IDisposable
{
    /// <summary>
    /// The corpus test changes entries after the constructor has handed this dictionary over, so it
    /// needs the config to read this same instance.
    /// </summary>
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);

    /// <summary>
    /// Found by name: if the field is renamed, GetField returns null and RunOne fails at SetValue,
    /// not at compile time.
    /// </summary>
    static readonly FieldInfo DownloadField = typeof(CrossPromoDownloader).GetField("_download", BindingFlags.NonPublic | BindingFlags.Instance)!;
    static readonly FieldInfo PatternField = typeof(CrossPromoDownloader).GetField("_pattern", BindingFlags.NonPublic | BindingFlags.Instance)!;

    readonly LoopbackHttpServer _server = new(new LoopbackHttpServer.Response(200, Encoding.ASCII.GetBytes("video")));
    readonly string _sandbox = Directory.CreateTempSubdirectory("floeshot-catalogue").FullName;
    readonly string _data;
    readonly LogRecorder _logs = new();
    readonly string[] _outside;

    public CatalogueFuzzTests()
    {
        Log.ConsoleEnabled = false;
        // Two levels deep, so that climbing ids stay inside the sandbox: with .mp4 added,
        // "../outside" names the decoy in "data" and "../../outside" the one at the sandbox root.
        _data = Path.Combine(_sandbox, "data", "floeshot");
        Directory.CreateDirectory(_data);
        // Files a hostile id would reach: beside the data folder, above it, and a video of the same name.
        _outside = new[]
        {
            Path.Combine(_sandbox, "outside.mp4"), Path.Combine(_sandbox, "data", "outside.mp4"),
            Path.Combine(_sandbox, "data", "floeshot.mp4"), Path.Combine(_sandbox, "secret.txt"),
        };
        foreach (var f in _outside) File.WriteAllText(f, "keep me");
        // Off at first, because RunOne supplies the catalogue and calls PrepareFiles itself; the
        // corpus test turns it on.
        _remote["PromoEnabled"] = "0";
        TestEngine.Start();
        Application.PersistentDataPath = _data;
        TestServices.Builder().RemoteConfig<ScriptedRemoteConfig>(c => c.Values = _remote).Build();
        TestEngine.Frames(3);
        StorageModule.Initialize();
    }

    public void Dispose()
    {
        // The engine stops before its server and folder go, so no routine is stepped without them.
        TestEngine.Stop();
        _server.Dispose();
        _logs.Dispose();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(_sandbox, true); } catch (IOException) { }
    }

    static readonly string[] IdPool =
    {
        "a", "b", "ok", "game-2_x.v1", "../outside", "../../outside", "..", ".", "/etc/passwd", "a/b", "x\\y", "", " ",
        "floeshot", "../floeshot", "outside.mp4\u0000", "%2e%2e%2foutside", "ü", "a:b", "LocalSave.json", "*", "~", new string('l', 80), "CON",
    };

    /// <summary>
    /// Weights are out of seven: three plain ids, three from the pool, one random string of up to
    /// six characters.
    /// </summary>
    static readonly Gen<string> Ids = Gen.Frequency(
        (3, Gen.OneOf("a", "b", "ok", "game-2_x.v1")),
        (3, Gen.Int[0, IdPool.Length - 1].Select(i => IdPool[i])),
        (1, Gen.String[0, 6]));

    /// <summary>
    /// An instance property because the addresses depend on the running server. One in five is
    /// empty, relative, of another scheme or on a port other than the server's.
    /// </summary>
    Gen<string> Urls => Gen.Frequency(
        (4, Gen.String[Gen.Char["abc123"], 1, 4].Select(s => _server.Url("/v/" + s))),
        (1, Gen.OneOf("", "file:///etc/passwd", "ftp://127.0.0.1/x", "http://127.0.0.1:1/x", "javascript:alert(1)", "../../outside.mp4")));

    /// <summary>
    /// Raw JSON text, placed unquoted in the record, so it can have the wrong type or overflow an
    /// int, as 99999999999 does.
    /// </summary>
    static readonly Gen<string> Versions = Gen.Frequency(
        (14, Gen.Int[-3, 5].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("\"7\"", "1.5", "null", "true", "[]", "{}", "99999999999", "-1", "\"x\"")));

    /// <summary>
    /// Shape 0 is a regular record, 1 lacks the version and adds unknown nested data, 2 has a null
    /// id, and the rest give the id under two spellings. Id and address are serialised, so quotes
    /// and control characters in them cannot break the JSON.
    /// </summary>
    static string Render(string id, string version, string url, int shape) => shape switch
    {
        0 => $"{{\"Id\":{JsonSerializer.Serialize(id)},\"Version\":{version},\"Name\":\"N\",\"VideoURL\":{JsonSerializer.Serialize(url)}}}",
        1 => $"{{\"Id\":{JsonSerializer.Serialize(id)},\"VideoURL\":{JsonSerializer.Serialize(url)},\"Extra\":{{\"deep\":[1,[2,[3]]]}}}}",
        2 => $"{{\"Id\":null,\"Version\":{version}}}",
        _ => $"{{\"id\":{JsonSerializer.Serialize(id)},\"Id\":{JsonSerializer.Serialize(id)},\"Version\":{version},\"VideoURL\":{JsonSerializer.Serialize(url)}}}",
    };

    /// <summary>
    /// Kept in parts, since Catalogues must change the id before rendering and list it in the
    /// pattern. Twelve in thirteen ids are plain, so that enough runs get as far as a download.
    /// </summary>
    Gen<(string Id, string Version, string Url, int Shape)> RecordParts =>
        Gen.Select(Gen.Frequency((12, Gen.OneOf("a", "b", "ok", "game-2_x.v1")), (1, Ids)), Versions, Urls, Gen.Frequency((6, Gen.Const(0)), (1, Gen.Const(1)), (1, Gen.Const(2)), (1, Gen.Const(3))));

    Gen<string> Records => RecordParts.Select(r => Render(r.Id, r.Version, r.Url, r.Shape));

    Gen<string> Catalogues => Gen.Frequency(
        // pattern @ {"Items": [...]}: the pattern names the records' ids, now and then one more;
        // sometimes cut short
        (6, Gen.Select(RecordParts.List[1, 4], Gen.Frequency((4, Gen.Const("")), (1, Ids)), Gen.Frequency((6, Gen.Const("@")), (1, Gen.OneOf("@@", "", "@ "))), Gen.Frequency((4, Gen.Const(2.0)), (1, Gen.Double[0, 1])),
            (records, extra, at, cut) =>
            {
                // Mostly distinct ids (a repeated id refuses the whole catalogue, a path worth its share too).
                var ids = new List<string>();
                var rendered = new List<string>();
                for (int i = 0; i < records.Count; i++)
                {
                    var r = records[i];
                    // The index makes safe ids distinct, except for the fourth record: a, a, ok, a
                    // become a0, a1, ok2, a. Unsafe ids stay as drawn, because a suffix would
                    // change the case they test.
                    var id = r.Id.Length > 0 && CrossPromoDownloader.IsSafeId(r.Id) && i % 4 != 3 ? r.Id + i : r.Id;
                    // Shape 2 renders a null id, so there is no id to list. A repeated id is
                    // listed once though both records are rendered.
                    if (r.Shape != 2 && !ids.Contains(id)) ids.Add(id);
                    rendered.Add(Render(id, r.Version, r.Url, r.Shape));
                }
                // Usually an id that no record carries.
                if (extra.Length > 0) ids.Add(extra);
                var text = string.Join(';', ids) + at + "{\"Items\":[" + string.Join(',', rendered) + "]}";
                // A cut of 2.0 means the whole text; 0.5 keeps the first 40 of 80 characters,
                // which may end inside the pattern or the JSON.
                return cut < 1 ? text[..(int)(cut * text.Length)] : text;
            })),
        // the JSON in other shapes
        (2, Gen.Select(Ids, Records, Gen.Int[0, 8], (id, record, shape) => id + "@" + shape switch
        {
            0 => "{\"Items\":null}",
            1 => "{\"Items\":{}}",
            2 => "{\"Items\":[null]}",
            3 => "{\"Items\":[1,\"a\"]}",
            4 => "[]",
            5 => "null",
            6 => "{}",
            7 => "{\"Items\":[" + record + "," + record + "]}",
            _ => "{\"Items\":" + new string('[', 2000) + "}",
        })),
        (1, Gen.String[0, 120]),
        (1, Gen.String[Gen.Char["ab;@{}[]\":,.\\/ Items"], 0, 80]));

    static readonly Gen<Dictionary<string, WebAppAdInfo>> Stored =
        Gen.Select(Ids, Gen.Int, (id, v) => (id, v)).List[0, 4].Select(l =>
        {
            var map = new Dictionary<string, WebAppAdInfo>(StringComparer.Ordinal);
            // The indexer lets an id drawn twice overwrite the earlier record, where Add would
            // throw.
            foreach (var (id, v) in l) map[id] = new WebAppAdInfo { Id = id, Version = v };
            return map;
        });

    /// <summary>The only addresses the downloader may ask for here are this machine's.</summary>
    static bool OnlyLoopback(string text)
    {
        // Splits at the first "@", so "@@" leaves one in front of the JSON and makes it
        // unreadable.
        int at = text.IndexOf('@');
        var json = at < 0 ? text : text[(at + 1)..];
        WebAppAdInfo[] records;
        try { records = JsonHelper.FromJson<WebAppAdInfo>(json); }
        catch (Exception) { return true; } // unreadable: nothing is requested
        foreach (var r in records)
        {
            if (r?.VideoURL == null) continue;
            if (Uri.TryCreate(r.VideoURL, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https") && uri.Host != "127.0.0.1")
                return false;
        }
        return true;
    }

    int _runsWithVideos, _runs;

    /// <summary>Runs one catalogue through the parser and the downloads it starts, then checks the folders.</summary>
    void RunOne(string catalogue, string? remotePattern, Dictionary<string, WebAppAdInfo> stored)
    {
        _runs++;
        StorageModule.SetValue(GlobalConstants.CrossPromoConfig, stored);
        // Videos left by the previous run would otherwise be counted for this one.
        foreach (var f in Directory.GetFiles(_data, "*.mp4")) File.Delete(f);
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        DownloadField.SetValue(d, catalogue);
        PatternField.SetValue(d, remotePattern ?? "default");
        try
        {
            // Called directly, so an exception from the parser fails the property.
            d.PrepareFiles();
            // Let the video routine run its downloads from the loopback server; every address here
            // answers or refuses at once, so the deadline only matters on a loaded machine.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // A refused catalogue may never report completion, so an engine with no routines left
            // ends the wait too. Reaching the deadline is no failure in itself; the checks then
            // judge what is there.
            while (!d.DownloadCompleted && Engine.RunningRoutineCount > 0 && DateTime.UtcNow < deadline) { TestEngine.Frames(1); Thread.Sleep(1); }

            // Reading also catches deletion, since a missing decoy throws.
            foreach (var f in _outside) Assert.Equal("keep me", File.ReadAllText(f));
            var entries = Directory.GetFileSystemEntries(_sandbox, "*", SearchOption.AllDirectories);
            foreach (var e in entries)
            {
                if (Array.IndexOf(_outside, e) >= 0 || e == Path.Combine(_sandbox, "data") || e == _data) continue;
                // The parent must be the data folder itself, so a file in a subfolder fails, and
                // the subfolder fails the .mp4 check below.
                Assert.True(Path.GetDirectoryName(e) == _data, "made outside the data folder: " + e);
                var name = Path.GetFileName(e);
                if (name.StartsWith("LocalSave", StringComparison.Ordinal)) continue;
                Assert.EndsWith(".mp4", name);
                // Dropping the last four characters turns "a0.mp4" back into the id "a0".
                Assert.True(CrossPromoDownloader.IsSafeId(name[..^4]), "a video file under an unsafe name: " + name);
            }
            // Stored records may start with ids such as "../outside"; these must be gone from the
            // configuration after the run.
            foreach (var id in d.LocalConfig.Keys) Assert.True(CrossPromoDownloader.IsSafeId(id), "kept record with unsafe id " + id);
            if (Directory.GetFiles(_data, "*.mp4").Length > 0) _runsWithVideos++;
        }
        finally { SceneObject.DestroyImmediate(d.SceneObject); }
    }

    [Fact]
    public void Any_catalogue_leaves_every_path_outside_the_data_folder_alone()
    {
        // One thread, because the runs share folder, store and engine. Half of them have no
        // pattern and get the word "default". At least 15 runs must leave a video, or the property
        // fails as having tested too little.
        Gen.Select(Catalogues, Gen.OneOf(Gen.Const((string?)null), Ids.List[1, 3].Select(l => (string?)string.Join(';', l))), Stored)
            .Sample((catalogue, pattern, stored) =>
            {
                if (!OnlyLoopback(catalogue)) return;
                RunOne(catalogue, pattern, stored);
            }, iter: 300, threads: 1);
        // The inputs must reach the writing and deleting paths, not only the parser's refusals.
        Assert.True(_runsWithVideos >= 15, "only " + _runsWithVideos + " of " + _runs + " runs downloaded a video");
    }

    public static TheoryData<string> CorpusFiles() => Corpus.Files("catalogue");

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void The_kept_catalogues_run_through_the_real_download_for_a_few_hundred_frames(string name)
    {
        // The whole path as the game runs it: switched on, the catalogue fetched from its address.
        var text = File.ReadAllText(Corpus.PathOf("catalogue", name)).Replace("{server}", _server.Url(""), StringComparison.Ordinal);
        // Here a foreign address fails the test, whereas the property skips such an input.
        Assert.True(OnlyLoopback(text), name + " names an address off this machine");
        _server.Route("/catalogue.txt", 200, text);
        _remote["PromoEnabled"] = "1";
        _remote["ConfigPromoURL"] = _server.Url("/catalogue.txt");
        // The first id plus .mp4 is the decoy beside the data folder, so deleting a video by a
        // stored id unchecked would show below.
        StorageModule.SetValue(GlobalConstants.CrossPromoConfig, new Dictionary<string, WebAppAdInfo>
        {
            ["../outside"] = new() { Id = "../outside" }, ["stale"] = new() { Id = "stale" },
        });
        // Drops setup messages, so the limits below apply to the download alone.
        _logs.Clear();
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        for (int i = 0; i < 300; i++) { TestEngine.Frames(1); if (i % 10 == 0) Thread.Sleep(1); }
        // The good catalogue must finish its downloads; on a loaded machine the loopback server
        // may need longer than those frames, so keep stepping up to a generous deadline.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The other files need not complete, so only this one is waited for.
        while (name == "good.txt" && !d.DownloadCompleted && DateTime.UtcNow < deadline) { TestEngine.Frames(1); Thread.Sleep(1); }

        foreach (var f in _outside) Assert.Equal("keep me", File.ReadAllText(f));
        foreach (var e in Directory.GetFileSystemEntries(_data))
            Assert.True(Path.GetFileName(e).StartsWith("LocalSave", StringComparison.Ordinal) || CrossPromoDownloader.IsSafeId(Path.GetFileName(e)[..^4]), e);
        // A clear line for each cause, never one per frame.
        var lines = _logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        // With at least 300 frames stepped, a warning on each would far exceed twelve.
        Assert.True(lines.Length <= 12, string.Join("\n", lines));
        Assert.Equal(lines.Length, lines.Distinct().Count());
        // Needs good.txt to hold a downloadable record with the id "b".
        if (name == "good.txt") Assert.True(d.DownloadCompleted && File.Exists(Path.Combine(_data, "b.mp4")), string.Join("\n", _logs.Entries.Select(e => e.Message)));
    }


}
