namespace Floeshot.Platform;

/// <summary>HTTP(S) GET of text or bytes with a time limit. Completes on a worker thread.</summary>
public static class Http
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static Task<HttpResult> GetTextAsync(string url, TimeSpan timeout) => Get(url, timeout, asText: true);
    public static Task<HttpResult> GetBytesAsync(string url, TimeSpan timeout) => Get(url, timeout, asText: false);

    static async Task<HttpResult> Get(string url, TimeSpan timeout, bool asText)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult(false, 0, null, null, "not an http(s) address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode) return new HttpResult(false, code, null, null, "HTTP " + code);
            if (asText)
                return new HttpResult(true, code, await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false), null, null);
            return new HttpResult(true, code, null, await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false), null);
        }
        catch (OperationCanceledException) { return new HttpResult(false, 0, null, null, "timed out"); }
        catch (Exception ex) { return new HttpResult(false, 0, null, null, ex.Message); }
    }
}
