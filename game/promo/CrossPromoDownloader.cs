/*
 * Keeps the promotion videos on disk and their stored records in step with a catalogue chosen by
 * remote configuration. Init waits for the fetch, Initialize reads the switch, DownloadConfig gets
 * the text, PrepareFiles splits and reconciles it, and DownloadVideo fetches what is lacking. The
 * steps hand their results on through fields, so each relies on the one before it. Changes to
 * LocalConfig stay in memory until DownloadVideo ends, so a run that stops earlier leaves the
 * stored records as they were.
 */
using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Promo;

/// <summary>
/// Downloads the promotion catalogue after remote configuration has been fetched (from the web or
/// from a catalogue on this machine, <see cref="PromoSource"/>), keeps the records of the promoted
/// games in the store and one video per game in the data folder.
/// </summary>
public sealed class CrossPromoDownloader : SceneSingleton<CrossPromoDownloader>
{
    public const char PatternSeparator = '@';
    public static readonly TimeSpan CatalogueTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Each video gets this limit for itself and they are fetched one after another, so three
    /// videos can take up to 180 seconds.
    /// </summary>
    public static readonly TimeSpan VideoTimeout = TimeSpan.FromSeconds(60);

    readonly Dictionary<string, WebAppAdInfo> _cloudConfig = new(StringComparer.Ordinal);
    readonly List<string> _promotedGames = new();
    readonly List<PromoVideo> _videoDownloadList = new();
    /// <summary>
    /// "default" means that remote configuration gave no list and PrepareFiles must take it from
    /// the catalogue; any other value is the list itself, ids joined by ';'.
    /// </summary>
    string _pattern = "default";
    string? _download;
    PromoSource? _source;
    bool _subscribed;

    /// <summary>
    /// During a run this can hold games whose video is still missing; the failed ones are taken out
    /// just before DownloadCompleted is set.
    /// </summary>
    public Dictionary<string, WebAppAdInfo> LocalConfig { get; private set; } = new(StringComparer.Ordinal);
    public bool DownloadCompleted { get; private set; }
    public bool IsEnabled { get; private set; }
    /// <summary>Where videos are written; the data folder unless a test says otherwise.</summary>
    public string? VideoFolder { get; set; }

    string Folder => VideoFolder ?? Application.PersistentDataPath;

    static CrossPromoDownloader() => StorageModule.RegisterValueType<Dictionary<string, WebAppAdInfo>>("promo");

    /// <summary>The video file of a promotion id (ids are checked before any path is made from them).</summary>
    public string VideoPath(string id) => Path.Combine(Folder, id + ".mp4");

