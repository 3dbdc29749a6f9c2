/*
 * Checks how RemoteConfigDataController turns remote texts into tuning lists, the double-or-triple
 * choice and the bonus type, and what it falls back to when a text is refused. Most tests build
 * the services around a scripted provider through TestServices, then create the controller with
 * NewController; the last one fetches over HTTP from a listener on the same machine. The engine,
 * the log and the current culture are shared by the tests, so the constructor and Dispose set them
 * up and put them back.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests;

public class TuningDataTests : IDisposable
{
    readonly LogRecorder _logs = new();
    /// <summary>
    /// Taken before the test body runs, so Dispose can undo a test that switches the culture.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TuningDataTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        TestEngine.Start();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        TestEngine.Stop();
        TestServices.Cleanup();
        _logs.Dispose();
    }

    /// <summary>
    /// Taking the provider as an argument makes sure the services are built before the controller
    /// is created. The log is emptied in between, so later assertions see only what happens from
    /// the controller's creation on.
    /// </summary>
    RemoteConfigDataController NewController(BaseRemoteConfigProvider provider)
    {
        _ = provider;
        _logs.Clear(); // start-up chatter of the services is not the controller's
        return new SceneObject("tuning").AddComponent<RemoteConfigDataController>();
    }

    /// <summary>
    /// The values are filled in while the services object is still inactive, so they are in place
    /// before any service starts.
    /// </summary>
    static ScriptedRemoteConfig NewFake(params (string Key, string Value)[] values) =>
        TestServices.Build<ScriptedRemoteConfig>(fake => { foreach (var (k, v) in values) fake.Values[k] = v; });

    static readonly float[] DefaultLevelChances = { 0.125f, 0.375f, 0.625f, 0.875f };
    static readonly float[] DefaultDifficulty = { 0.6f, 0.95f };

    [Fact]
    public void Defaults_serve_when_nothing_remote_is_set()
    {
        var c = NewController(NewFake());
        Assert.Equal(DefaultLevelChances, c.GetChancesLvl());
        Assert.Equal(DefaultDifficulty, c.GetDifficultyChancesLvl());
        Assert.Equal(new float[] { 50, 50, 50, 50, 50 }, c.GetAwardPenguinSavedOnLevel());
        Assert.Equal(11, c.GetPenguinPrices().Length);
        Assert.Equal(new float[] { 0, 100, 550, 1400, 2500, 4000, 7000 }, c.GetIcebergPrices());
        Assert.Equal(new float[] { 100, 200, 350, 550, 650, 700 }, c.GetIcebergRewards());
        // Index 10 is the last of the eleven penguins, matching the eleven prices above.
        Assert.Equal(1000f, c.GetRvPenguinRewards()[10]);
        Assert.True(c.DoubleOrTriple());
        Assert.Equal(0, c.GetBonusType());
        Assert.True(_logs.Contains(LogLevel.Info, "Init config"));
        Assert.Equal(0, _logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Point_decimals_read_the_same_on_a_comma_decimal_machine()
    {
        // German writes decimals with a comma, so parsing by the current culture would not read
        // "0.2" as 0.2.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var c = NewController(NewFake(("ConfigLevelChance", "0.2;0.4")));
        Assert.Equal(new[] { 0.2f, 0.4f }, c.GetChancesLvl());
    }

    /// <summary>
    /// Each row breaks one rule: number format, finite value, number of entries or sign. One bad
    /// entry refuses the whole list; the prices row has all eleven entries and fails on -160 alone.
    /// </summary>
    public static TheoryData<string, string> RefusedLists => new()
    {
        { "ConfigLevelChance", "0,2;0,4" },            // comma decimals are not numbers here
        { "ConfigLevelChance", "0.2;0.4;" },           // trailing separator: an empty last piece
        { "ConfigLevelChance", "NaN;0.5" },
        { "ConfigLevelChance", "0.5;Infinity" },
        { "ConfigLevelChance", "0.5;1e39" },           // beyond float range
        { "ConfigLevelDifficultyChance", "0.6" },      // the generator reads two entries
        { "ConfigBasicPenguinSavedOnLevel", "50;50;50;50" },
        { "ConfigPenguinsPrices", "100;-160;280;400;650;900;1300;1800;2500;3000;5000" },
        { "ConfigRVPenguinRewards", "60;90" },
    };

    [Theory]
    [MemberData(nameof(RefusedLists))]
    public void A_refused_list_logs_and_falls_back_to_its_default_while_the_others_are_read(string parameter, string text)
    {
        // The two other keys hold good values, to show that a refusal stays with its own list.
        var fake = NewFake((parameter, text), ("ConfigIcebergRewards", "1;2;3;4;5;6"), ("Bonus_Type", "2"));
        var c = NewController(fake);
        float[] Of(RemoteConfigDataController r) => parameter switch
        {
            "ConfigLevelChance" => r.GetChancesLvl(),
            "ConfigLevelDifficultyChance" => r.GetDifficultyChancesLvl(),
            "ConfigBasicPenguinSavedOnLevel" => r.GetAwardPenguinSavedOnLevel(),
            "ConfigPenguinsPrices" => r.GetPenguinPrices(),
            _ => r.GetRvPenguinRewards(),
        };
        // The expected list comes from the built-in default text through the controller's own
        // parser, so the test need not change when a default does.
        var expected = RemoteConfigDataController.TryParseList(RemoteConfigSettings.BuiltInDefault(parameter), ';', out _);
        Assert.Equal(expected, Of(c));
        Assert.True(_logs.Contains(LogLevel.Error, parameter));
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6 }, c.GetIcebergRewards());
        Assert.Equal(2, c.GetBonusType());
    }

    /// <summary>
    /// The comparison is case-sensitive, and any text other than "T" means double.
    /// </summary>
    [Theory]
    [InlineData("T", false)]
    [InlineData("t", true)]
    [InlineData("D", true)]
    [InlineData("X", true)]
    public void Only_a_capital_T_triples(string text, bool doubles)
    {
        var c = NewController(NewFake(("ConfigDoubleTriple", text)));
        Assert.Equal(doubles, c.DoubleOrTriple());
        c.SelectDoubleOrTriple("");
        Assert.True(c.DoubleOrTriple());
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("1", 1)]
    [InlineData("two", 0)]  // not a whole number: the previous value (0 at start) stays
    [InlineData("7", 0)]    // unknown bonus: none, as for 0
    [InlineData("-1", 0)]
    public void The_bonus_type_reads_a_whole_number_and_unknown_ones_mean_no_bonus(string text, int expected)
    {
        var c = NewController(NewFake(("Bonus_Type", text)));
        Assert.Equal(expected, c.GetBonusType());
    }

    [Fact]
    public void A_later_fetch_rebuilds_in_place_and_a_failing_provider_gives_defaults()
    {
        var fake = NewFake();
        var c = NewController(fake);
        var before = c.GetChancesLvl();
        // The same array is handed out until a rebuild, so callers share it and a change made by
        // one would reach the others.
        Assert.Same(before, c.GetChancesLvl());
        fake.Values["ConfigLevelChance"] = "0.5";
        fake.Values["Bonus_Type"] = "2";
        // Plays the end of a fetch. The controller listens for it and rebuilds its lists without a
        // call to Initialize.
        fake.Complete();
        Assert.Equal(new[] { 0.5f }, c.GetChancesLvl());
        Assert.Equal(2, c.GetBonusType());
        fake.Values["Bonus_Type"] = "x";
        fake.Complete();
        Assert.Equal(2, c.GetBonusType()); // a broken bonus text keeps the previous value

        // The provider now throws when read. The controller must catch and log that, and go back
        // to the defaults instead of keeping the earlier 0.5.
        fake.Throw = true;
        c.Initialize();
        Assert.Equal(DefaultLevelChances, c.GetChancesLvl());
        Assert.True(_logs.Contains(LogLevel.Error, "service broke"));

        // Once the controller is gone, a completed fetch no longer reaches it.
        SceneObject.DestroyImmediate(c.SceneObject);
        // With the provider working again and the log emptied, a controller that still listened
        // would show itself by a new "Init config" line.
        fake.Throw = false;
        _logs.Clear();
        fake.Complete();
        Assert.False(_logs.Contains(LogLevel.Info, "Init config"));
    }

    [Fact]
    public void A_real_fetch_over_http_changes_the_tuning_lists_and_completes_once()
    {
        // Port 0 lets the system pick a free port. The probe is closed again and its number
        // reused, because the listener's prefix needs a definite port.
        int port;
        { var probe = new TcpListener(IPAddress.Loopback, 0); probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; probe.Stop(); }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers a single request and then ends, so the provider has to get everything from its
        // first fetch.
        _ = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("{\"ConfigLevelChance\": \"0.1;0.2;0.3;0.4\", \"Bonus_Type\": \"2\", \"ConfigDoubleTriple\": \"T\"}");
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });

        int raised = 0;
        var provider = TestServices.Build<RemoteConfigProvider>(p =>
        {
            p.Source = $"http://127.0.0.1:{port}/config.json";
            p.FetchTimeoutSeconds = 3;
            // Attached before the services object is activated, so no completion can be missed.
            p.FetchComplete += () => raised++;
        });
        // The main scene may exist before the fetch has ended: defaults first, then the fetch's values.
        var c = NewController(provider);
        Assert.Equal(DefaultLevelChances, c.GetChancesLvl());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Frames must keep running for the provider to finish, and the sleep leaves time for the
        // network. The 5 s limit lies above the provider's own timeout of 3 s.
        while (!provider.FetchCompleted && watch.Elapsed.TotalSeconds < 5) { TestEngine.Frames(1); Thread.Sleep(2); }
        // Ten more frames give a second completion the chance to appear before the count is
        // checked.
        TestEngine.Frames(10);
        Assert.Equal(1, raised);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, c.GetChancesLvl());
        Assert.Equal(2, c.GetBonusType());
        Assert.False(c.DoubleOrTriple());
    }
}
