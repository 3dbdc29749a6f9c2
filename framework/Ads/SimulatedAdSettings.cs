using Floeshot.Platform;

namespace Harbex;

/// <summary>Settings of the local ad network stand-in: the "adSimulation" block of the settings.</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>Setting names inside the "adSimulation" block.</summary>
    public const string LoadSecondsKey = "adSimulation.loadSeconds", FailureRateKey = "adSimulation.failureRate",
        VideoSecondsKey = "adSimulation.videoSeconds", PlayFailureRateKey = "adSimulation.playFailureRate",
        AutoCloseSecondsKey = "adSimulation.autoCloseSeconds", RewardAfterCloseKey = "adSimulation.rewardAfterClose";

    /// <summary>Seconds a load takes before it reports loaded or failed.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Share of loads that fail (0..1): 1 never fills a request, 0 fills every one.</summary>
    public float FailureRate { get; set; } = 0.15f;
    /// <summary>Length of the "video" in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Share of shows of a loaded video that fail to play (0..1).</summary>
    public float PlayFailureRate { get; set; }
    /// <summary>Seconds after the end before the panel closes by itself (negative: wait for a tap).</summary>
    public float AutoCloseSeconds { get; set; } = 1.0f;
    /// <summary>The reward is reported after the close, as some networks do, instead of before it.</summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>The settings' "adSimulation" block; a value out of range is brought into it with one warning.</summary>
    public static SimulatedAdSettings FromSettings()
    {
        var d = new SimulatedAdSettings();
        return new SimulatedAdSettings
        {
            LoadSeconds = Read(LoadSecondsKey, d.LoadSeconds, 0f, 120f),
            FailureRate = Read(FailureRateKey, d.FailureRate, 0f, 1f),
            VideoSeconds = Read(VideoSecondsKey, d.VideoSeconds, 0.5f, 120f),
            PlayFailureRate = Read(PlayFailureRateKey, d.PlayFailureRate, 0f, 1f),
            AutoCloseSeconds = Read(AutoCloseSecondsKey, d.AutoCloseSeconds, -1f, 60f),
            RewardAfterClose = HarbexSettings.GetBool(RewardAfterCloseKey, d.RewardAfterClose),
        };
    }

    static float Read(string key, float fallback, float min, float max)
    {
        // A value that is no number at all is reported by the settings themselves.
        float v = HarbexSettings.GetFloat(key, fallback);
        if (v >= min && v <= max) return v;
        float used = float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        Log.Warning($"SimulatedAdNetwork: setting \"{key}\" = {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; {used.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
        return used;
    }
}
