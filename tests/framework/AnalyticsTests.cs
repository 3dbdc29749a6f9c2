/*
 * Checks how AnalyticsProvider routes events to destinations such as engine and analytics, and how
 * it holds them while the connection is down or the services SDK is not ready. The constructor
 * puts a connectivity checker, a hand-driven initializer and the provider on one scene object.
 * Tests move the two conditions separately, connectivity with GoOffline and GoOnline and readiness
 * with Finish. Results are read back from the sink's JSON lines through Events and Names, in the
 * order they were written.
 */
using System.Text.Json;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Harbex.Tests;

public class AnalyticsTests : ServiceTestBase
{
    /// <summary>
    /// An HTTP answer is enough to count as connected, so an empty 204 does for the probes.
    /// </summary>
    readonly LoopbackHttpServer _probeTarget = new(new(204, ""));
    readonly InternetChecker _checker;
    readonly ManualInitializer _initializer;
    readonly AnalyticsProvider _analytics;

    /// <summary>A services SDK whose readiness the test decides.</summary>
    sealed class ManualInitializer : BaseServicesInitializer
    {
        /// <summary>
        /// Left empty so that initialization stays pending until the test calls Finish.
        /// </summary>
        public override void Init() { }
        /// <summary>
        /// The ready state is set before the notification, so a listener that reacts to it already
        /// finds the SDK initialized. With false, only the notification goes out.
        /// </summary>
        public void Finish(bool ok) { if (ok) ForceSetInitialized(); InvokeInitializationFinished(ok); }
    }

    public AnalyticsTests()
    {
        var o = new SceneObject("services");
        _checker = o.AddComponent<InternetChecker>();
        _initializer = o.AddComponent<ManualInitializer>();
        _analytics = o.AddComponent<AnalyticsProvider>();
        _checker.URL = _probeTarget.Url();
        _checker.Init();
        // Bound before Init, so the provider waits for this initializer and the test decides when
        // it is ready.
        _analytics.BindInitializer(_initializer);
        _analytics.Init();
    }

    public override void Dispose() { _probeTarget.Dispose(); base.Dispose(); }

    /// <summary>
    /// Gets an address that refuses connections by opening a server on a free port, noting its URL
    /// and closing it. It then steps the engine until a probe has failed, for at most 10 wall-clock
    /// seconds.
    /// </summary>
    void GoOffline()
    {
        var closed = new LoopbackHttpServer(new(200, ""));
        string url = closed.Url();
        closed.Dispose();
        _checker.URL = url;
        Assert.True(StepUntil(() => !InternetChecker.InternetAvailable, 10));
    }

    /// <summary>
    /// The probe server has been running all along, so pointing the checker back at it is enough
    /// for the next probe to succeed.
    /// </summary>
    void GoOnline()
    {
        _checker.URL = _probeTarget.Url();
        Assert.True(StepUntil(() => InternetChecker.InternetAvailable, 10));
    }

    /// <summary>
    /// Parses the sink afresh on each call, so a list taken earlier does not show events sent
    /// later. Parameters are cloned because a JsonElement otherwise depends on its JsonDocument.
    /// </summary>
    List<(string Destination, string Name, JsonElement Parameters)> Events()
    {
        var list = new List<(string, string, JsonElement)>();
        foreach (var line in SinkLines())
        {
            var root = JsonDocument.Parse(line).RootElement;
            // Makes each test that reads events also check that their timestamps parse.
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            list.Add((root.GetProperty("destination").GetString()!, root.GetProperty("name").GetString()!, root.GetProperty("parameters").Clone()));
        }
        return list;
    }

    /// <summary>
    /// Leaves out names that begin with "set_", so tests can compare exact sequences of the events
    /// they sent.
    /// </summary>
    string[] Names(string destination)
    {
        var names = new List<string>();
        foreach (var e in Events()) if (e.Destination == destination && !e.Name.StartsWith("set_", StringComparison.Ordinal)) names.Add(e.Name);
        return names.ToArray();
    }

