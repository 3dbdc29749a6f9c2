using System.Collections;
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Promo;

/// <summary>
/// The small promotion panel of the level-failed screen: the video of one of our other games with
/// its name. A tap reports it, fires the game's tracking request and opens its store page. The
/// games take turns, one change at most every "PromoChangeTimer" seconds.
/// </summary>
public sealed class CrossPromo : Component, IUIPointerHandler
{
    public const string ChangeTimerParameter = "PromoChangeTimer";
    static readonly TimeSpan TrackingTimeout = TimeSpan.FromSeconds(10);

    internal VideoImage? _rawImage;
    internal VideoPlayer? _videoPlayer;
    internal UILabel? _gameName;
    internal UICanvas? _canvas;
    internal Dictionary<string, WebAppAdInfo>? _allPromoApps;
    internal WebAppAdInfo? _promotedApp;
    internal int _promoChangeTimer = 30;
    internal long _previousTime;
    /// <summary>The game shown, shared by every panel; −1 at each program start.</summary>
    internal static int _promotedAppIndex = -1;

    Routine? _playing;

    static CrossPromo() => Engine.Resetting += () => _promotedAppIndex = -1;

    public bool IsShown => _canvas != null && _canvas.Enabled;
    public bool IsInteractable => IsActiveAndEnabled && IsShown;

    protected override void Awake()
    {
        var text = ServiceProvider.RemoteConfig?.GetParameter(ChangeTimerParameter);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) _promoChangeTimer = seconds;
        else Log.Warning("CrossPromo: \"" + ChangeTimerParameter + "\" is not a whole number (" + (text ?? "none") + "); changing games every " + _promoChangeTimer + " s", this);
    }

    /// <summary>Shows the panel when the promotion download has completed; otherwise keeps it hidden.</summary>
    public void Show()
    {
        var downloader = CrossPromoDownloader.HasInstance ? CrossPromoDownloader.Instance : null;
        // No game whose video arrived: nothing to show.
        if (downloader == null || !downloader.DownloadCompleted || downloader.LocalConfig.Count == 0)
        {
            if (_canvas != null) _canvas.Enabled = false;
            return;
        }
        if (_canvas != null) _canvas.Enabled = true;
        _allPromoApps = downloader.LocalConfig;
        long now = Clocks.UtcNow.Ticks;
        if (TimeSpan.FromTicks(now - _previousTime).TotalSeconds > _promoChangeTimer)
        {
            _promotedAppIndex++;
            if (_promotedAppIndex >= _allPromoApps.Count) _promotedAppIndex = 0;
            SetCurrentApp(downloader);
            _previousTime = Clocks.UtcNow.Ticks;
        }
        else SetCurrentApp(downloader);
        // An empty panel is worse than none: nothing is shown until a game has been set.
        if (_promotedApp == null && _canvas != null) _canvas.Enabled = false;
    }

    public void Hide()
    {
        if (_canvas != null) _canvas.Enabled = false;
    }

    void SetCurrentApp(CrossPromoDownloader downloader)
    {
        WebAppAdInfo app;
        string path;
        try
        {
            app = EntryAt(_allPromoApps!, _promotedAppIndex);
            // The stored records come from outside; a name that could leave the data folder is refused.
            if (!CrossPromoDownloader.IsSafeId(app.Id)) throw new InvalidDataException("unsafe promotion id");
            path = downloader.VideoPath(app.Id);
        }
        catch (Exception ex)
        {
            Log.Error("Error at SetCurrentApp", this);
            Log.Info("CrossPromo: " + ex.Message, this);
            return;
        }
        _promotedApp = app;
        if (_videoPlayer != null)
        {
            _videoPlayer.StillTitle = app.Name;
            _videoPlayer.Url = path;
        }
        if (_gameName != null) _gameName.Text = app.Name;
        try
        {
            if (_playing != null) StopRoutine(_playing);
            _playing = StartRoutine(PlayVideo());
        }
        catch (Exception ex)
        {
            Log.Error("PlayVideo error", this);
            Log.Info("CrossPromo: " + ex.Message, this);
            if (_canvas != null) _canvas.Enabled = false;
        }
    }

    static WebAppAdInfo EntryAt(Dictionary<string, WebAppAdInfo> apps, int index)
    {
        if (index < 0 || index >= apps.Count) throw new ArgumentOutOfRangeException(nameof(index), "no promoted game at " + index);
        int i = 0;
        foreach (var pair in apps)
            if (i++ == index) return pair.Value;
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    IEnumerator PlayVideo()
    {
        var player = _videoPlayer;
        if (player == null) yield break;
        player.Prepare();
        // No time limit: a file that never prepares keeps the picture as it was.
        while (!player.IsPrepared) yield return null;
        if (_rawImage != null) _rawImage.Texture = player.Texture;
        player.Play();
    }

    public void OnPointerDown(in UIPointer p) { }
    public void OnPointerUp(in UIPointer p, bool inside) { }
    public void OnPointerClick(in UIPointer p) => OnImageClick();

    public void OnImageClick()
    {
        var app = _promotedApp;
        if (app == null) { Log.Warning("CrossPromo: tap before any game was set", this); return; }
        ServiceProvider.Analytics?.SendEvent("Cross_Promotion_tap", "Game_name", app.Name);
        var tracking = TrackingUrl(app.AndroidTenjinURL);
        if (tracking != null) StartRoutine(Track(tracking));
        else if (app.AndroidTenjinURL.Length > 0) Log.Warning("CrossPromo: the tracking link of " + app.Name + " is not a web address; not requested", this);
        if (!Application.OpenUrl(app.AndroidURL)) Log.Warning("CrossPromo: the store link of " + app.Name + " was not opened", this);
    }

    /// <summary>The tracking link with "redirect=false" added to its query, or null when it is no web address.</summary>
    public static string? TrackingUrl(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        int hash = link.IndexOf('#');
        string body = hash >= 0 ? link[..hash] : link, fragment = hash >= 0 ? link[hash..] : "";
        string sep = body.Contains('?') ? (body.EndsWith('?') || body.EndsWith('&') ? "" : "&") : "?";
        return body + sep + "redirect=false" + fragment;
    }

    static IEnumerator Track(string url)
    {
        var request = Http.GetTextAsync(url, TrackingTimeout);
        while (!request.IsCompleted) yield return null;
        // The answer is not used; only a failure is worth a line.
        if (request.Status == TaskStatus.RanToCompletion && !request.Result.Success)
            Log.Info("CrossPromo: tracking request failed: " + (request.Result.Error ?? request.Result.StatusCode.ToString(CultureInfo.InvariantCulture)));
    }
}
