/*
 * Writes strings with unpaired surrogates into a list and into a promo entry, then encodes and
 * decodes them, expecting an undamaged store.
 */
using System.Text;
using CsCheck;
using Floeshot.Game.Promo;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

public class SaveFileTextTests
{
    [Fact]
    public void Broken_utf16_from_outside_is_written_and_read_back_without_throwing()
    {
        // A catalogue's name or a time zone id may carry a lone surrogate; the store must still write.
        StorageModule.RegisterValueType<Dictionary<string, WebAppAdInfo>>("promo");
        var file = new SaveFile("unused.json");
        file.Write("SyncHashSet", new List<string> { "a\ud800b", "\udc00" });
        file.Write("cross_promo_config", new Dictionary<string, WebAppAdInfo> { ["a"] = new() { Id = "a", Name = "x\ud83d" } });
        var bytes = file.Encode();
        var back = new SaveFile("unused.json");
        Assert.Null(back.Decode(bytes));
        // Only the count and the plain id are compared. A lone surrogate has no valid UTF-8 form,
        // so the test does not demand that the broken texts return unchanged.
        Assert.Equal(2, back.Read<List<string>>("SyncHashSet", null!).Count);
        Assert.Equal("a", back.Read<Dictionary<string, WebAppAdInfo>>("cross_promo_config", null!)["a"].Id);
    }
}