    [Fact]
    public void Events_held_offline_and_before_the_sdk_is_ready_arrive_oldest_first_exactly_once()
    {
        _analytics.SendEvent("A", null);                 // online, SDK not ready: engine now, analytics later
        GoOffline();
        _analytics.SendEvent("B", "level_id", "2");      // offline: held entirely
        _analytics.SendEvent("C", null);
        Assert.Equal(new[] { "A" }, Names("engine"));
        Assert.Empty(Names("analytics"));

        // The connection alone releases B and C to the engine; analytics still waits for the SDK.
        GoOnline();
        Assert.Equal(new[] { "A", "B", "C" }, Names("engine"));
        Assert.Empty(Names("analytics"));

        // Finish must release A, B and C before it returns, or D, sent straight after, would
        // overtake them.
        _initializer.Finish(true);
        _analytics.SendEvent("D", null);
        Assert.Equal(new[] { "A", "B", "C", "D" }, Names("analytics"));
        Assert.Equal(new[] { "A", "B", "C", "D" }, Names("engine"));
        Assert.Equal(0, _analytics.CommonPendingCount + _analytics.ServicePendingCount);
        var b = Events().Find(e => e.Destination == "analytics" && e.Name == "B");
        Assert.Equal("2", b.Parameters.GetProperty("level_id").GetString());
        // Four events, each delivered to two destinations, make 8; a lost or repeated delivery
        // would change the sum.
        Assert.Equal(8, Harness.Get("eventsSent"));
    }

    [Fact]
    public void A_held_event_keeps_its_own_copy_of_the_parameters()
    {
        GoOffline();
        var payload = new Dictionary<string, object> { ["placement"] = "RV_Revive" };
        _analytics.SendEvent("rv_button_click", payload);
        // Changed while the event is still held, so a queue that kept only a reference would
        // deliver "changed".
        payload["placement"] = "changed";
        _analytics.SendEvent("Request_RV", "Request_RV", "SecondChance_RV"); // reuses the one-parameter map
        _analytics.SendEvent("Level_started", "level_id", "3");
        // The SDK becomes ready while still offline, so here the returning connection is what
        // releases the events. The first test has the opposite order.
        _initializer.Finish(true);
        GoOnline();
        var events = Events().FindAll(e => e.Destination == "analytics");
        Assert.Equal("RV_Revive", events[0].Parameters.GetProperty("placement").GetString());
        Assert.Equal("SecondChance_RV", events[1].Parameters.GetProperty("Request_RV").GetString());
        Assert.Equal("3", events[2].Parameters.GetProperty("level_id").GetString());
    }

    [Fact]
    public void Lines_keep_parameter_order_and_types_and_names_lose_their_blanks()
    {
        _initializer.Finish(true);
        _analytics.SendLevelDefeat(4, 3, 2, "medium", "Seals");
        _analytics.SendFinishedLevel(9);
        _analytics.SendUnlockIcebergSpaced(3);
        // A null value and, on the next call, an empty key both drop the parameter but still send
        // the event, which gives the empty objects at indexes 3 and 4.
        _analytics.SendEvent("Level_started", "level_id", null);
        _analytics.SendEvent("Level_started", "", 5);
        _analytics.SendReachLevel(10);

        var analytics = Events().FindAll(e => e.Destination == "analytics");
        var defeat = analytics[0].Parameters;
        var order = new List<string>();
        foreach (var p in defeat.EnumerateObject()) order.Add(p.Name);
        Assert.Equal(new[] { "level_id", "total_platforms", "platform_lost", "platform_type", "enemy_prefab" }, order);
        // The call passes numbers, yet level_id must arrive as a JSON string, while Finished_Level
        // below stays a number.
        Assert.Equal(JsonValueKind.String, defeat.GetProperty("level_id").ValueKind);
        Assert.Equal(JsonValueKind.Number, analytics[1].Parameters.GetProperty("Finished_Level").ValueKind);
        Assert.Equal("UnlockIceberg3", analytics[2].Name);
        Assert.Empty(analytics[3].Parameters.EnumerateObject());
        Assert.Empty(analytics[4].Parameters.EnumerateObject());
        // Attribution names keep their blanks, unlike the analytics name "UnlockIceberg3" above.
        Assert.Contains(Events(), e => e.Destination == "attribution" && e.Name == "reach level 10");
    }

    [Fact]
    public void Attribution_connects_when_the_connection_first_comes_back()
    {
        // The constructor's provider was initialized without going offline first. Restarting the
        // engine and building a new object lets the checker lose the connection before this
        // provider's Init.
        TestEngine.Stop();
        TestEngine.Start();
        var o = new SceneObject("services");
        var checker = o.AddComponent<InternetChecker>();
        var closed = new LoopbackHttpServer(new(200, ""));
        checker.URL = closed.Url();
        closed.Dispose();
        checker.Init();
        Assert.True(StepUntil(() => !InternetChecker.InternetAvailable, 10));
        var analytics = o.AddComponent<AnalyticsProvider>();
        analytics.Init();
        Assert.False(analytics.AttributionConnected);
        checker.URL = _probeTarget.Url();
        Assert.True(StepUntil(() => InternetChecker.InternetAvailable, 10));
        // Nothing is called on the provider in between, so it must connect by itself when
        // availability changes.
        Assert.True(analytics.AttributionConnected);
    }
}
