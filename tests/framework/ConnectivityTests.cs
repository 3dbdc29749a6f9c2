/*
 * Checks how InternetChecker turns probes of a loopback server into the static InternetAvailable
 * flag and its change event. The constructor subscribes Record before a test creates its checker,
 * so _changes holds the flips in order. Tests step the engine until enough probes have run, then
 * compare the flag with that list.
 */
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Harbex.Tests;

public class ConnectivityTests : ServiceTestBase
{
    readonly List<bool> _changes = new();
    void Record(bool v) => _changes.Add(v);

    public ConnectivityTests() { InternetChecker.InternetAvailabilityChanged += Record; }
    /// <summary>
    /// The event is static, so a handler left subscribed would keep this instance alive and
    /// recording during later tests.
    /// </summary>
    public override void Dispose() { InternetChecker.InternetAvailabilityChanged -= Record; base.Dispose(); }

    InternetChecker NewChecker(string url)
    {
        var c = new SceneObject("provider").AddComponent<InternetChecker>();
        c.URL = url;
        c.Init();
        return c;
    }

    [Fact]
    public void An_http_error_status_still_counts_as_connected()
    {
        using var server = new LoopbackHttpServer(new(500, "down"));
        NewChecker(server.Url());
        // Waiting for a second request gives the first 500 answer time to be handled, when a wrong
        // checker would have dropped the flag.
        Assert.True(StepUntil(() => server.RequestCount >= 2, wallSeconds: 10));
        Assert.True(InternetChecker.InternetAvailable);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Going_offline_flips_the_flag_once_and_coming_back_flips_it_once()
    {
        var server = new LoopbackHttpServer(new(200, "ok"));
        string url = server.Url();
        var checker = NewChecker(url);
        Assert.True(StepUntil(() => server.RequestCount >= 1));
        server.Dispose(); // nothing listens on the port any more
        Assert.True(StepUntil(() => !InternetChecker.InternetAvailable, wallSeconds: 10));
        // Two further failed probes must neither raise the event again nor log a second "no
        // connection" line.
        int probes = checker.ProbesSent;
        Assert.True(StepUntil(() => checker.ProbesSent >= probes + 2, wallSeconds: 10)); // staying offline
        Assert.Equal(new[] { false }, _changes);
        Assert.Single(Logs.Entries, e => e.Message.StartsWith("InternetChecker: no connection", StringComparison.Ordinal));

        // A game-time cycle takes about seven seconds; at 1/60 s frames that is ~420 frames.
        using var back = new LoopbackHttpServer(new(200, "ok"));
        checker.URL = back.Url();
        Assert.True(StepUntil(() => InternetChecker.InternetAvailable, wallSeconds: 10));
        Assert.Equal(new[] { false, true }, _changes);
    }

    [Fact]
    public void An_empty_address_means_online_without_probing()
    {
        var c = NewChecker("");
        // Twenty game seconds cover more than two probe cycles of about seven seconds, so a
        // checker that did probe would be noticed.
        TestEngine.Seconds(20);
        Assert.Equal(0, c.ProbesSent);
        Assert.True(InternetChecker.InternetAvailable);
    }
}
