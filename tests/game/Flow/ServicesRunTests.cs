/*
 * Starts the game with its real service providers and a remote config read from a local file, then
 * reads back the event log they wrote. The config path must be set before the preloader scene
 * loads, since the services start from there.
 */
using System.Text.Json;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests;

public class ServicesRunTests : IDisposable
{
    readonly FlowWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Starting_the_game_uses_the_real_services_and_writes_an_event_log_of_json_lines()
    {
        var rc = Path.Combine(_world.DataDir, "rc.json");
        File.WriteAllText(rc, "{\"Bonus_Type\": \"2\"}");
        // This option is static, so the finally block resets it; otherwise later tests would start
        // with this file.
        LaunchOptions.RemoteConfig = rc;
        try
        {
            HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0);
            Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Waits by wall clock, not by a number of frames, and the short sleep gives background
            // work time to end. After 5 s the loop gives up and the scene assertion fails.
            while (Engine.Scenes.ActiveScene.Name != GameComposition.MainScene && watch.Elapsed.TotalSeconds < 5)
            {
                FlowWorld.Frames(1);
                Thread.Sleep(1);
            }
            Assert.Equal(GameComposition.MainScene, Engine.Scenes.ActiveScene.Name);
            Assert.IsType<RemoteConfigProvider>(ServiceProvider.RemoteConfig);
            Assert.IsType<GameServicesProvider>(ServiceProvider.GameServices);
            Assert.IsType<ServicesInitializer>(ServiceProvider.ServicesInitializer);
            Assert.Equal(2, RemoteConfigDataController.Instance!.GetBonusType());

            var lines = File.ReadAllLines(Path.Combine(_world.DataDir, AnalyticsSink.FileName));
            var names = new List<string>();
            foreach (var line in lines)
            {
                // Each line is parsed alone, so an event broken over two lines would throw here.
                var root = JsonDocument.Parse(line).RootElement;
                Assert.Equal(JsonValueKind.Object, root.GetProperty("parameters").ValueKind);
                names.Add(root.GetProperty("destination").GetString() + ":" + root.GetProperty("name").GetString());
            }
            Assert.Contains("analytics:remote_config_fetch_complete", names);
            Assert.Contains("engine:remote_config_successful_fetch", names);
            // The harness counter and the file must agree, so no event is lost or written twice.
            Assert.Equal(lines.Length, Harness.Get("eventsSent"));
        }
        finally { LaunchOptions.RemoteConfig = null; }
    }
}
