/*
 * Compares the real game content with its sound list, using the same name lookup as the game.
 * Unlike the other audio tests it reads the content folder beside the test binaries and creates
 * only a temporary save folder. The constructor sets the paths before it starts the engine and
 * storage, and the test then loads the sound table itself, once per language.
 */
using System.Text.Json;
using Floeshot.Platform;
using Velmora.Audio.Localization;
using Xunit;

namespace Velmora.Audio.Tests;

/// <summary>The sounds that ship with the game, looked up the way the game looks them up.</summary>
public class ShippedSoundsTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedSoundsTests()
    {
        Resources.ContentRoot = Shipped;
        Application.PersistentDataPath = _data;
        TestEngine.Start();
        Harbex.StorageModule.Initialize();
    }

    public void Dispose()
    {
        TestEngine.Stop();
        Resources.ContentRoot = null!;
        Application.PersistentDataPath = null!;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_listed_sound_is_found_by_name_in_each_language_with_its_length()
    {
        var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(Shipped, "Sounds", "sounds.json"))).RootElement;
        // Recording covers the loading of both tables and every lookup, so a duplicate or missing
        // name fails the last check even if all lengths match.
        using var rec = new LogRecorder();
        foreach (var language in new[] { Languages.Language.English, Languages.Language.Russian })
        {
            // Replaces the table with that of the next language, so each listed name is looked up
            // in both.
            LocalizationManager.Initialize(new LocalizationResources(), language);
            foreach (var s in list.GetProperty("sounds").EnumerateArray())
            {
                var name = s.GetProperty("name").GetString()!;
                var clip = AudioControllerBase.GetSound(name);
                Assert.True(clip != null, name + " is missing in " + language);
                // A sound with per-language recordings lists its lengths under durations, keyed by
                // language name; the others have a single duration.
                float expected = s.TryGetProperty("durations", out var per) ? per.GetProperty(language.ToString()).GetSingle() : s.GetProperty("duration").GetSingle();
                // Lengths are compared after rounding to one decimal, so small differences from
                // the listed value pass.
                Assert.Equal(expected, clip!.Length, 1);
            }
        }
        Assert.Equal(0, rec.Count(LogLevel.Error));
    }
}
