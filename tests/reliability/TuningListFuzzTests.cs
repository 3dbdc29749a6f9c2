/*
 * Runs RemoteConfigDataController against scripted remote values and compares its lists with a
 * second, simpler reading of the same text. Check is the centre: it fills the scripted
 * configuration, calls Initialize on the controller and compares each list with Expected, or with
 * DefaultOf where Expected refuses the text. The random, fixed and corpus tests all go through it.
 * One controller serves all samples of a test, so its state carries over from one Check to the
 * next. The bodies given to RemoteConfigSource.Parse are tested apart from the controller.
 */
using System.Globalization;
using CsCheck;
using Floeshot.Game;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The tuning-list parser against any remote text: it never throws, a refused list takes its
/// built-in default, and every list the game gets has the entries its readers index, each finite
/// and in range.
/// </summary>
public class TuningListFuzzTests : IDisposable
{
    /// <summary>
    /// The order matters: Check pairs texts[i] with Lists[i], and the refusal test writes its texts
    /// in this order. Needed and Of handle the last name in their default arm, so a new name added
    /// here without an arm of its own would be taken for the penguin rewards.
    /// </summary>
    internal static readonly string[] Lists =
    {
        RemoteConfigDataController.ConfigLevelChance, RemoteConfigDataController.ConfigLevelDifficultyChance,
        RemoteConfigDataController.ConfigBasicPenguinSavedOnLevel, RemoteConfigDataController.ConfigPenguinsPrices,
        RemoteConfigDataController.ConfigIcebergPrices, RemoteConfigDataController.ConfigIcebergRewards,
        RemoteConfigDataController.ConfigRVPenguinRewards,
    };

    // What the readers need: the level generator indexes the level lists, the shops index one
    // price or reward per skin and iceberg; chances are thresholds for a value in [0, 1], and
    // counts and prices are truncated to whole numbers, so they must fit one with room to add.
    internal static int Needed(string p) => p switch
    {
        RemoteConfigDataController.ConfigLevelChance => 1,
        RemoteConfigDataController.ConfigLevelDifficultyChance => 2,
        RemoteConfigDataController.ConfigBasicPenguinSavedOnLevel => 5,
        RemoteConfigDataController.ConfigPenguinsPrices => 11,
        RemoteConfigDataController.ConfigIcebergPrices => 7,
        RemoteConfigDataController.ConfigIcebergRewards => 6,
        _ => 11,
    };

    internal static float Top(string p) =>
        p is RemoteConfigDataController.ConfigLevelChance or RemoteConfigDataController.ConfigLevelDifficultyChance ? 1f : 1_000_000_000f;

