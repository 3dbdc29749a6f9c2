using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// An island's own colours, laid over whatever weather is live: the sea and the sky lean towards
/// them, its floes and snow take its tints, and the far skyline and the sky's aurora are its own.
/// </summary>
public sealed record IslandPalette(
    Color SeaDeep, Color SeaLight, Color SeaCrest, float SeaMix,
    Color Sky, float SkyMix,
    Color Floe, Color Snow, Color SnowShade,
    Color Skyline, bool SkylinePeaks, float SkylineHeight, float Aurora = 0f)
{
    /// <summary>The weather's look as seen on this island.</summary>
    public WorldLighting Tint(WorldLighting weather)
    {
        var l = weather.Clone();
        l.Water = Tint(weather.Water);
        l.SkyTop = Color.Lerp(weather.SkyTop, Sky, SkyMix);
        l.SkyHorizon = Color.Lerp(weather.SkyHorizon, Color.Lerp(Sky, Color.White, 0.7f), SkyMix * 0.6f);
        l.FogColor = Color.Lerp(weather.FogColor, Color.Lerp(Sky, Color.White, 0.7f), SkyMix * 0.6f);
        l.AmbientSky = Color.Lerp(weather.AmbientSky, Color.Lerp(Sky, Color.White, 0.5f), SkyMix * 0.5f);
        var sky = weather.Sky.Clone();
        sky.Skyline = Skyline;
        sky.SkylinePeaks = SkylinePeaks;
        sky.SkylineHeight = SkylineHeight;
        sky.Aurora = Aurora;
        l.Sky = sky;
        return l;
    }

    /// <summary>The weather's sea as seen on this island.</summary>
    public WaterMaterial Tint(WaterMaterial weather)
    {
        var w = weather.Clone();
        w.Deep = Color.Lerp(weather.Deep, SeaDeep, SeaMix);
        w.Light = Color.Lerp(weather.Light, SeaLight, SeaMix);
        w.Crest = Color.Lerp(weather.Crest, SeaCrest, SeaMix * 0.7f);
        return w;
    }
}
