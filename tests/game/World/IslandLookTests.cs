/*
 * Checks that islands and weathers can be told apart, first in their data and then in a live
 * scene. The data tests compare island looks and weather presets with each other and tint every
 * weather with every island. The live test wires a WeatherController to a water surface, picks
 * another island and compares the sea and the global lighting with the same Tint results.
 */
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.World;

/// <summary>What tells islands and weathers apart: colours, landmarks, light, fog and sky.</summary>
public sealed class IslandLookTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, so a stored island choice cannot reach another test.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "floeshot-islandlook-" + Guid.NewGuid().ToString("N"));

    public IslandLookTests()
    {
        TestEngine.Start();
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(_data);
        // Set before storage starts, so that storage works in the test's folder.
        Application.PersistentDataPath = _data;
        StorageModule.Initialize();
    }

    public void Dispose()
    {
        TestEngine.Stop();
        // A file still in use may keep the folder from being deleted; that must not fail a test
        // whose checks have passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_island_has_a_landmark_and_colours_of_its_own()
    {
        var looks = IslandModels.Looks;
        Assert.Equal(looks.Length, looks.Select(l => l.Landmark).Distinct().Count());
        // Compared as a pair: two islands may share a sea or a floe colour, but not both.
        Assert.Equal(looks.Length, looks.Select(l => (l.Palette.SeaLight, l.Palette.Floe)).Distinct().Count());
        // the first island shows the weather as it is; every later one leans its sea towards its own
        Assert.Equal(0f, looks[0].Palette.SeaMix);
        Assert.All(looks.Skip(1), l => Assert.True(l.Palette.SeaMix >= 0.3f, l.Name));
    }

    [Fact]
    public void The_shipped_weathers_differ_in_light_fog_sea_and_sky_and_every_island_keeps_fog_and_horizon_as_one()
    {
        var presets = WeatherPresets.Load();
        var looks = presets.Select(p => WeatherPresets.Create(p).GetComponent<WeatherPreset>()!.GetLighting!).ToList();
        // Starting b after a visits each pair once and never compares a weather with itself.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
            {
                var x = looks[a]; var y = looks[b];
                string pair = presets[a].Name + " / " + presets[b].Name;
                Assert.True(x.SunColor != y.SunColor || MathF.Abs(x.SunIntensity - y.SunIntensity) > 0.05f, pair + ": same light");
                Assert.True(MathF.Abs(x.FogEnd - y.FogEnd) > 5f, pair + ": same fog");
                Assert.NotEqual(x.SkyTop, y.SkyTop);
                Assert.NotEqual(x.Water.Deep, y.Water.Deep);
                Assert.True(x.Sky.Clouds != y.Sky.Clouds || x.Sky.CloudScale != y.Sky.CloudScale, pair + ": same clouds");
            }
        // where the fogged sea ends the sky's horizon colour goes on: they must match on every island
        foreach (var weather in looks)
            foreach (var island in IslandModels.Looks)
            {
                // Tint has to move fog and horizon together; changing just one would draw a line
                // where the sea ends. Aurora and skyline peaks come from the island, whatever the
                // weather.
                var seen = island.Palette.Tint(weather);
                Assert.Equal(seen.SkyHorizon, seen.FogColor);
                Assert.Equal(island.Palette.Aurora, seen.Sky.Aurora);
                Assert.Equal(island.Palette.SkylinePeaks, seen.Sky.SkylinePeaks);
            }
    }

    [Fact]
    public void The_live_weather_takes_the_colours_of_the_island_played_and_changes_with_it()
    {
        var waterRoot = new SceneObject("Water");
        var sea = new SceneObject("Sea", waterRoot.Transform).AddComponent<WaterSurface>();
        var w = new SceneObject("Weather").AddComponent<WeatherController>();
        w._water = sea;
        var data = WeatherPresets.Load()[0];
        // The preset is given as a recipe that builds it on demand, and one is built by hand as
        // the current preset before Initialize runs.
        w._presets = new[] { new Template("calm", () => WeatherPresets.Create(data)) };
        w._currentPreset = w._presets[0].Create().GetComponent<WeatherPreset>();
        w.Initialize();
        TestEngine.Frames(1);
        var weatherSea = w.CurrentPreset!.GetWaterMaterial!;
        // the first island shows the weather's own sea
        Assert.Equal(weatherSea.Deep, sea.Material.Deep);
        // Written in full because World alone means the namespace of these tests.
        Assert.Equal(w.CurrentPreset.GetLighting!.SkyTop, Floeshot.Platform.World.World.Lighting.SkyTop);

        // the player picks the fifth island in the collection
        new SceneObject("Icebergs").AddComponent<SelectIcebergsController>().ChangeActiveSkin(4);
        Assert.Equal(4, CameraController.IndexCurrentIsland);
        var island = IslandModels.Looks[4].Palette;
        Assert.Equal(island.Tint(weatherSea).Deep, sea.Material.Deep);
        // Shows that the island really changes this sea; a tint without effect would satisfy the
        // line before.
        Assert.NotEqual(weatherSea.Deep, sea.Material.Deep);
        Assert.Equal(island.Aurora, Floeshot.Platform.World.World.Lighting.Sky.Aurora);
        Assert.Equal(island.Tint(w.CurrentPreset.GetLighting!).SkyTop, Floeshot.Platform.World.World.Lighting.SkyTop);
    }
}
