/*
 * Checks RemoteConfigProvider: where it fetches from, how a fetch ends and which values it serves
 * before and after. Most tests take a provider from NewProvider, call Init to start the fetch and
 * step the engine until FetchCompleted. The last two build the full set of services with
 * BuildServices and follow the result on to the analytics sink and the choice of ads provider.
 */
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Harbex.Tests;

public class RemoteConfigFetchTests : ServiceTestBase
{
    /// <summary>
    /// Init is left to the caller, so that a test can attach its FetchComplete handlers before the
    /// fetch starts.
    /// </summary>
    RemoteConfigProvider NewProvider(string? source, float timeout = 1f)
    {
        var o = new SceneObject("services");
        var p = o.AddComponent<RemoteConfigProvider>();
        p.Source = source;
        p.FetchTimeoutSeconds = timeout;
        return p;
    }

    [Fact]
    public void A_fetch_with_new_values_serves_them_and_completes_once_on_the_main_thread()
    {
        using var server = new LoopbackHttpServer(new(200, "{\"Bonus_Type\": \"2\", \"ConfigDoubleTriple\": \"T\", \"PromoEnabled\": \"\"}"));
        var p = NewProvider(server.Url());
        // The thread id starts at -1, which no managed thread has, so the comparison cannot pass
        // by accident.
        int raised = 0, mainThread = Environment.CurrentManagedThreadId, raisedOn = -1;
        p.FetchComplete += () => { raised++; raisedOn = Environment.CurrentManagedThreadId; };
        p.Init();
        Assert.Equal("0", p.GetParameter("Bonus_Type")); // defaults answer at once
        Assert.True(StepUntil(() => p.FetchCompleted));
        // Extra frames give a second, unwanted FetchComplete the chance to show up in the count.
        TestEngine.Frames(30);
        Assert.Equal(1, raised);
        Assert.Equal(mainThread, raisedOn);
        Assert.Equal(LastFetchStatus.Success, p.LastStatus);
        Assert.Equal("2", p.GetParameter("Bonus_Type"));
        Assert.Equal("T", p.GetParameter("ConfigDoubleTriple"));
        Assert.Equal("0", p.GetParameter("PromoEnabled")); // an empty remote value counts as missing
        Assert.Equal("0.6;0.95", p.GetParameter("ConfigLevelDifficultyChance")); // unnamed keeps its default
    }

