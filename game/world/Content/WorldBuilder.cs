using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// Builds the world's content into the scene being made: the islands with their finish platforms,
/// finish cameras and chests, the enemy-set templates, the sea and its weather, the fireworks.
/// </summary>
public static class WorldBuilder
{
    /// <summary>Islands stand this far apart along x, so only the current one is in view.</summary>
    public const float IslandSpacing = 160f;

    public static Vector3 IslandPosition(int index) => new(index * IslandSpacing, 0f, 0f);

    public static WorldSetup Build()
    {
        var root = new SceneObject("World");

        // the real camera with its brain; stage and finish cameras blend into each other
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>().FieldOfView = 50f;
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 1.1f;
        brain.Style = BlendStyle.EaseInOut;

        var controller = new SceneObject("CameraController", root.Transform).AddComponent<CameraController>();

        // sea and weather
        var waterRoot = new SceneObject("Water", root.Transform);
        var waterObj = new SceneObject("Sea", waterRoot.Transform);
        var water = waterObj.AddComponent<WaterSurface>();
        water.Size = 260f;
        var weather = BuildWeather(root.Transform, waterRoot);

        // enemies: the templates stay inactive, copies are made per stage
        var enemiesObj = new SceneObject("EnemiesController", root.Transform);
        var enemies = enemiesObj.AddComponent<EnemiesController>();
        var holder = new SceneObject("EnemyTemplates", root.Transform);
        holder.SetActive(false);
        var file = EnemySets.Load();
        if (file != null) enemies._platforms.AddRange(EnemySets.CreateTemplates(file, holder.Transform));
        else Log.Error("WorldBuilder: no enemy sets could be read; levels will have no enemies.");

        // islands
        int count = IslandModels.Looks.Length;
        var icebergs = new IcebergController[count];
        var finishes = new SceneObject[count];
        var finishCams = new VirtualCamera[count];
        for (int i = 0; i < count; i++)
        {
            var island = BuildIsland(root.Transform, i, IslandModels.Looks[i]);
            icebergs[i] = island.Iceberg;
            finishes[i] = island.Finish;
            finishCams[i] = island.FinishCamera;
        }
        controller._finishLvlCameras = finishCams;

        var fireworks = BuildFireworks(root.Transform);
        var floating = BuildFloatingScoreText(DefaultCounterPosition);
        return new WorldSetup
        {
            Enemies = enemies, Camera = controller, Icebergs = icebergs, FinishPlatforms = finishes,
            FinishCameras = finishCams, Weather = weather, Fireworks = fireworks, Water = water, CameraObject = camObj,
            FloatingScore = floating,
        };
    }

    // ---------------------------------------------------------------- islands

    public readonly record struct IslandParts(IcebergController Iceberg, SceneObject Finish, VirtualCamera FinishCamera);

    public static IslandParts BuildIsland(Transform parent, int index, IslandLook look)
    {
        var at = IslandPosition(index);
        var islandObj = new SceneObject("Iceberg" + index + " " + look.Name, parent);
        islandObj.Transform.Position = at;
        var iceberg = islandObj.AddComponent<IcebergController>();
        iceberg._id = index;
        // the first island is open from the start (its price is 0)
        iceberg._isOpen = index == 0;

        var (model, chestSpot) = IslandModels.Build(look);
        var body = new SceneObject("Island", islandObj.Transform);
        body.AddComponent<MeshRenderer>().Set(model);

        var chest = new SceneObject("Chest", islandObj.Transform);
        chest.Transform.LocalPosition = chestSpot;
        chest.Transform.LocalEulerAngles = new Vector3(0f, 180f + 12f, 0f);
        chest.Transform.LocalScale = new Vector3(1.3f);
        chest.AddComponent<MeshRenderer>().Set(IslandModels.Chest);
        iceberg._chestObj = chest;

        // the finish platform stands in front of the shore, towards the level
        float shore = look.Radius * 0.55f + 2.6f;
        var finishAt = at + new Vector3(0f, 0f, shore);
        var finish = FinishPlatformBuilder.Build(islandObj.Transform, "FinishPlatform" + index, finishAt);
        var finishFloe = finish.GetComponent<Level.Platform>()?._platform?.GetComponent<MeshRenderer>();
        if (finishFloe != null) finishFloe.Color = look.Palette.Floe;

        // the chest hops off the hill and lands in front of the finish igloo
        var landing = finishAt + new Vector3(1.6f, 0.35f, 2.4f);
        var apex = Vector3.Lerp(at + chestSpot, landing, 0.5f) + new Vector3(0f, 3.5f, 0f);
        iceberg._positionMoveChest = new[] { Point(islandObj.Transform, "ChestApex", apex), Point(islandObj.Transform, "ChestLanding", landing) };

        // the finish camera frames the whole island from the sea, a little above
        var camObj = new SceneObject("FinishCamera" + index, islandObj.Transform);
        camObj.Transform.Position = at + new Vector3(-1.5f, 9f, shore + 24f);
        var look3 = Point(islandObj.Transform, "FinishLook", at + new Vector3(0f, 2.6f, shore * 0.15f));
        camObj.Transform.LookAt(look3.Position);
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.Priority = -5;
        cam.LookAt = look3;
        cam.FieldOfView = 50f;
        cam.Enabled = false;
        return new IslandParts(iceberg, finish, cam);
    }

