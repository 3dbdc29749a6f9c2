/*
 * Checks the order in which HarbexSettings finds a value: the launch file, then the shipped file,
 * then the caller's default. Tests write a JSON file into the test world's data directory, set
 * LaunchOptions.SettingsFile and call Reload. Both the option and the loaded settings are static,
 * so Dispose has to put them back.
 */
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class HarbexSettingsTests : IDisposable
{
    readonly TestWorld _world = new();
    public void Dispose()
    {
        // The path is cleared before Reload, so the shipped values are loaded again and the next
        // test does not inherit this one's overrides.
        LaunchOptions.SettingsFile = null;
        HarbexSettings.Reload();
        _world.Dispose();
    }

    string Write(string text)
    {
        var p = Path.Combine(_world.DataDir, "settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(p, text);
        return p;
    }

    [Fact]
    public void The_shipped_file_serves_and_a_launch_file_overrides_it_key_by_key()
    {
        // The defaults "x" and 9 differ from the shipped values, so a key that was not found would
        // show.
        Assert.Equal("com.floeshot.game", HarbexSettings.GetString(HarbexSettings.ApplicationId, "x"));
        Assert.Equal(0.25f, HarbexSettings.GetFloat(HarbexSettings.PreloaderMinimumSeconds, 9f), 4);

        // Covers a nested value read by its dotted path and a boolean written as a string. The
        // preloader time is left out on purpose of the check below: it must keep its shipped 0.25.
        LaunchOptions.SettingsFile = Write("{\"applicationId\": \"com.other\", \"adSimulation\": {\"failureRate\": 0.5}, \"flag\": \"true\"}");
        HarbexSettings.Reload();
        Assert.Equal("com.other", HarbexSettings.GetString(HarbexSettings.ApplicationId, "x"));
        Assert.Equal(0.5, HarbexSettings.GetDouble("adSimulation.failureRate", 0), 6);
        Assert.Equal(0.25f, HarbexSettings.GetFloat(HarbexSettings.PreloaderMinimumSeconds, 9f), 4);
        Assert.True(HarbexSettings.GetBool("flag", false));
        Assert.Equal(7, HarbexSettings.GetInt("absent", 7));
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
    }

    /// <summary>
    /// The first text is cut off and the second is valid JSON whose root is not an object. Either
    /// way the launch file is ignored with one error.
    /// </summary>
    [Theory]
    [InlineData("{\"applicationId\": ")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_launch_file_logs_an_error_and_the_other_values_serve(string text)
    {
        LaunchOptions.SettingsFile = Write(text);
        HarbexSettings.Reload();
        Assert.Equal("com.floeshot.game", HarbexSettings.GetString(HarbexSettings.ApplicationId, "x"));
        Assert.Equal(1, _world.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_gives_the_default_and_is_reported_once()
    {
        LaunchOptions.SettingsFile = Write("{\"servicesInitTimeoutSeconds\": \"soon\", \"big\": 1e12}");
        HarbexSettings.Reload();
        Assert.Equal(10f, HarbexSettings.GetFloat(HarbexSettings.ServicesInitTimeoutSeconds, 10f));
        Assert.Equal(10f, HarbexSettings.GetFloat(HarbexSettings.ServicesInitTimeoutSeconds, 10f));
        Assert.Equal(3, HarbexSettings.GetInt("big", 3));
        // Three failed reads give two errors: the timeout is read twice but reported once, and
        // 1e12 does not fit an int, whose maximum is about 2.1 billion.
        Assert.Equal(2, _world.Logs.Count(LogLevel.Error));
        Assert.True(_world.Logs.Contains(LogLevel.Error, "\"servicesInitTimeoutSeconds\" is not a number"));
    }
}
