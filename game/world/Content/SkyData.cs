using System.Text.Json.Serialization;

namespace Floeshot.Game.World;

/// <summary>A weather's sky in the weather file: its clouds and, for a low sun, its disc.</summary>
public sealed class SkyData
{
    [JsonPropertyName("clouds")] public int Clouds { get; set; } = 24;
    [JsonPropertyName("cloudColor")] public string CloudColor { get; set; } = "#FFFFFF";
    [JsonPropertyName("cloudShade")] public string CloudShade { get; set; } = "#D8E8F6";
    [JsonPropertyName("cloudOpacity")] public float CloudOpacity { get; set; } = 0.92f;
    [JsonPropertyName("cloudScale")] public float CloudScale { get; set; } = 1f;
    [JsonPropertyName("cloudDrift")] public float CloudDrift { get; set; } = 0.25f;
    [JsonPropertyName("seed")] public int Seed { get; set; } = 7;
    /// <summary>Angular radius of the low sun's disc in degrees; 0 shows none.</summary>
    [JsonPropertyName("sunSize")] public float SunSize { get; set; }
    [JsonPropertyName("sunColor")] public string SunColor { get; set; } = "#FFF3D1";
    [JsonPropertyName("sunYaw")] public float SunYaw { get; set; } = 180f;
    [JsonPropertyName("sunElevation")] public float SunElevation { get; set; } = 4f;
    /// <summary>How much of the far skyline is lost in the horizon's haze (0–1).</summary>
    [JsonPropertyName("skylineHaze")] public float SkylineHaze { get; set; } = 0.5f;
}
