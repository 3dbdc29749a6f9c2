/*
 * Reads the text of the game's labels in Russian and again in English, then tests the shipped font
 * against the string table. The first test changes the language twice through the settings screen
 * of a GameRun. In between, EnglishWordsShown scans the labels, hidden ones included, for Latin
 * words. The font test starts no game and asks for a glyph for each character of each text.
 */
using System.Text.RegularExpressions;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>Every word the screens show comes from the string table and follows the language.</summary>
public sealed partial class LabelLanguageTests
{
    // a word of three Latin letters or more; markup tags are left out before looking
    [GeneratedRegex("[A-Za-z]{3,}")]
    private static partial Regex LatinWord();
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();

    /// <summary>Names that stay as they are in every language.</summary>
    static readonly string[] SameEverywhere = { "FLOESHOT", "Floeshot" };

    /// <summary>
    /// Strips the tags first, then the fixed names, then looks for Latin letters.
    /// "&lt;b&gt;Floeshot&lt;/b&gt; OK" becomes " OK", whose two letters are too few to count. The
    /// entry pairs the parent object's name with the full text, so a failure tells where to look.
    /// </summary>
    static List<string> EnglishWordsShown()
    {
        var found = new List<string>();
        foreach (var label in Engine.Scenes.FindObjectsOfType<UILabel>(includeInactive: true))
        {
            var text = Markup().Replace(label.Text, "");
            foreach (var s in SameEverywhere) text = text.Replace(s, "", StringComparison.Ordinal);
            if (LatinWord().IsMatch(text)) found.Add(label.SceneObject.Transform.Parent?.SceneObject.Name + ": " + label.Text);
        }
        return found;
    }

    [Fact]
    public void In_Russian_no_screen_of_the_game_shows_an_English_word_and_back_in_English_every_label_has_its_text()
    {
        using var run = new GameRun();
        var labels = Engine.Scenes.FindObjectsOfType<UILabel>(includeInactive: true);
        Assert.True(labels.Count > 100, labels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Keyed by the label itself and filled before the first switch, so the last check compares
        // a label with its own earlier text.
        var english = labels.ToDictionary(l => l, l => l.Text);

        run.Parts.Screens.Settings.ChangeLanguage();
        Assert.Equal("Russian", Strings.Language);
        Assert.Empty(EnglishWordsShown());

        // The call names no language, so the test relies on a second call leading from Russian
        // back to English.
        run.Parts.Screens.Settings.ChangeLanguage();
        Assert.Equal("English", Strings.Language);
        // no key is left showing itself: a missing key would read "menu.title"
        Assert.DoesNotContain(labels, l => l.TextKey != null && l.Text == l.TextKey);
        Assert.All(labels, l => Assert.Equal(english[l], l.Text));
    }

    [Fact]
    public void The_shipped_font_draws_every_letter_of_every_language_of_the_table()
    {
        var font = FontMetrics.For(Resources.PathOf("Fonts/Comfortaa-Bold.ttf"));
        Assert.Contains("Russian", Strings.Languages);
        // Gaps are gathered rather than asserted one by one, so a single failure lists them all in
        // order.
        var missing = new SortedSet<string>();
        foreach (var language in Strings.Languages)
            foreach (var key in Strings.Keys)
                foreach (char c in Strings.Get(key, language))
                    if (!char.IsWhiteSpace(c) && !font.HasGlyph(c)) missing.Add(language + " '" + c + "' in " + key);
        Assert.Empty(missing);
    }
}
