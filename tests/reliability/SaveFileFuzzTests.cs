/*
 * Drives SaveFile with generated stores and hostile text, in memory through Encode and Decode. The
 * generators build lists of typed entries, Filled writes them into a SaveFile, and its encoded
 * bytes are decoded into a fresh one, either as they are or after being cut, changed or spliced.
 * Decode returns null for an undamaged store and something else for a damaged one. LastWins says
 * which values should survive and Printed turns both sides into comparable text.
 * ReadEverythingEveryWay then probes whatever was kept, and the save corpus test calls it too.
 */
using System.Text;
using CsCheck;
using Floeshot.Game.Promo;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The save-file reader against damaged input: whatever the bytes, decoding never throws, keeps
/// only values it could read whole, and every kept value reads back as its own type.
/// </summary>
public class SaveFileFuzzTests
{
    /// <summary>
    /// An explicit static constructor runs before the first instance is made or the first static
    /// method is called, so both types are registered before a test here encodes or decodes a
    /// store. A call to ReadEverythingEveryWay from another class triggers it as well.
    /// </summary>
    static SaveFileFuzzTests()
    {
        // The two types other parts of the game plug into the store.
        StorageModule.RegisterValueType<SessionContainer>("session");
        StorageModule.RegisterValueType<Dictionary<string, WebAppAdInfo>>("promo");
    }

    /// <summary>
    /// The number of samples for each generated property; the test of garbage bytes takes twice as
    /// many, 800.
    /// </summary>
    internal const int Iterations = 400;

    /// <summary>One stored value as the game writes it: a key and a typed value.</summary>
    internal sealed record Entry(string Key, object Value);

    /// <summary>
    /// The ten fixed names make repeated keys likely within one store, while the random ones bring
    /// in characters that need escaping. Because of the repeats, expectations go through LastWins
    /// and not through the raw list.
    /// </summary>
    static readonly Gen<string> Keys = Gen.OneOf(
        Gen.OneOf("BestScore", "GoldenFishScore", "\u0421urrentLvl", "SavedPenguins", "VibrationOn", "volumeFX", "LastSession",
            "LastConsecutiveDay", "SyncHashSet", "cross_promo_config"),
        Gen.String[1, 24]);

    /// <summary>
    /// Each value type produced here needs a case in Put. A type without one would be left out of
    /// the file without a word, while LastWins would still count it, and the comparison of counts
    /// would fail. SpecifyKind marks a date as UTC without shifting its clock time.
    /// </summary>
    static readonly Gen<object> Values = Gen.OneOf<object>(
        Gen.Bool.Select(b => (object)b),
        Gen.Int.Select(i => (object)i),
        Gen.Float.Select(f => (object)f),
        Gen.DateTime.Select(d => (object)DateTime.SpecifyKind(d, DateTimeKind.Utc)),
        Gen.String[0, 20].List[0, 6].Select(l => (object)l),
        // any UTF-16, lone surrogates included: texts from outside (a catalogue's names) end up stored
        Gen.Char.Array[0, 8].Select(a => new string(a)).List[1, 3].Select(l => (object)l),
        Gen.Select(Gen.DateTime, Gen.String[0, 12], (d, z) => (object)new SessionContainer(DateTime.SpecifyKind(d, DateTimeKind.Utc)) { TimeZoneID = z }),
        Gen.Select(Gen.String[1, 10], Gen.Int, Gen.String[0, 30], (id, v, url) =>
            (object)new Dictionary<string, WebAppAdInfo> { [id] = new WebAppAdInfo { Id = id, Version = v, VideoURL = url } }));

    /// <summary>
    /// The length starts at 0, so the empty store is covered too.
    /// </summary>
    internal static readonly Gen<List<Entry>> Stores = Gen.Select(Keys, Values, (k, v) => new Entry(k, v)).List[0, 12];

