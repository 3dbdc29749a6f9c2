using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Our stand-in for the remote configuration service: one JSON object mapping parameter names to
/// text values, read from a file or an HTTP(S) address. Runs off the main thread.
/// </summary>
public static class RemoteConfigSource
{
    /// <summary>A configuration file is a few kilobytes; one beyond this is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Fetches and parses the configuration; never throws, always ends within the limit.</summary>
    public static async Task<RemoteFetchResult> FetchAsync(string? source, TimeSpan timeout)
    {
        if (string.IsNullOrWhiteSpace(source))
            return new RemoteFetchResult(LastFetchStatus.NotFetched, FetchFailureReason.Invalid, null, "no source set");
        string text;
        try
        {
            if (IsHttp(source))
            {
                var result = await Http.GetTextAsync(source, timeout).ConfigureAwait(false);
                if (!result.Success || result.Text == null)
                    return Failed(FetchFailureReason.Error, result.Error ?? "no answer");
                text = result.Text;
            }
            else
            {
                // A FIFO or a device in place of the file would never end: only a regular file is read.
                if (BoundedFile.KindOf(source) == FileKind.Missing) return Failed(FetchFailureReason.Error, "file not found");
                var read = BoundedFile.ReadText(source, MaxFileBytes, out var refused);
                if (read == null) return Failed(FetchFailureReason.Error, refused ?? "unreadable");
                text = read;
            }
        }
        catch (OperationCanceledException) { return Failed(FetchFailureReason.Error, "timed out"); }
        catch (Exception ex) { return Failed(FetchFailureReason.Error, ex.Message); }

        var values = Parse(text, out var problem);
        return values == null
            ? Failed(FetchFailureReason.Invalid, problem ?? "malformed configuration")
            : new RemoteFetchResult(LastFetchStatus.Success, FetchFailureReason.Invalid, values, values.Count + " values");
    }

    static RemoteFetchResult Failed(FetchFailureReason reason, string detail) =>
        new(LastFetchStatus.Failure, reason, null, detail);

    public static bool IsHttp(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads one JSON object of name → text. Numbers and booleans are taken as their text; anything
    /// else (or a body that is not one object) makes the whole configuration malformed.
    /// </summary>
    public static Dictionary<string, string>? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Null: break; // no value: the default serves
                    default: problem = "value of '" + p.Name + "' is not text"; return null;
                }
            }
            return values;
        }
        catch (JsonException ex) { problem = "malformed JSON: " + ex.Message; return null; }
    }

    /// <summary>The source as it may appear in a log: a file name, or an address without query or credentials.</summary>
    public static string Describe(string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return "(none)";
        if (IsHttp(source) && Uri.TryCreate(source, UriKind.Absolute, out var uri))
            return uri.Scheme + "://" + uri.Host + (uri.IsDefaultPort ? "" : ":" + uri.Port) + uri.AbsolutePath;
        return source;
    }
}
