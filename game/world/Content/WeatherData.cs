/*
 * Describes one weather as the JSON gives it; WeatherPresets.Load returns these and Create turns
 * one into a scene object. The defaults make up a whole look, so a preset needs only the keys it
 * changes, and Load relies on this when it serves an entry with nothing but a name.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class WeatherData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "weather";
    [JsonPropertyName("music")] public string[] Music { get; set; } = Array.Empty<string>();
    [JsonPropertyName("ambience")] public string[] Ambience { get; set; } = Array.Empty<string>();
    /// <summary>Play volume of the music tracks (the bed files are mastered for it).</summary>
    [JsonPropertyName("musicVolume")] public float MusicVolume { get; set; } = WeatherPreset.DefaultMusicVolume;
    /// <summary>Play volume of the ambience loop, in the FX group.</summary>
    [JsonPropertyName("ambienceVolume")] public float AmbienceVolume { get; set; } = WeatherPreset.DefaultAmbienceVolume;
    [JsonPropertyName("snow")] public bool Snow { get; set; }
    [JsonPropertyName("sun")] public SunData Sun { get; set; } = new();
    [JsonPropertyName("ambientSky")] public string AmbientSky { get; set; } = "#B9DDF7";
    [JsonPropertyName("ambientGround")] public string AmbientGround { get; set; } = "#5C8FB8";
    [JsonPropertyName("skyTop")] public string SkyTop { get; set; } = "#7CC8F8";
    [JsonPropertyName("skyHorizon")] public string SkyHorizon { get; set; } = "#E6F6FF";
    /// <summary>
    /// Has the same default as SkyHorizon but is a separate key, so a preset that changes one must
    /// set the other to keep them matched.
    /// </summary>
    [JsonPropertyName("fog")] public string Fog { get; set; } = "#E6F6FF";
    [JsonPropertyName("fogStart")] public float FogStart { get; set; } = 30f;
    [JsonPropertyName("fogEnd")] public float FogEnd { get; set; } = 140f;
    [JsonPropertyName("water")] public WaterData Water { get; set; } = new();
    /// <summary>
    /// An explicit null in the JSON overwrites this default; Create then uses a new SkyData.
    /// </summary>
    [JsonPropertyName("sky")] public SkyData Sky { get; set; } = new();
}