    /// <summary>
    /// Entries are written in list order, which makes the last write to a repeated key the one that
    /// LastWins expects to find.
    /// </summary>
    internal static SaveFile Filled(List<Entry> entries)
    {
        var file = new SaveFile("unused.json");
        foreach (var e in entries) Put(file, e);
        return file;
    }

    static void Put(SaveFile file, Entry e)
    {
        // The value is held as an object, so the switch recovers its runtime type and each Write
        // call is bound to the real type and not to object.
        switch (e.Value)
        {
            case bool b: file.Write(e.Key, b); break;
            case int i: file.Write(e.Key, i); break;
            case float f: file.Write(e.Key, f); break;
            case DateTime d: file.Write(e.Key, d); break;
            case List<string> l: file.Write(e.Key, l); break;
            case SessionContainer s: file.Write(e.Key, s); break;
            case Dictionary<string, WebAppAdInfo> m: file.Write(e.Key, m); break;
        }
    }

    /// <summary>Reads every key as every stored type: only a format error may come back.</summary>
    internal static void ReadEverythingEveryWay(SaveFile file)
    {
        // ToArray takes a snapshot of the keys, so the loop does not depend on the store staying
        // unchanged while it is being read.
        foreach (var key in file.Keys.ToArray())
        {
            // The default decides the type asked for: false reads a bool, 0 an int, 0f a float. A
            // null default carries no type, so the last three calls name theirs. An int entry is
            // thus read once as an int and six times as something else.
            Try(() => file.Read(key, false));
            Try(() => file.Read(key, 0));
            Try(() => file.Read(key, 0f));
            Try(() => file.Read(key, DateTime.MinValue));
            Try(() => file.Read<List<string>>(key, null!));
            Try(() => file.Read<SessionContainer>(key, null!));
            Try(() => file.Read<Dictionary<string, WebAppAdInfo>>(key, null!));
        }
        // Only SaveFormatException is swallowed. Any other exception, such as a failed cast or a
        // null reference, leaves the method and fails the test that called it.
        static void Try<T>(Func<T> read)
        {
            try { read(); }
            catch (SaveFormatException) { }
        }
    }