    internal static Transform Point(Transform parent, string name, Vector3 world)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = world;
        return o.Transform;
    }

    // ---------------------------------------------------------------- weather

    static WeatherController BuildWeather(Transform parent, SceneObject waterRoot)
    {
        var obj = new SceneObject("WeatherController", parent);
        var weather = obj.AddComponent<WeatherController>();
        weather._water = waterRoot.GetComponentInChildren<WaterSurface>(true);
        var looks = WeatherPresets.Load();
        var templates = new Template[looks.Count];
        for (int i = 0; i < looks.Count; i++)
        {
            var data = looks[i];
            templates[i] = new Template("Weather " + data.Name, () => WeatherPresets.Create(data));
        }
        weather._presets = templates;
        // the scene starts with the first preset in place
        if (templates.Length > 0)
        {
            weather._currentPreset = templates[0].Create().GetComponent<WeatherPreset>();
            weather._currentPresetIndex = 0;
        }
        return weather;
    }

    // ---------------------------------------------------------------- catch labels

    /// <summary>Where the golden-fish counter sits, from the screen's centre (top right of the portrait canvas).</summary>
    public static readonly Vector2 DefaultCounterPosition = new(180f, -420f);

    /// <summary>The screen layer of the "+N" catch labels; each label flies to <paramref name="flyTo"/>.</summary>
    public static FloatingScoreTextController BuildFloatingScoreText(Vector2 flyTo)
    {
        var layer = Game.Screens.Ui.Screen("FloatingScoreText", 40);
        var controller = layer.SceneObject.AddComponent<FloatingScoreTextController>();
        controller._templateGFText = new Template("FloatingGFText", () => CreateCatchLabel(flyTo));
        return controller;
    }

    static SceneObject CreateCatchLabel(Vector2 flyTo)
    {
        var obj = new SceneObject("FloatingGFText");
        var rect = obj.AddComponent<UIRect>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(200f, 70f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var label = obj.AddComponent<UILabel>();
        label.FontSize = 52f;
        label.Color = Color.Hex("#FFD23F");
        label.OutlineColor = Color.Hex("#0D3B66");
        label.OutlineWidth = 3f;
        var text = obj.AddComponent<FloatingGFText>();
        text._addScore = label;
        text._rectTransform = rect;
        text.positionToMove = flyTo;
        return obj;
    }

    // ---------------------------------------------------------------- fireworks

    static FireworkController BuildFireworks(Transform parent)
    {
        var obj = new SceneObject("Fireworks", parent);
        var controller = obj.AddComponent<FireworkController>();
        var shells = new SceneObject("FireworkShells", obj.Transform);
        shells.Transform.Position = new Vector3(0f, 1f, 0f);
        // the shells object is turned to the camera at each show: −z of these points at it
        var offsets = new[] { new Vector3(-3.2f, 0f, -1.5f), new Vector3(3f, 0.8f, -2f), new Vector3(0f, 1.5f, -0.5f), new Vector3(-1.5f, 0.5f, -2.5f), new Vector3(2f, 1.2f, -2.2f) };
        var systems = new ParticleSystem?[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            var s = new SceneObject("Shell" + i, shells.Transform);
            s.Transform.LocalPosition = offsets[i];
            var ps = s.AddComponent<ParticleSystem>();
            var shell = ParticlePresets.Fireworks(1);
            // lower shells so the bursts open inside the finish camera's view
            shell.SpeedMin = 4.2f; shell.SpeedMax = 5.4f;
            shell.SubEmitter = shell.SubEmitter!.Clone();
            shell.SubEmitter.SizeMin = 0.13f; shell.SubEmitter.SizeMax = 0.2f;
            ps.Settings = shell;
            var sound = s.AddComponent<FireworkSound>();
            sound._firework = ps;
            systems[i] = ps;
        }
        controller._particleSystems = systems;
        controller._fireworkObject = shells;
        return controller;
    }
}
