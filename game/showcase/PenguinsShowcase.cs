/*
 * Lays out one fixed scene of still models for comparing the penguin skins. Build first has
 * SetUpWorld make the camera, sun and sea, then aims that camera and places the floe, the
 * penguins, the cannon and the igloo. The camera comes back through the out parameter, so
 * SetUpWorld has to run before it is positioned.
 */
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>The twelve penguin skins side by side on a floe, with the cannon and an igloo: <c>--scene penguins</c>.</summary>
public static class PenguinsShowcase
{
    [ShowcaseScene("penguins")]
    static void Build(Scene s)
    {
        SetUpWorld(out var camObj);
        camObj.Transform.Position = new Vector3(1.5f, 3.6f, -7.8f);
        camObj.Transform.LookAt(new Vector3(0f, 0.3f, 0.6f));
        var floe = new SceneObject("Floe");
        floe.AddComponent<MeshRenderer>().Model = IceModels.Floe(4.6f, 99);
        // Subtracting FloeTop brings the model's top surface to y = 0.1, whatever height the model
        // gives it.
        floe.Transform.Position = new Vector3(0f, 0.1f - IceModels.FloeTop, 0.3f);
        for (int i = 0; i < PenguinModels.SkinCount; i++)
        {
            var p = PenguinModels.Create(i);
            int row = i / 4, col = i % 4;
            // Four to a row, with odd rows shifted 0.3 so they show between those in front: skin 5
            // is row 1, column 1, at x = -0.575 + 0.3 = -0.275 and z = 0.4.
            p.Transform.Position = new Vector3((col - 1.5f) * 1.15f + (row % 2) * 0.3f, 0.55f, row * 1.3f - 0.9f);
            // Yaw runs from 162° in column 0 to 198° in column 3.
            p.Transform.Rotation = MathX.FromEuler(0f, 180f + (col - 1.5f) * 12f, 0f);
        }
        var cannon = PlatformModels.CreateCannon();
        cannon.Transform.Position = new Vector3(2.9f, 1.25f, 0.4f);
        cannon.Transform.Rotation = MathX.FromEuler(0f, 200f, 0f);
        var igloo = new SceneObject("Igloo");
        igloo.AddComponent<MeshRenderer>().Model = IceModels.Igloo;
        igloo.Transform.Position = new Vector3(-2.9f, 0f, 1.2f);
        igloo.Transform.Rotation = MathX.FromEuler(0f, 200f, 0f);
        igloo.Transform.LocalScale = new Vector3(0.8f);
    }

    static void SetUpWorld(out SceneObject camObj)
    {
        camObj = new SceneObject("Main camera");
        camObj.AddComponent<Camera>().FieldOfView = 52f;
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 1.2f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        var light = sun.AddComponent<SunLight>();
        var water = new SceneObject("Sea").AddComponent<WaterSurface>();
        water.Sun = light;
        // Static state, not owned by this scene's objects.
        Floeshot.Platform.World.Physics.Water = IceWater.At(-0.2f);
    }
}
