/*
 * Locates corpus inputs in a folder beside the test binaries and lists their names for xUnit
 * theories, which turn each name back into a path with PathOf.
 */
namespace Floeshot.Reliability.Tests;

/// <summary>The kept corpus of interesting inputs (tests/reliability/corpus/KIND), copied beside the tests.</summary>
static class Corpus
{
    public static string PathOf(string kind, string name) => Path.Combine(AppContext.BaseDirectory, "corpus", kind, name);

    public static Xunit.TheoryData<string> Files(string kind)
    {
        var data = new Xunit.TheoryData<string>();
        // Sorted because GetFiles guarantees no order.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", kind)).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }
}