    protected override void Init()
    {
        var rc = ServiceProvider.RemoteConfig;
        if (rc == null) { Log.Warning("CrossPromoDownloader: no remote configuration; promotion stays off"); return; }
        // The fetch may have ended before this object existed, so that case starts at once instead
        // of waiting for the event. _subscribed keeps a second Init from adding the handler twice.
        if (rc.FetchCompleted) Initialize();
        else if (!_subscribed) { _subscribed = true; rc.FetchComplete += Initialize; }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && ServiceProvider.RemoteConfig != null) ServiceProvider.RemoteConfig.FetchComplete -= Initialize;
        _subscribed = false;
        base.OnDestroy();
    }

    public void Initialize()
    {
        var rc = ServiceProvider.RemoteConfig;
        IsEnabled = rc?.GetParameter("PromoEnabled") == "1";
        if (!IsEnabled) return;
        _pattern = rc!.GetParameter("PromoPattern") ?? "default";
        StartRoutine(DownloadConfig());
    }

    IEnumerator DownloadConfig()
    {
        var address = ServiceProvider.RemoteConfig?.GetParameter("ConfigPromoURL") ?? "";
        var source = PromoSource.Resolve(address, out var problem);
        HttpResult? result = null;
        if (source != null)
        {
            var request = source.ReadCatalogueAsync(CatalogueTimeout);
            while (!request.IsCompleted) yield return null;
            result = request.Result;
            problem = result.Success ? null : result.Error;
        }
        // A failed request is no catalogue, whatever body came with it.
        if (result == null || !result.Success || string.IsNullOrEmpty(result.Text))
        {
            Log.Error("CrossPromoDownloader->DownloadConfig: www is null or empty");
            Log.Info("CrossPromoDownloader: catalogue " + (source?.Describe() ?? "(none)") + ": " + (problem ?? "empty"));
            yield break;
        }
        // Kept for DownloadVideo, because the origin of the catalogue decides which video
        // addresses are accepted.
        _source = source;
        _download = result.Text;
        PrepareFiles();
    }

    /// <summary>Splits the catalogue, reconciles it with the stored records and queues the videos.</summary>
    public void PrepareFiles()
    {
        var text = _download ?? "";
        // With "a;b@{...}" the mark is at 3, so the ids are "a;b" and the JSON starts at 4. The
        // front part is cut off even when remote configuration supplied the list, since the JSON
        // reader could not take it.
        int at = text.IndexOf(PatternSeparator);
        if (_pattern == "default")
        {
            if (at < 0) Log.Error("GetPatternFromServer Error");
            else _pattern = text[..at];
        }
        try { _promotedGames.AddRange(_pattern.Split(';')); }
        catch (Exception) { Log.Error("ParseInterPattern Error"); }
        try { _download = at < 0 ? text : text[(at + 1)..]; }
        catch (Exception) { Log.Error("FixJson Error"); }

        if (!SerializeAppsInfo()) return;
        LocalConfigCorrection();
    }

    bool SerializeAppsInfo()
    {
        // An exception in here rejects the whole catalogue, be it bad JSON, a repeated id or an
        // obsolete file that cannot be deleted. An id refused by IsSafeId loses only its own
        // entry.
        try
        {
            foreach (var info in JsonHelper.FromJson<WebAppAdInfo>(_download ?? ""))
            {
                Normalize(info);
                if (!IsSafeId(info.Id))
                {
                    Log.Error("CrossPromoDownloader: refused promotion id '" + Printable(info.Id) + "' (letters, digits, '-', '_' and '.' only)");
                    continue;
                }
                _cloudConfig.Add(info.Id, info); // a duplicate id throws
            }
            // Runs only after the whole catalogue has been read, because RemoveObsolete deletes
            // files and must not act on a broken one.
            LocalConfig = LoadLocalConfig();
            RemoveObsolete();
            return true;
        }
        catch (Exception)
        {
            Log.Error("SerializeAppsInfo Error");
            return false;
        }
    }

    static Dictionary<string, WebAppAdInfo> LoadLocalConfig()
    {
        var stored = Stored.Get<Dictionary<string, WebAppAdInfo>?>(GlobalConstants.CrossPromoConfig, null);
        var map = new Dictionary<string, WebAppAdInfo>(StringComparer.Ordinal);
        if (stored == null) return map;
        foreach (var (id, info) in stored)
        {
            // The save file is outside input too: an id that could leave the folder is dropped.
            if (!IsSafeId(id) || info == null) { Log.Error("CrossPromoDownloader: dropped stored promotion id '" + Printable(id) + "'"); continue; }
            Normalize(info);
            map[id] = info;
        }
        return map;
    }

    void RemoveObsolete()
    {
        if (LocalConfig.Count == 0) return;
        // The keys are copied because the loop removes entries. Files go before the record, so if
        // a delete throws, the id is still known and a later run can try again.
        foreach (var id in LocalConfig.Keys.ToArray())
        {
            if (_promotedGames.Contains(id)) continue;
            var path = VideoPath(id);
            if (File.Exists(path)) File.Delete(path);
            // and what a run that ended mid-download left of it
            if (File.Exists(path + ".part")) File.Delete(path + ".part");
            LocalConfig.Remove(id);
        }
    }

    void LocalConfigCorrection()
    {
        // One promoted id without a catalogue record ends the run: with "a;b" and only "a" listed,
        // "a" may be queued, but no download starts and nothing is saved.
        try
        {
            foreach (var id in _promotedGames)
            {
                if (!_cloudConfig.TryGetValue(id, out var cloud))
                    throw new KeyNotFoundException($"The given key '{Printable(id)}' was not present in the dictionary.");
                if (LocalConfig.TryGetValue(id, out var local))
                {
                    // Stored version 2 against 3 in the catalogue replaces the record and fetches
                    // the video again. If the stored version is equal or newer, its record stays
                    // and the video is fetched only when the file is gone.
                    if (local.Version < cloud.Version) { LocalConfig[id] = cloud; Queue(cloud); }
                    else if (!File.Exists(VideoPath(id))) Queue(cloud);
                }
                else
                {
                    LocalConfig[cloud.Id] = cloud;
                    Queue(cloud);
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("LocalConfigCorrection Exception: " + ex.Message);
            return;
        }
        StartRoutine(DownloadVideo());
    }

    /// <summary>
    /// An id listed twice, as in "a;a", can arrive twice while its file is missing; the check keeps
    /// it to one download.
    /// </summary>
    void Queue(WebAppAdInfo cloud)
    {
        foreach (var v in _videoDownloadList) if (v.Id == cloud.Id) return;
        _videoDownloadList.Add(new PromoVideo(cloud.Id, cloud.VideoURL));
    }

    IEnumerator DownloadVideo()
    {
        var failed = new List<string>();
        // This loop spans many frames, and changing a list during foreach throws, so Queue must
        // not add to it until the loop ends.
        foreach (var video in _videoDownloadList)
        {
            var path = VideoPath(video.Id);
            var from = (_source ?? PromoSource.AnyWebCatalogue).ResolveVideo(video.VideoURL, out var refused);
            if (from == null)
            {
                Log.Warning($"CrossPromoDownloader: video of '{video.Id}' refused ({refused})");
                failed.Add(video.Id);
                continue;
            }
            // Streamed into a part file beside the video and renamed when whole: the file's
            // presence means "video ready", and a video never sits in memory.
            var part = path + ".part";
            Task<HttpResult> request;
            // C# allows no yield return in a try that has a catch, so only the start is guarded
            // and the wait comes after. A folder that cannot be made becomes a finished, failed
            // result and is handled like a failed download.
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                request = PromoSource.DownloadVideoAsync(from, part, VideoTimeout);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                request = Task.FromResult(new HttpResult(false, 0, null, null, ex.Message));
            }
            while (!request.IsCompleted) yield return null;
            var result = request.Result;
            if (!result.Success || !MoveIntoPlace(part, path))
            {
                Log.Warning($"CrossPromoDownloader: video of '{video.Id}' could not be downloaded ({result.Error ?? "not written"})");
                failed.Add(video.Id);
            }
        }
        _videoDownloadList.Clear();
        // Records are stored only for games whose video is on the device; a failed video leaves
        // out its own game, and the others are promoted.
        foreach (var id in failed) LocalConfig.Remove(id);
        // A failed id, now absent, looks new to the next run, which queues its video again if it
        // is still promoted.
        Stored.Set(GlobalConstants.CrossPromoConfig, new Dictionary<string, WebAppAdInfo>(LocalConfig, StringComparer.Ordinal));
        // Also reached with an empty queue or when every video failed: the run is over, but
        // LocalConfig may be empty.
        DownloadCompleted = true;
    }

    static bool MoveIntoPlace(string part, string path)
    {
        try
        {
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CrossPromoDownloader: cannot write '{path}': {ex.Message}");
            try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Promotion ids become file names: only letters, digits, '-', '_' and '.', and never "." or "..".</summary>
    public static bool IsSafeId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64 || id == "." || id == "..") return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.')) return false;
        return true;
    }

    /// <summary>
    /// A JSON null overwrites the "" defaults of the record, so this must run before the id is
    /// checked or a field is used.
    /// </summary>
    static void Normalize(WebAppAdInfo i)
    {
        i.Id ??= ""; i.Name ??= ""; i.VideoURL ??= ""; i.AndroidURL ??= ""; i.AppleURL ??= "";
        i.AndroidTenjinURL ??= ""; i.AppleTenjinURL ??= "";
    }

    static string Printable(string? s)
    {
        if (s == null) return "";
        var chars = (s.Length > 80 ? s[..80] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
