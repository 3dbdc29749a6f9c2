using System.Text;

namespace Floeshot.Platform;

/// <summary>HTTP(S) GET of text or bytes with a time limit and a size cap. Completes on a worker thread.</summary>
public static class Http
{
    /// <summary>The most a text answer may hold unless the caller says otherwise.</summary>
    public const long DefaultMaxTextBytes = 4L << 20;

    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static Task<HttpResult> GetTextAsync(string url, TimeSpan timeout, long maxBytes = DefaultMaxTextBytes) =>
        Get(url, timeout, maxBytes, asText: true);

    public static Task<HttpResult> GetBytesAsync(string url, TimeSpan timeout, long maxBytes = DefaultMaxTextBytes) =>
        Get(url, timeout, maxBytes, asText: false);

    /// <summary>
    /// Streams the answer into <paramref name="path"/> without holding it in memory; nothing is
    /// left at the path when the answer fails, runs out of time or is larger than the cap.
    /// </summary>
    public static async Task<HttpResult> DownloadToFileAsync(string url, string path, TimeSpan timeout, long maxBytes)
    {
        var result = await Get(url, timeout, maxBytes, async (body, code, _, token) =>
        {
            var error = await CopyCapped(body, path, maxBytes, token).ConfigureAwait(false);
            return error == null ? new HttpResult(true, code, null, null, null) : Failed(code, error);
        }).ConfigureAwait(false);
        if (!result.Success) TryDelete(path);
        return result;
    }

    /// <summary>
    /// Copies a stream into a new file, at most <paramref name="maxBytes"/>; returns the problem,
    /// or null when the whole stream was written (and flushed to the disk).
    /// </summary>
    public static async Task<string?> CopyCapped(Stream from, string path, long maxBytes, CancellationToken token)
    {
        var buffer = new byte[81920];
        long total = 0;
        bool ok = false;
        try
        {
            await using (var to = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true))
            {
                int n;
                while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    if (total > maxBytes) return TooLarge(maxBytes);
                    await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                }
                if (total == 0) return "empty";
                to.Flush(true);
            }
            ok = true;
            return null;
        }
        finally { if (!ok) TryDelete(path); }
    }

    static Task<HttpResult> Get(string url, TimeSpan timeout, long maxBytes, bool asText) =>
        Get(url, timeout, maxBytes, async (body, code, charset, token) =>
        {
            var bytes = await ReadCapped(body, maxBytes, token).ConfigureAwait(false);
            if (bytes == null) return Failed(code, TooLarge(maxBytes));
            return asText ? new HttpResult(true, code, DecodeText(bytes, charset), null, null) : new HttpResult(true, code, null, bytes, null);
        });

    /// <summary>Sends the GET and hands a 2xx body within the cap to <paramref name="read"/> (status code, charset).</summary>
    static async Task<HttpResult> Get(string url, TimeSpan timeout, long maxBytes, Func<Stream, int, string?, CancellationToken, Task<HttpResult>> read)
    {
        if (!IsWebAddress(url, out var uri)) return Failed(0, "not an http(s) address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode) return Failed(code, "HTTP " + code);
            if (resp.Content.Headers.ContentLength > maxBytes) return Failed(code, TooLarge(maxBytes));
            await using var body = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await read(body, code, resp.Content.Headers.ContentType?.CharSet, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { return Failed(0, "timed out"); }
        catch (Exception ex) { return Failed(0, ex.Message); }
    }

    /// <summary>The whole stream, or null when it holds more than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadCapped(Stream from, long maxBytes, CancellationToken token)
    {
        using var into = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (into.Length + n > maxBytes) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    static string DecodeText(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        // A byte-order mark names the encoding itself.
        using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static bool IsWebAddress(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static string TooLarge(long maxBytes) => "larger than " + (maxBytes >= 1 << 20 ? (maxBytes >> 20) + " MB" : maxBytes + " bytes");

    static HttpResult Failed(int code, string error) => new(false, code, null, null, error);

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
