/*
 * Checks the static string table, the labels that follow its language, and the larger text size. A
 * test writes JSON into a folder of its own and loads it from there, then reads label texts or
 * counts the errors in the log recorder. One test instead parses the shipped table, to find gaps
 * that a player would see. As the table is shared by the whole process, Dispose has to load the
 * usual one again.
 */
using Xunit;

namespace Floeshot.Platform.Tests.UI;

/// <summary>The string table, labels bound to its keys, and large text.</summary>
public sealed class StringTableTests : IDisposable
{
    /// <summary>
    /// The random part keeps two runs on one machine from writing to the same strings.json.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "floeshot-strings-" + Guid.NewGuid().ToString("N"));
    readonly LogRecorder _log = new();

    public StringTableTests()
    {
        TestEngine.Start();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        TestEngine.Stop();
        _log.Dispose();
        // Comes after the recorder is gone and before the folder is deleted; without it the table
        // of this test would stay loaded for whatever runs next.
        Strings.Load();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Uses one file name, so a second call overwrites the first table on disk. A table that
    /// survives a failed load must therefore have been kept in memory.
    /// </summary>
    string Table(string json)
    {
        var p = Path.Combine(_dir, "strings.json");
        File.WriteAllText(p, json);
        return p;
    }

    /// <summary>
    /// The empty Russian text of "only" is deliberate: it makes the label fall back to English.
    /// "of" has two slots, to check that both numbers find their place.
    /// </summary>
    const string Two = """
        { "languages": ["English", "Russian"],
          "strings": {
            "play": ["PLAY", "ИГРАТЬ"],
            "level": ["LEVEL {0}", "УРОВЕНЬ {0}"],
            "only": ["only English", ""],
            "of": ["{0} of {1}", "{0} из {1}"] } }
        """;

    [Fact]
    public void A_bound_label_follows_the_language_and_keeps_its_number_in_the_slot()
    {
        Assert.True(Strings.Load(Table(Two)));
        var o = new SceneObject("L");
        var play = o.AddComponent<UILabel>();
        play.TextKey = "play";
        var level = new SceneObject("N").AddComponent<UILabel>();
        level.TextKey = "level";
        // The number is kept apart from the finished text, so a change of language can fill it
        // into the new pattern: "LEVEL 7" becomes "УРОВЕНЬ 7".
        level.SetNumber(7);
        var only = new SceneObject("O").AddComponent<UILabel>();
        only.TextKey = "only";
        var of = new SceneObject("F").AddComponent<UILabel>();
        of.SetTextKey("of", 3, 7);
        Assert.Equal(("PLAY", "LEVEL 7", "only English", "3 of 7"), (play.Text, level.Text, only.Text, of.Text));

        Assert.True(Strings.SetLanguage("Russian"));
        Assert.Equal(("ИГРАТЬ", "УРОВЕНЬ 7", "only English", "3 из 7"), (play.Text, level.Text, only.Text, of.Text));
        level.SetNumber(8);
        Assert.Equal("УРОВЕНЬ 8", level.Text);
        // An unknown language is refused and the current one stays in force.
        Assert.False(Strings.SetLanguage("Klingon"));
        Assert.Equal("Russian", Strings.Language);

        // text set by hand lets go of the key
        play.Text = "custom";
        Strings.SetLanguage("English");
        Assert.Equal("custom", play.Text);
    }

    /// <summary>
    /// The rows are text that is no JSON, an empty language list, an empty text in the first
    /// language, and a bare string where a list belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"languages\": [], \"strings\": {} }")]
    [InlineData("{ \"languages\": [\"English\"], \"strings\": { \"a\": [\"\"] } }")]
    [InlineData("{ \"languages\": [\"English\"], \"strings\": { \"a\": \"A\" } }")]
    public void A_broken_table_is_one_error_and_the_table_before_it_stays(string json)
    {
        Assert.True(Strings.Load(Table(Two)));
        Assert.False(Strings.Load(Table(json)));
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Equal("PLAY", Strings.Get("play"));
        // a key the table lacks shows itself, logged once
        Assert.Equal("nope", Strings.Get("nope"));
        Assert.Equal("nope", Strings.Get("nope"));
        // One error from the failed load plus one from the first lookup of "nope"; the second
        // lookup adds none.
        Assert.Equal(2, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_table_has_every_text_in_every_language()
    {
        var text = File.ReadAllText(Resources.PathOf(Strings.TablePath));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var languages = doc.RootElement.GetProperty("languages");
        Assert.Equal("English", languages[0].GetString());
        Assert.Contains("Russian", languages.EnumerateArray().Select(l => l.GetString()));
        // Collects the names before asserting, so one run reports the gaps together instead of
        // stopping at the first.
        var missing = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("strings").EnumerateObject())
        {
            var texts = e.Value.EnumerateArray().Select(t => t.GetString()).ToArray();
            if (texts.Length != languages.GetArrayLength() || texts.Any(string.IsNullOrWhiteSpace)) missing.Add(e.Name);
            // the slots for numbers are the same in every language
            var slots = texts.Select(t => string.Join(",", System.Text.RegularExpressions.Regex.Matches(t!, @"\{\d\}").Select(m => m.Value).Order())).Distinct();
            // The slots are sorted before they are compared, because a translation may turn the
            // order round: "{1} … {0}" and "{0} … {1}" both give "{0},{1}".
            if (slots.Count() > 1) missing.Add(e.Name + " slots");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(false, 400f, 25f)]     // room to grow: a quarter larger
    [InlineData(false, 100f, 22f)]     // a tight box: as large as fits, never below the usual size
    [InlineData(false, 60f, 20f)]      // already too wide at the usual size: stays as it was
    [InlineData(true, 100f, 22f)]      // auto-size fits the box as before
    public void Large_text_makes_labels_a_quarter_larger_as_far_as_their_box_allows(bool autoSize, float width, float large)
    {
        var label = new SceneObject("L").AddComponent<UILabel>();
        label.Text = "Settings";
        label.FontSize = 20;
        label.MinFontSize = 10;
        label.AutoSize = autoSize;
        label.Wrap = false;
        // 8 characters at 0.55 of the size: 88 wide at 20, 110 at 25
        var box = new RectF(0, 0, width, 100);
        label.LayoutFor(box);
        // Has to be read before the scale is raised, as it is the lower limit for the second
        // layout. In the 100 wide box, 22 takes 96.8 and 23 would take 101.2, hence 22.
        float usual = label.ShownFontSize;
        UILabel.TextScale = 1.25f;
        label.LayoutFor(box);
        Assert.Equal(large, label.ShownFontSize, 1);
        Assert.True(label.ShownFontSize >= usual - 1e-3f);
    }
}
