/*
 * Carries a weather's sunlight settings; WeatherPresets.Create makes the light's rotation from
 * Pitch and Yaw, and replaces a Color that is not valid hex with #FFF6E5.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class SunData
{
    [JsonPropertyName("color")] public string Color { get; set; } = "#FFF6E5";
    [JsonPropertyName("intensity")] public float Intensity { get; set; } = 1f;
    /// <summary>Degrees the sunlight points down from the horizon.</summary>
    [JsonPropertyName("pitch")] public float Pitch { get; set; } = 50f;
    [JsonPropertyName("yaw")] public float Yaw { get; set; } = 150f;
}
