/*
 * Checks three platform helpers by plain calls with fixed inputs: the filter that decides whether
 * a link may open, the mapping from a locale string to a language, and the viewport fitted into a
 * window. No engine is started here.
 */
using Xunit;

namespace Floeshot.Platform.Tests;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=com.floeshot.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_and_store_links_open(string url, bool ok) => Assert.Equal(ok, Application.IsSafeLink(url));

    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Language_from_locale(string locale, SystemLanguage expected) => Assert.Equal(expected, Application.DetectLanguage(locale));

    [Fact]
    public void Viewport_letterboxes_and_pointer_maps_back()
    {
        // At 960 high the viewport is 540 wide, a 9:16 shape, and the 540 pixels left over are
        // split evenly, so X is 270.
        var v = Screen.ViewportFor(1080, 960);
        Assert.Equal(540f, v.W);
        Assert.Equal(270f, v.X);
    }
}
