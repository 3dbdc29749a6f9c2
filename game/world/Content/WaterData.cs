/*
 * Carries a weather's sea settings, which WeatherPresets.Create copies into a WaterMaterial. The
 * three colours are hex text, and one that cannot be parsed gives way to the default shown here;
 * the numbers pass through as given.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class WaterData
{
    [JsonPropertyName("deep")] public string Deep { get; set; } = "#0B4F8A";
    [JsonPropertyName("light")] public string Light { get; set; } = "#1E88C8";
    [JsonPropertyName("crest")] public string Crest { get; set; } = "#6FD0F5";
    [JsonPropertyName("waveHeight")] public float WaveHeight { get; set; } = 0.2f;
    [JsonPropertyName("waveLength")] public float WaveLength { get; set; } = 7f;
    [JsonPropertyName("waveSpeed")] public float WaveSpeed { get; set; } = 1f;
    [JsonPropertyName("glint")] public float Glint { get; set; } = 0.55f;
}
