using System.Numerics;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// A stand-in for the ad network SDK: rewarded ads load after a delay, fail at a set rate, and
/// show a full-screen "video" panel with a countdown. Watched to the end, the ad reports the
/// reward and then the close (as real networks do); closed early, only the close. Everything
/// runs on the main thread, in real time (game time stands still while a video is open).
/// </summary>
public static class SimulatedAdNetwork
{
    static readonly List<SimulatedRewardedAd> Loading = new();
    static SimulatedRewardedAd? _showing;
    static bool _hooked;
    static Random _random = new(4711);

    static SimulatedAdSettings? _settings;
    static bool _settingsFromFile;

    /// <summary>
    /// The simulation's timings and rates: the settings' "adSimulation" block, read at first use
    /// in each run, unless a caller (a test, a showcase) sets its own; null reads the block again.
    /// </summary>
    public static SimulatedAdSettings? Settings
    {
        get
        {
            if (_settings == null) { _settings = SimulatedAdSettings.FromSettings(); _settingsFromFile = true; }
            return _settings;
        }
        set { _settings = value; _settingsFromFile = false; }
    }

    /// <summary>The settings in use (never null).</summary>
    static SimulatedAdSettings Current => Settings!;
    public static bool Initialized { get; private set; }
    public static bool IsShowing => _showing != null;
    /// <summary>The ad on screen, if any (tests and the bot read it).</summary>
    public static SimulatedRewardedAd? Showing => _showing;

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Starts the network; the completion reports each adapter's state.</summary>
    public static void Initialize(Action<IReadOnlyList<(string Adapter, bool Ready)>> onComplete)
    {
        Hook();
        Initialized = true;
        onComplete(new[] { ("LocalSimulated", true), ("MediationA", true), ("MediationB", false) });
    }

    internal static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.AddLateHook(Tick);
        Engine.AddRenderPass(1000, Draw);
        Engine.Resetting += () =>
        {
            Loading.Clear(); _showing = null; Initialized = false;
            // A new run may come with another settings file.
            if (_settingsFromFile) _settings = null;
        };
    }

    internal static void StartLoad(SimulatedRewardedAd ad) { Hook(); ad.LoadEndsAt = Time.RealTime + Current.LoadSeconds; Loading.Add(ad); }
    internal static bool PlayFails() => Current.PlayFailureRate > 0 && _random.NextDouble() < Math.Clamp(Current.PlayFailureRate, 0f, 1f);

    internal static void Cancel(SimulatedRewardedAd ad) { Loading.Remove(ad); if (_showing == ad) _showing = null; }

    internal static void Open(SimulatedRewardedAd ad)
    {
        _showing = ad;
        ad.ShowStartedAt = Time.RealTime;
        Harness.ScreenShown("RewardedVideo");
    }

    static void Tick()
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var ad = Loading[i];
            if (Time.RealTime < ad.LoadEndsAt) continue;
            Loading.RemoveAt(i--);
            bool fail = _random.NextDouble() < Math.Clamp(Current.FailureRate, 0f, 1f);
            ad.FinishLoad(!fail);
        }
        var s = _showing;
        if (s == null) return;
        Input.BlockedByOverlay = true;
        double elapsed = Time.RealTime - s.ShowStartedAt;
        var settings = Current;
        bool watched = elapsed >= settings.VideoSeconds;
        // The finger key is not a click: only the pointer closes the panel.
        if (Input.PointerBegan && !Input.PointerFromKey && CloseButton.Contains(Input.PointerPosition)) Close(s, watched);
        else if (watched && settings.AutoCloseSeconds >= 0 && elapsed >= settings.VideoSeconds + settings.AutoCloseSeconds) Close(s, true);
    }

    /// <summary>Closes the panel as the player's close tap would.</summary>
    public static void Close(SimulatedRewardedAd ad, bool watchedToEnd)
    {
        if (_showing != ad) return;
        _showing = null;
        Input.BlockedByOverlay = false;
        ad.FinishShow(watchedToEnd);
    }

    static readonly RectF CloseButton = new(540 - 84, 24, 60, 60);

    // The countdown's texts, made once per second shown rather than every frame the panel is drawn.
    static readonly string?[] RewardInTexts = new string?[64];

    static string RewardIn(int seconds) =>
        (uint)seconds < (uint)RewardInTexts.Length
            ? RewardInTexts[seconds] ??= $"Reward in {seconds}"
            : $"Reward in {seconds}";

    static void Draw()
    {
        var s = _showing;
        if (s == null) return;
        double elapsed = Time.RealTime - s.ShowStartedAt;
        float videoSeconds = Current.VideoSeconds;
        float t = (float)Math.Clamp(elapsed / Math.Max(0.01f, videoSeconds), 0, 1);
        Draw2D.VerticalGradient(0, 0, 540, 960, Color.Hex("#0D3B66"), Color.Hex("#081E34"));
        // A little animated "commercial": sliding snow stripes and a bouncing golden fish.
        for (int i = 0; i < 7; i++)
        {
            float y = (float)((i * 150 + elapsed * 90) % 1050) - 90;
            Draw2D.RoundedRect(-40 + i * 30, y, 620, 36, 18, new Color(1, 1, 1, 0.05f));
        }
        float bob = MathF.Sin((float)elapsed * 4f) * 18f;
        Draw2D.Circle(270, 400 + bob, 90, Color.Hex("#FFD23F"));
        Draw2D.Circle(270, 400 + bob, 64, Color.Hex("#FF9F1C"));
        Draw2D.TextCentered("Sponsored video", 270, 200, 40, Color.White, 3);
        Draw2D.TextCentered(s.AdUnit.Length > 0 ? "Thanks for watching!" : "", 270, 560, 28, new Color(1, 1, 1, 0.8f), 2);
        int left = (int)MathF.Ceiling(videoSeconds * (1 - t));
        Draw2D.TextCentered(left > 0 ? RewardIn(left) : "Reward earned!", 270, 660, 44, Color.Hex("#FFD23F"), 3);
        Draw2D.RoundedRect(70, 740, 400, 24, 12, new Color(1, 1, 1, 0.2f));
        Draw2D.RoundedRect(70, 740, MathF.Max(24, 400 * t), 24, 12, Color.Hex("#3DDC84"));
        Draw2D.Circle(CloseButton.X + 30, CloseButton.Y + 30, 28, new Color(1, 1, 1, 0.9f));
        Draw2D.TextCentered("X", CloseButton.X + 30, CloseButton.Y + 31, 30, Color.Hex("#0D3B66"));
    }
}