    /// <summary>
    /// Pairs each reply with the expected LastFailureReason. An error status, even with a usable
    /// body, and a timeout give "Error"; cut-off JSON, a root that is an array and a value that is
    /// an object give "Invalid".
    /// </summary>
    public static TheoryData<LoopbackHttpServer.Response, string> Failures => new()
    {
        { new(500, "{\"Bonus_Type\": \"2\"}"), "Error" },
        { new(200, "", hang: true), "Error" },
        { new(200, "{\"Bonus_Type\": \"2\""), "Invalid" },
        { new(200, "[\"Bonus_Type\", \"2\"]"), "Invalid" },
        { new(200, "{\"Bonus_Type\": {\"v\": 2}}"), "Invalid" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Errors_timeouts_and_malformed_bodies_end_as_failed_fetches_with_the_defaults(LoopbackHttpServer.Response reply, string reason)
    {
        using var server = new LoopbackHttpServer(reply);
        var p = NewProvider(server.Url(), timeout: 0.5f);
        int raised = 0;
        p.FetchComplete += () => raised++;
        p.Init();
        Assert.True(StepUntil(() => p.FetchCompleted, wallSeconds: 4));
        TestEngine.Frames(10);
        Assert.Equal(1, raised);
        // One request shows that a failed fetch is not repeated.
        Assert.Equal(1, server.RequestCount);
        Assert.Equal(LastFetchStatus.Failure, p.LastStatus);
        Assert.Equal(reason, p.LastFailureReason);
        // Several of the bodies carry "2" for this key, so "0" shows that nothing from a failed
        // reply was taken over.
        Assert.Equal("0", p.GetParameter("Bonus_Type"));
        Assert.Equal("D", p.GetParameter("ConfigDoubleTriple"));
        // A failed fetch is an expected outcome and must not be logged as an error.
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_failing_subscriber_does_not_keep_the_others_from_hearing_the_fetch()
    {
        var p = NewProvider(null);
        bool later = false;
        // Subscribed first on purpose: a plain multicast call would stop at this exception and
        // never reach the second handler.
        p.FetchComplete += () => throw new InvalidOperationException("boom");
        p.FetchComplete += () => later = true;
        p.Init();
        Assert.True(StepUntil(() => p.FetchCompleted));
        Assert.True(later);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void The_command_line_source_wins_and_a_missing_file_fails_quietly()
    {
        var file = Path.Combine(DataDir, "rc.json");
        File.WriteAllText(file, "{\"ConfigIcebergRewards\": \"1;2;3;4;5;6\"}");
        LaunchOptions.RemoteConfig = file;
        // The provider's own source names a file that does not exist, so the rewards can come only
        // from the command-line file.
        var p = NewProvider(Path.Combine(DataDir, "absent.json"));
        p.Init();
        Assert.True(StepUntil(() => p.FetchCompleted));
        Assert.Equal("1;2;3;4;5;6", p.GetParameter("ConfigIcebergRewards"));

        TestEngine.Stop();
        TestEngine.Start();
        // Cleared so that the second provider falls back to its own missing file, which ends in
        // Failure with the default rewards.
        LaunchOptions.RemoteConfig = null;
        var q = NewProvider(Path.Combine(DataDir, "absent.json"));
        q.Init();
        Assert.True(StepUntil(() => q.FetchCompleted));
        Assert.Equal(LastFetchStatus.Failure, q.LastStatus);
        Assert.Equal("100;200;350;550;650;700", q.GetParameter("ConfigIcebergRewards"));
    }

    [Fact]
    public void Unknown_parameters_log_and_give_none_and_duplicate_defaults_keep_the_first()
    {
        var p = NewProvider(null);
        p.Init();
        // Asked for before it is added, the key gives null and an error; after AddDefaultParameter
        // the same key answers "1".
        Assert.Null(p.GetParameter("activate_cheat_zone"));
        Assert.True(Logs.Contains(LogLevel.Error, "RemoteConfigProvider: You are trying to get not assigned parameter. Key = activate_cheat_zone"));
        p.AddDefaultParameter("activate_cheat_zone", "1");
        // This key already has the default "0", so the new value is refused with an error and not
        // stored.
        p.AddDefaultParameter("Bonus_Type", "9");
        Assert.Equal("1", p.GetParameter("activate_cheat_zone"));
        Assert.Equal("0", p.GetParameter("Bonus_Type"));
        Assert.True(Logs.Contains(LogLevel.Error, "RemoteConfigSettings: You are trying to add parameter with \"Bonus_Type\" key, but it already exists!"));
    }

    [Theory]
    [InlineData(200, "Success")]
    [InlineData(500, "Failure")]
    [InlineData(0, "NotFetched")] // no source: nothing fetched, the defaults serve, no success claimed
    public void The_outcome_is_reported_to_analytics_before_and_after_FetchComplete(int status, string fetchStatus)
    {
        using var server = new LoopbackHttpServer(new(status, "{\"Bonus_Type\": \"1\"}"));
        // Status 0 stands for an empty source, so in that case the server is running but its
        // address is not used.
        BuildServices(r => { r.Source = status == 0 ? "" : server.Url(); r.FetchTimeoutSeconds = 2; });
        var remote = ServiceProvider.RemoteConfig!;
        Assert.True(StepUntil(() => remote.FetchCompleted));
        var names = new List<string>();
        System.Text.Json.JsonElement complete = default;
        foreach (var line in SinkLines())
        {
            var root = System.Text.Json.JsonDocument.Parse(line).RootElement;
            if (root.GetProperty("destination").GetString() != "analytics") continue;
            names.Add(root.GetProperty("name").GetString()!);
            // The name just added is the last in the list; its parameters are kept for the checks
            // after the loop.
            if (names[^1] == "remote_config_fetch_complete") complete = root.GetProperty("parameters").Clone();
        }
        Assert.Equal(fetchStatus, complete.GetProperty("fetch_status").GetString());
        // Completion comes at least one frame of 1/60 second after the start; the 1e-6 allows for
        // rounding.
        Assert.True(complete.GetProperty("seconds").GetDouble() >= 1.0 / 60 - 1e-6);
        if (status == 200)
        {
            // The success event follows the general one. A failed or skipped fetch sends only the
            // general one.
            Assert.Equal(new[] { "remote_config_fetch_complete", "remote_config_successful_fetch" }, names);
            Assert.False(complete.TryGetProperty("failure_reason", out _));
        }
        else
        {
            Assert.Equal(new[] { "remote_config_fetch_complete" }, names);
            Assert.Equal(status == 0 ? LastFetchStatus.NotFetched : LastFetchStatus.Failure, ((RemoteConfigProvider)remote).LastStatus);
            if (status != 0) Assert.Equal("Error", complete.GetProperty("failure_reason").GetString());
            Assert.Equal("0", remote.GetParameter("Bonus_Type"));
        }
    }

    /// <summary>
    /// The 150 ms delay makes the reply arrive after the services have started, so an ads provider
    /// chosen too early would use the defaults and miss the fetched unit.
    /// </summary>
    [Theory]
    [InlineData("othernet", "remote-unit-7")]
    [InlineData("network", "remote-unit-8")]
    public void The_ads_provider_and_unit_come_from_the_fetched_values_even_when_the_fetch_takes_a_while(string selection, string unit)
    {
        using var server = new LoopbackHttpServer(new(200, "{\"adsProvider\": \"" + selection + "\", \"rvAndroid\": \"" + unit + "\"}", delayMs: 150));
        var services = BuildServices(r => { r.Source = server.Url(); r.FetchTimeoutSeconds = 3; });
        var remote = ServiceProvider.RemoteConfig!;
        // Waits for both conditions, because the ads provider is chosen from the fetched values.
        Assert.True(StepUntil(() => remote.FetchCompleted && ServiceProvider.Ads != null));
        Assert.True(Logs.Contains(LogLevel.Warning, "we are using " + selection + " mediation"));
        Assert.True(Logs.Contains(LogLevel.Warning, unit));
        var own = services.GetComponent<AdsProvider>();
        // "network" selects the AdsProvider component on the services object itself, while
        // "othernet" must lead to a different instance.
        if (selection == "network") Assert.Same(own, ServiceProvider.Ads);
        else Assert.NotSame(own, ServiceProvider.Ads);
    }
}