    readonly ScriptedRemoteConfig _config;
    readonly TempFolder _data = new("floeshot-tuning-fuzz-");
    readonly RemoteConfigDataController _controller;
    readonly LogRecorder _logs = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with its own engine, data
    /// folder and controller. The callback hands over the scripted configuration during Build, so
    /// config is set only after that call, and the controller is created last.
    /// </summary>
    public TuningListFuzzTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Log.ConsoleEnabled = false;
        TestEngine.Start();
        Application.PersistentDataPath = _data.Path;
        ScriptedRemoteConfig? config = null;
        TestServices.Builder().RemoteConfig<ScriptedRemoteConfig>(c => config = c).Build();
        _config = config!;
        _controller = new SceneObject("tuning").AddComponent<RemoteConfigDataController>();
    }

    /// <summary>
    /// The engine stops before its data folder is removed.
    /// </summary>
    public void Dispose()
    {
        TestEngine.Stop();
        _data.Dispose();
        Log.ConsoleEnabled = true;
        _logs.Dispose();
    }

    /// <summary>
    /// The odd forms probe the edges of number parsing: a decimal comma, a full-width digit, hex,
    /// and 1e39, which is too large for a float. 1e9 is exactly the highest value allowed for
    /// counts and prices, and 2147483648 lies above it.
    /// </summary>
    static readonly Gen<string> Number = Gen.OneOf(
        Gen.Float.Select(f => f.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Int[0, 5000].Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Double[0, 1].Select(d => d.ToString("0.###", CultureInfo.InvariantCulture)),
        Gen.OneOf("", " 1", "1 ", "0,5", "1e39", "-0", "+3", "1_000", "0x10", "NaN", "Infinity", "-Infinity", "∞", "１", "3.4028236e38", "2147483648", "1e9"));

    /// <summary>
    /// Lengths of 0 to 14 fall on both sides of the 1 to 11 entries that the lists need. A trailing
    /// separator adds an empty piece, which spoils the whole list, and the 2000 entries check that
    /// surplus ones are kept.
    /// </summary>
    internal static readonly Gen<string> Texts = Gen.OneOf(
        Number.List[0, 14].Select(l => string.Join(';', l)),
        Gen.Select(Number.List[1, 14], Gen.OneOf(";", ";;", " ;", "\n"), (l, tail) => string.Join(';', l) + tail),
        Gen.String[Gen.Char["0123456789.;-+eE ,NaInfity"], 0, 40],
        Gen.String[0, 40],
        Gen.Int[0, 5000].Array[2000].Select(a => string.Join(';', a)));

    static readonly Gen<string> Words = Gen.OneOf(Gen.OneOf("T", "t", "D", "", " T", "0", "1", "2", "3", "-1", "2147483648", "1.0", "２"), Gen.String[0, 8]);

    /// <summary>
    /// The built-in text goes through the game's own parser, so a default that did not parse would
    /// give null here and fail the comparison in Check.
    /// </summary>
    static float[] DefaultOf(string p) => RemoteConfigDataController.TryParseList(RemoteConfigSettings.BuiltInDefault(p), ';', out _)!;

    static float[] Of(RemoteConfigDataController c, string p) => p switch
    {
        RemoteConfigDataController.ConfigLevelChance => c.GetChancesLvl(),
        RemoteConfigDataController.ConfigLevelDifficultyChance => c.GetDifficultyChancesLvl(),
        RemoteConfigDataController.ConfigBasicPenguinSavedOnLevel => c.GetAwardPenguinSavedOnLevel(),
        RemoteConfigDataController.ConfigPenguinsPrices => c.GetPenguinPrices(),
        RemoteConfigDataController.ConfigIcebergPrices => c.GetIcebergPrices(),
        RemoteConfigDataController.ConfigIcebergRewards => c.GetIcebergRewards(),
        _ => c.GetRvPenguinRewards(),
    };

    /// <summary>The list a text should give, read the plain way: every piece a point-decimal number.</summary>
    static float[]? Expected(string text, string p)
    {
        if (text.Length == 0) return null;
        var pieces = text.Split(';');
        // For the difficulty chances, "0.2;0.5" gives two entries and passes. "0.2;" splits into
        // "0.2" and an empty piece, and that piece makes the result null.
        var list = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out list[i])) return null;
        if (list.Length < Needed(p)) return null;
        // Parsing alone is not enough: "NaN" and "Infinity" parse, and 1e39 parses as infinity.
        // NaN would also slip past both range comparisons, so the finite check is needed.
        foreach (var v in list) if (!float.IsFinite(v) || v < 0 || v > Top(p)) return null;
        return list;
    }

    /// <summary>Checks one configuration: the controller's lists and switches after reading it.</summary>
    internal void Check(string[] texts, string doubleTriple, string bonus)
    {
        // The same configuration object serves every sample, so values left from the last one must
        // go first.
        _config.Values.Clear();
        for (int i = 0; i < Lists.Length; i++) _config.Values[Lists[i]] = texts[i];
        _config.Values[RemoteConfigDataController.ConfigDoubleTriple] = doubleTriple;
        _config.Values[RemoteConfigDataController.BonusType] = bonus;
        // Taken before Initialize, because a bonus word that is not a whole number must leave the
        // earlier type in place.
        int before = _controller.GetBonusType();

        _controller.Initialize();

        for (int i = 0; i < Lists.Length; i++)
        {
            var p = Lists[i];
            var list = Of(_controller, p);
            Assert.True(list.Length >= Needed(p), p + " has " + list.Length + " entries");
            foreach (var v in list) Assert.True(float.IsFinite(v) && v >= 0 && v <= Top(p), p + " holds " + v);
            // An empty text means "no remote value": the provider hands the default.
            var expected = Expected(texts[i].Length == 0 ? RemoteConfigSettings.BuiltInDefault(p)! : texts[i], p) ?? DefaultOf(p);
            // The whole list must match, so a text is either taken with all its entries or
            // replaced by the default, never mended entry by entry.
            Assert.Equal(expected, list);
        }
        // Only the exact text "T" turns this off; "t", " T" and an empty text all give true.
        Assert.Equal(doubleTriple != "T", _controller.DoubleOrTriple());
        int bonusType = _controller.GetBonusType();
        Assert.InRange(bonusType, 0, 2);
        var word = bonus.Length == 0 ? RemoteConfigSettings.BuiltInDefault(RemoteConfigDataController.BonusType)! : bonus;
        // "2" gives 2, while "3" and "-1" are numbers out of range and give 0. "1.0" and
        // "2147483648" do not parse as an int, so the type from before stays.
        if (int.TryParse(word, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            Assert.Equal(n is >= 0 and <= 2 ? n : 0, bonusType);
        else
            Assert.Equal(before, bonusType);
    }

    [Fact]
    public void Any_remote_text_gives_usable_lists()
    {
        Gen.Select(Texts.Array[Lists.Length], Words, Words).Sample((texts, doubleTriple, bonus) =>
            Check(texts, doubleTriple, bonus), iter: 500, threads: 1);
    }

    [Fact]
    public void Each_refusal_logs_one_line_naming_its_parameter()
    {
        // Each text breaks one rule for the list at the same index: an empty piece, no number,
        // overflow, a negative, a value above the top, too few entries, and NaN. Those with a bad
        // first number have enough entries, so length cannot be the cause.
        var texts = new[] { "0.2;", "abc", "1e39;1;1;1;1", "-5;1;1;1;1;1;1;1;1;1;1", "2147483648;1;1;1;1;1;1", "1", "NaN;1;1;1;1;1;1;1;1;1;1" };
        _logs.Clear();
        Check(texts, "T", "two");
        // The space after the name keeps a parameter from also matching a longer name that begins
        // with it.
        foreach (var p in Lists)
            Assert.Equal(1, _logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(p + " ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Any_body_of_the_configuration_service_is_read_or_refused_whole()
    {
        var bodies = Gen.OneOf(
            Gen.String[0, 200],
            Gen.String[Gen.Char["{}[]\":,0123456789.eE-tfnulrs \\"], 0, 120],
            Gen.Select(Gen.String[0, 12], Texts, (k, v) => "{" + System.Text.Json.JsonSerializer.Serialize(k) + ":" + System.Text.Json.JsonSerializer.Serialize(v) + "}"),
            Gen.Int[1, 100_000].Select(n => new string('[', n)),
            Gen.Int[1, 10].Select(n => "{\"a\":" + new string('{', n) + "}"));
        bodies.Sample(body =>
        {
            var values = RemoteConfigSource.Parse(body, out var problem);
            // Comparing the two null tests with != demands that exactly one of values and problem
            // is null.
            Assert.True((values == null) != (problem == null), "a result must be values or a reason, not both");
            if (values != null) foreach (var v in values.Values) Assert.NotNull(v);
        }, iter: 1000, threads: 1);
    }

    public static TheoryData<string> CorpusFiles() => Corpus.Files("tuning");

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void The_kept_corpus_reads_as_the_game_would_read_it(string name)
    {
        // The configuration service's parser first: a body it refuses leaves the defaults.
        var values = RemoteConfigSource.Parse(File.ReadAllText(Corpus.PathOf("tuning", name)), out _) ?? new Dictionary<string, string>();
        // A missing list becomes an empty text, for which Check expects the built-in default.
        var texts = new string[Lists.Length];
        for (int i = 0; i < Lists.Length; i++) texts[i] = values.TryGetValue(Lists[i], out var t) ? t : "";
        Check(texts, values.TryGetValue(RemoteConfigDataController.ConfigDoubleTriple, out var dt) ? dt : "D",
            values.TryGetValue(RemoteConfigDataController.BonusType, out var b) ? b : "");
    }
}
