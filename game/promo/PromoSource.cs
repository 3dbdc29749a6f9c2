using Floeshot.Platform;

namespace Floeshot.Game.Promo;

/// <summary>
/// Where the promotion catalogue and its videos come from: a web address, or a catalogue on this
/// machine (a <c>file:</c> address, a path, or a folder holding <see cref="CatalogueFileName"/>;
/// a relative path is taken inside the content folder). Everything read is capped in size.
/// </summary>
public sealed class PromoSource
{
    public const string CatalogueFileName = "catalogue.txt";
    /// <summary>The most a catalogue may hold; it lists a handful of games.</summary>
    public const long MaxCatalogueBytes = 1L << 20;
    /// <summary>The most one promotion video may hold.</summary>
    public const long MaxVideoBytes = 64L << 20;

    PromoSource(string address, string? folder) { Address = address; Folder = folder; }

    /// <summary>A catalogue from the web: its videos must come from the web too.</summary>
    public static readonly PromoSource AnyWebCatalogue = new("", null);

    /// <summary>The catalogue's web address, or the full path of its file.</summary>
    public string Address { get; }
    /// <summary>The folder of a catalogue on this machine (its videos must lie inside it); none for the web.</summary>
    public string? Folder { get; }
    public bool IsWeb => Folder == null;

    /// <summary>The catalogue named by the remote parameter, or none (with the reason) for an address we do not read.</summary>
    public static PromoSource? Resolve(string? text, out string? problem)
    {
        problem = null;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) { problem = "no catalogue address"; return null; }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && !Path.IsPathRooted(text))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return new PromoSource(text, null);
            if (!uri.IsFile) { problem = "the catalogue address is neither a web address nor a file"; return null; }
            text = uri.LocalPath;
        }
        string path;
        try { path = Path.GetFullPath(Path.IsPathRooted(text) ? text : Path.Combine(Resources.ContentRoot, text)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { problem = "the catalogue path is not a path"; return null; }
        if (Directory.Exists(path)) return new PromoSource(Path.Combine(path, CatalogueFileName), path);
        return new PromoSource(path, Path.GetDirectoryName(path) ?? path);
    }

    /// <summary>
    /// Where a listed video comes from: web catalogues name web videos; a catalogue on this
    /// machine may also name files by paths relative to its folder, which must stay inside it.
    /// </summary>
    public string? ResolveVideo(string? videoUrl, out string? problem)
    {
        problem = null;
        videoUrl = videoUrl?.Trim();
        if (string.IsNullOrEmpty(videoUrl)) { problem = "no video address"; return null; }
        if (IsWebAddress(videoUrl)) return videoUrl;
        if (IsWeb) { problem = "a web catalogue's videos must be web addresses"; return null; }
        string path;
        try
        {
            if (Uri.TryCreate(videoUrl, UriKind.Absolute, out var uri) && uri.IsFile) videoUrl = uri.LocalPath;
            else if (Uri.TryCreate(videoUrl, UriKind.Absolute, out uri) && !Path.IsPathRooted(videoUrl)) { problem = "not a web address or a file"; return null; }
            path = Path.GetFullPath(Path.Combine(Folder!, videoUrl));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { problem = "not a path"; return null; }
        var inside = Path.TrimEndingDirectorySeparator(Folder!) + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal)) { problem = "a video outside the catalogue's folder"; return null; }
        return path;
    }

    /// <summary>The catalogue's text (success false with the reason on failure). Never throws.</summary>
    public Task<HttpResult> ReadCatalogueAsync(TimeSpan timeout)
    {
        if (IsWeb) return Http.GetTextAsync(Address, timeout, MaxCatalogueBytes);
        var path = Address;
        return Local(timeout, _ =>
        {
            var text = BoundedFile.ReadText(path, MaxCatalogueBytes, out var problem);
            return Task.FromResult(text == null ? Failed(problem ?? "unreadable") : new HttpResult(true, 200, text, null, null));
        });
    }

    /// <summary>Writes a video (a resolved source) into <paramref name="path"/>, streamed and capped; nothing is left there on failure.</summary>
    public static Task<HttpResult> DownloadVideoAsync(string source, string path, TimeSpan timeout)
    {
        if (IsWebAddress(source)) return Http.DownloadToFileAsync(source, path, timeout, MaxVideoBytes);
        return Local(timeout, async token =>
        {
            await using var f = OpenRegular(source);
            if (f.Length > MaxVideoBytes) return Failed("larger than 64 MB");
            var error = await Http.CopyCapped(f, path, MaxVideoBytes, token).ConfigureAwait(false);
            return error == null ? new HttpResult(true, 200, null, null, null) : Failed(error);
        });
    }

    // Files on this machine are read on a worker with the same time limit as the web, so a slow
    // or blocking file (a pipe, a device) never holds the game up.
    static async Task<HttpResult> Local(TimeSpan timeout, Func<CancellationToken, Task<HttpResult>> read)
    {
        using var cts = new CancellationTokenSource(timeout);
        try { return await Task.Run(() => read(cts.Token), cts.Token).WaitAsync(timeout).ConfigureAwait(false); }
        catch (TimeoutException) { return Failed("timed out"); }
        catch (OperationCanceledException) { return Failed("timed out"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return Failed(ex.Message); }
    }

    static FileStream OpenRegular(string path)
    {
        // A pipe or a device would never end; only a regular file is opened.
        var kind = BoundedFile.KindOf(path);
        if (kind != FileKind.Regular) throw new IOException(Path.GetFileName(path) + ": " + (kind == FileKind.Missing ? "no such file" : BoundedFile.Describe(kind)));
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
    }

    static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    static HttpResult Failed(string error) => new(false, 0, null, null, error);

    /// <summary>The address as it may appear in a log: a web address without its query, or a file name.</summary>
    public string Describe() =>
        IsWeb && Uri.TryCreate(Address, UriKind.Absolute, out var u) ? u.Scheme + "://" + u.Host + u.AbsolutePath : Address;
}