    /// <summary>The value a key holds as it reads back under its own type, in a comparable form.</summary>
    static string Printed(SaveFile file, string key, object like) => like switch
    {
        bool => file.Read(key, false).ToString(),
        int => file.Read(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        float => file.Read(key, 0f).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        DateTime => file.Read(key, DateTime.MinValue).ToString("o"),
        List<string> => string.Join("\u0001", file.Read<List<string>>(key, null!)),
        SessionContainer => System.Text.Json.JsonSerializer.Serialize(file.Read<SessionContainer>(key, null!)),
        _ => System.Text.Json.JsonSerializer.Serialize(file.Read<Dictionary<string, WebAppAdInfo>>(key, null!)),
    };

    /// <summary>
    /// Reduces the list to what a store should hold. Writing BestScore as 1 and later as 7 leaves
    /// one entry with 7, so the expected count is that of distinct keys. Keys are compared
    /// ordinally, so names that differ in case stay apart.
    /// </summary>
    static Dictionary<string, object> LastWins(List<Entry> entries)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var e in entries) map[e.Key] = e.Value;
        return map;
    }

    [Fact]
    public void An_undamaged_store_reads_back_whole()
    {
        Stores.Sample(entries =>
        {
            var bytes = Filled(entries).Encode();
            var back = new SaveFile("unused.json");
            Assert.Null(back.Decode(bytes));
            var expected = LastWins(entries);
            Assert.Equal(expected.Count, back.Count);
            // The reference values are read from a filled file that was never encoded. Both sides
            // then pass through the same Read and the same formatting, and a difference can only
            // come from the trip through the bytes.
            var original = Filled(entries);
            foreach (var (key, value) in expected) Assert.Equal(Printed(original, key, value), Printed(back, key, value));
        }, iter: Iterations, threads: 1);
    }

    [Fact]
    public void A_truncated_store_keeps_only_whole_values_and_says_it_is_damaged()
    {
        Gen.Select(Stores, Gen.Double[0, 1]).Sample((entries, where) =>
        {
            var bytes = Filled(entries).Encode();
            // At least the last byte is always lost. With 101 bytes, 0.5 cuts at 50 and 1 cuts at
            // 100; 0 leaves empty input, which must be reported as damage too.
            int cut = (int)(where * (bytes.Length - 1));
            var back = new SaveFile("unused.json");
            var damage = back.Decode(bytes.AsSpan(0, cut));
            Assert.NotNull(damage);
            // Nothing invented, nothing half-read: what came back is what was stored.
            var expected = LastWins(entries);
            var original = Filled(entries);
            // The loop goes over what came back and not over what was expected, because a cut may
            // lose entries but must not add or alter any.
            foreach (var key in back.Keys)
            {
                Assert.True(expected.ContainsKey(key), "a key that was never stored: " + key);
                Assert.Equal(Printed(original, key, expected[key]), Printed(back, key, expected[key]));
            }
        }, iter: Iterations, threads: 1);
    }

    [Fact]
    public void Flipped_inserted_and_garbage_bytes_never_throw()
    {
        var damaged = Gen.OneOf(
            // bytes of a real store with some of them changed
            Gen.Select(Stores, Gen.Int[0, int.MaxValue].Array[1, 8], Gen.Byte.Array[8], (entries, at, with) =>
            {
                var bytes = Filled(entries).Encode();
                // The positions are never negative, so the remainder is a valid index: 205 in a
                // store of 100 bytes changes byte 5. There are at most eight positions and exactly
                // eight new bytes, so with[i] exists for each of them.
                for (int i = 0; i < at.Length; i++) bytes[at[i] % bytes.Length] = with[i];
                return bytes;
            }),
            // a real store with a run of garbage spliced in
            Gen.Select(Stores, Gen.Double[0, 1], Gen.Byte.Array[1, 64], (entries, where, junk) =>
            {
                var bytes = Filled(entries).Encode();
                // The position runs from 0 to the full length, so the garbage can also land before
                // the first byte or after the last.
                int at = (int)(where * bytes.Length);
                return bytes[..at].Concat(junk).Concat(bytes[at..]).ToArray();
            }),
            // no store at all
            Gen.Byte.Array[0, 512],
            Gen.String[0, 200].Select(s => Encoding.UTF8.GetBytes(s)));
        damaged.Sample(bytes =>
        {
            var back = new SaveFile("unused.json");
            // The result is not checked, since changed bytes may still form an undamaged store.
            // What counts is that the call returns.
            back.Decode(bytes);
            ReadEverythingEveryWay(back);
            // What was kept encodes to a store that reads back clean.
            var again = new SaveFile("unused.json");
            Assert.Null(again.Decode(back.Encode()));
            Assert.Equal(back.Count, again.Count);
        }, iter: Iterations * 2, threads: 1);
    }

    /// <summary>
    /// The names "session" and "promo" are those registered in the static constructor.
    /// </summary>
    static readonly string[] Tags = { "bool", "int", "float", "date", "strings", "session", "promo", "nonsense" };

    /// <summary>
    /// Any of these can meet any tag. Some fail by range: 2147483648 is one more than an int holds,
    /// and 1e40 exceeds the largest float, about 3.4e38. Others fail by content, such as month 13
    /// or a null inside a list of strings.
    /// </summary>
    static readonly Gen<string> JsonValues = Gen.OneOf(
        "true", "0", "-1", "2147483648", "1e40", "-1e-50", "\"NaN\"", "\"Infinity\"", "\"\"", "\"2026-13-45\"", "null", "[]",
        "[1,2]", "[\"a\",null]", "{}", "{\"StartTimeUTC\":5}", "{\"StartTimeUTC\":\"x\",\"TimeZoneID\":null}",
        "{\"TimeZoneID\":[1]}", "{\"a\":{\"Id\":7}}", "{\"a\":null}", "{\"a\":{\"Version\":\"9\"}}", "{\"a\":{\"Version\":1.5}}",
        "{\"$id\":\"1\",\"$ref\":\"1\"}", "{\"a\":{\"$type\":\"x\"}}", "\"\\u0000\"");

    [Fact]
    public void Values_of_the_wrong_shape_are_skipped_or_refused_as_format_errors()
    {
        Gen.Select(Gen.Int[0, Tags.Length - 1], JsonValues, Gen.Bool).List[1, 6].Sample(items =>
        {
            var sb = new StringBuilder("{\"format\":1,\"values\":{");
            for (int i = 0; i < items.Count; i++)
            {
                var (tag, value, asRaw) = items[i];
                if (i > 0) sb.Append(',');
                sb.Append("\"k").Append(i).Append("\":");
                // A raw value goes in without its type wrapper. The items (1, "[]", false) and (0,
                // "true", true) give "k0":{"type":"int","value":[]} and "k1":true.
                sb.Append(asRaw ? value : "{\"type\":\"" + Tags[tag] + "\",\"value\":" + value + "}");
            }
            sb.Append("}}");
            var back = new SaveFile("unused.json");
            // No verdict is asserted, because some pairings are valid, such as the tag bool with
            // true.
            back.Decode(Encoding.UTF8.GetBytes(sb.ToString()));
            ReadEverythingEveryWay(back);
        }, iter: Iterations, threads: 1);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(5_000)]
    [InlineData(200_000)]
    public void Deep_nesting_is_refused_without_a_stack_overflow(int depth)
    {
        foreach (var open in new[] { "[", "{\"a\":" })
        {
            // Insert repeats the opening text depth times and nothing is ever closed. The input is
            // therefore incomplete at every depth, and damage is expected even at 64. A stack
            // overflow cannot be caught in .NET; it would end the whole test process.
            string deep = new StringBuilder().Insert(0, open, depth).ToString();
            foreach (var text in new[]
                     {
                         deep,
                         "{\"format\":1,\"values\":{\"BestScore\":{\"type\":\"int\",\"value\":3},\"x\":" + deep,
                         "{\"format\":1,\"values\":{\"BestScore\":{\"type\":\"int\",\"value\":3},\"s\":{\"type\":\"session\",\"value\":" + deep,
                     })
            {
                var back = new SaveFile("unused.json");
                Assert.NotNull(back.Decode(Encoding.UTF8.GetBytes(text)));
                ReadEverythingEveryWay(back);
                // BestScore stands before the nested part, so it must survive whatever happens
                // after it.
                if (text.Contains("BestScore", StringComparison.Ordinal)) Assert.Equal(3, back.Read("BestScore", 0));
            }
        }
    }

    [Fact]
    public void A_very_large_store_opens()
    {
        // About 24 MB: a long list of long strings, then many small values, then a cut.
        var file = new SaveFile("unused.json");
        // 200,000 strings of 100 ASCII letters make 20 million bytes before any quotes or commas,
        // which is why the size check below can ask for more than that.
        var big = new List<string>(200_000);
        for (int i = 0; i < 200_000; i++) big.Add(new string((char)('a' + i % 26), 100));
        file.Write("big", big);
        for (int i = 0; i < 20_000; i++) file.Write("UnlockedSkin" + i, 0);
        var bytes = file.Encode();
        Assert.True(bytes.Length > 20_000_000);

        var back = new SaveFile("unused.json");
        Assert.Null(back.Decode(bytes));
        Assert.Equal(20_001, back.Count);

        var cut = new SaveFile("unused.json");
        // The list was written first and the cut takes only the last 200 bytes, so the list must
        // come back whole. The limit of 19,000 leaves room for the small entries lost at the end.
        Assert.NotNull(cut.Decode(bytes.AsSpan(0, bytes.Length - 200)));
        Assert.Equal(200_000, cut.Read<List<string>>("big", null!).Count);
        Assert.True(cut.Count > 19_000);
    }
}
