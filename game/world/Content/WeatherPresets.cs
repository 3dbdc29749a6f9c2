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
    [JsonPropertyName("fog")] public string Fog { get; set; } = "#E6F6FF";
    [JsonPropertyName("fogStart")] public float FogStart { get; set; } = 30f;
    [JsonPropertyName("fogEnd")] public float FogEnd { get; set; } = 140f;
    [JsonPropertyName("water")] public WaterData Water { get; set; } = new();
}

sealed class WeatherFile
{
    [JsonPropertyName("presets")] public List<WeatherData> Presets { get; set; } = new();
}

/// <summary>The weather presets of content/world/weather.json and the preset objects made from them.</summary>
public static class WeatherPresets
{
    public const string ContentPath = "world/weather.json";

    public static List<WeatherData> Load(string relativePath = ContentPath)
    {
        var text = Resources.ReadText(relativePath);
        var list = text != null ? Parse(text, relativePath) : null;
        if (list == null || list.Count == 0)
        {
            Log.Error("WeatherPresets: no presets could be read; the default look and no music serve.");
            return new List<WeatherData> { new() { Name = "default" } };
        }
        return list;
    }

    public static List<WeatherData>? Parse(string json, string source = "weather")
    {
        try
        {
            var file = JsonSerializer.Deserialize<WeatherFile>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return file?.Presets;
        }
        catch (JsonException ex)
        {
            Log.Error($"WeatherPresets: '{source}' cannot be read: {ex.Message}");
            return null;
        }
    }

    static float Volume(float v, float fallback, string field, string preset)
    {
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Log.Error($"WeatherPresets: preset '{preset}' has a bad {field} {v}; using {fallback}.");
        return fallback;
    }

    static Color C(string hex, string fallback, string preset)
    {
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Error($"WeatherPresets: preset '{preset}' has a bad colour '{hex}'; using {fallback}.");
        return Color.Hex(fallback);
    }

    /// <summary>Builds a live preset object: its sun, sea look, sky and sounds (and snowfall when asked).</summary>
    public static SceneObject Create(WeatherData d)
    {
        var obj = new SceneObject("Weather " + d.Name);
        var preset = obj.AddComponent<WeatherPreset>();
        preset._ambientSound = d.Music ?? Array.Empty<string>();
        preset._otherSound = d.Ambience ?? Array.Empty<string>();
        preset._musicVolume = Volume(d.MusicVolume, WeatherPreset.DefaultMusicVolume, "musicVolume", d.Name);
        preset._otherSoundVolume = Volume(d.AmbienceVolume, WeatherPreset.DefaultAmbienceVolume, "ambienceVolume", d.Name);

        var sunObj = new SceneObject("Sun", obj.Transform);
        sunObj.Transform.Rotation = MathX.FromEuler(d.Sun.Pitch, d.Sun.Yaw, 0f);
        var sun = sunObj.AddComponent<SunLight>();
        sun.Color = C(d.Sun.Color, "#FFF6E5", d.Name);
        sun.Intensity = d.Sun.Intensity;
        preset._light = sun;

        var water = new WaterMaterial
        {
            Deep = C(d.Water.Deep, "#0B4F8A", d.Name),
            Light = C(d.Water.Light, "#1E88C8", d.Name),
            Crest = C(d.Water.Crest, "#6FD0F5", d.Name),
            WaveHeight = d.Water.WaveHeight,
            WaveLength = d.Water.WaveLength,
            WaveSpeed = d.Water.WaveSpeed,
            Glint = d.Water.Glint,
        };
        preset._waterMaterial = water;
        preset._lighting = new WorldLighting
        {
            SunDirection = sun.Direction,
            SunColor = sun.Color,
            SunIntensity = sun.Intensity,
            AmbientSky = C(d.AmbientSky, "#B9DDF7", d.Name),
            AmbientGround = C(d.AmbientGround, "#5C8FB8", d.Name),
            SkyTop = C(d.SkyTop, "#7CC8F8", d.Name),
            SkyHorizon = C(d.SkyHorizon, "#E6F6FF", d.Name),
            FogColor = C(d.Fog, "#E6F6FF", d.Name),
            FogStart = d.FogStart,
            FogEnd = d.FogEnd,
            Water = water.Clone(),
        };

        if (d.Snow)
        {
            var snow = new SceneObject("Snowfall", obj.Transform);
            var ps = snow.AddComponent<ParticleSystem>();
            ps.Settings = ParticlePresets.Snow(new Vector3(24f, 2f, 24f));
            ps.PlayOnEnable = true;
            snow.AddComponent<FollowMainCamera>().Offset = new Vector3(0f, 9f, -8f);
            ps.Play();
        }
        return obj;
    }
}

/// <summary>Keeps an object (the snowfall) over the spot the main camera looks at.</summary>
public sealed class FollowMainCamera : Component
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        var flat = t.Forward; flat.Y = 0f;
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        Transform.Position = t.Position + new Vector3(0f, Offset.Y, 0f) + flat * -Offset.Z + t.Right * Offset.X;
    }
}
