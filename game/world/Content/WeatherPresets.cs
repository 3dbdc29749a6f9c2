/*
 * Reads the weather presets and builds the objects that carry them. Load fetches the text, has
 * Parse deserialise it through WeatherFile, and serves a default entry when nothing usable comes
 * back. Create takes one entry and makes a WeatherPreset object with a sun, a water material, the
 * lighting values and, if asked, snowfall. Bad colours and volumes are logged and replaced on the
 * way, through C and Volume, so one wrong value does not cost the whole preset.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

sealed class WeatherFile
{
    [JsonPropertyName("presets")] public List<WeatherData> Presets { get; set; } = new();
}

/// <summary>The weather presets of content/world/weather.json and the preset objects made from them.</summary>
public static class WeatherPresets
{
    // the content files may carry comments and trailing commas
    static readonly JsonSerializerOptions ContentJson = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public const string ContentPath = "world/weather.json";

    /// <summary>
    /// The list returned has at least one entry: no text, broken JSON and an empty preset list all
    /// end in the default one.
    /// </summary>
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

    /// <summary>
    /// Broken JSON is logged and gives null; a JSON null gives null without a message here, and
    /// Load reports both.
    /// </summary>
    public static List<WeatherData>? Parse(string json, string source = "weather")
    {
        try
        {
            var file = JsonSerializer.Deserialize<WeatherFile>(json, ContentJson);
            return file?.Presets;
        }
        catch (JsonException ex)
        {
            Log.Error($"WeatherPresets: '{source}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// A value outside 0 to 1 is replaced, not clamped: 1.5 gives the fallback and not 1. NaN and
    /// infinity are refused as well.
    /// </summary>
    static float Volume(float v, float fallback, string field, string preset)
    {
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Log.Error($"WeatherPresets: preset '{preset}' has a bad {field} {v}; using {fallback}.");
        return fallback;
    }

    /// <summary>
    /// The fallbacks passed in repeat the defaults of the data classes, so change a default in both
    /// places. They are parsed as hex too and must be valid.
    /// </summary>
    static Color C(string hex, string fallback, string preset)
    {
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Error($"WeatherPresets: preset '{preset}' has a bad colour '{hex}'; using {fallback}.");
        return Color.Hex(fallback);
    }

    static SkyLook SkyOf(SkyData s, string preset) => new()
    {
        Clouds = Math.Clamp(s.Clouds, 0, 64),
        CloudColor = C(s.CloudColor, "#FFFFFF", preset),
        CloudShade = C(s.CloudShade, "#D8E8F6", preset),
        CloudOpacity = Math.Clamp(s.CloudOpacity, 0f, 1f),
        CloudScale = Math.Clamp(s.CloudScale, 0.1f, 4f),
        CloudDrift = s.CloudDrift,
        Seed = s.Seed,
        SunSize = Math.Clamp(s.SunSize, 0f, 10f),
        SunColor = C(s.SunColor, "#FFF3D1", preset),
        SunYaw = s.SunYaw,
        SunElevation = s.SunElevation,
        SkylineHaze = Math.Clamp(s.SkylineHaze, 0f, 1f),
    };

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
        // The rotation must be set before the lighting is filled below, since the sun's direction
        // is read back from the light there.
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
        // Takes direction, colour and intensity from the finished SunLight, so light and lighting
        // agree. The water goes in as a clone, while the preset keeps the first instance as its
        // own material.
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
            Sky = SkyOf(d.Sky ?? new SkyData(), d.Name),
        };

        if (d.Snow)
        {
            var snow = new SceneObject("Snowfall", obj.Transform);
            var ps = snow.AddComponent<ParticleSystem>();
            ps.Settings = ParticlePresets.Snow(new Vector3(24f, 2f, 24f));
            ps.PlayOnEnable = true;
            // Keeps the snowfall 3 up and 9 ahead of the main camera, with no sideways shift.
            snow.AddComponent<FollowMainCamera>().Offset = new Vector3(0f, 3f, 9f);
            // PlayOnEnable is set only after the component is on the object, so Play is called
            // too, to start the flakes now.
            ps.Play();
        }
        return obj;
    }
}
