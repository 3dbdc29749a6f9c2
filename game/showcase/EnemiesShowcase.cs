using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// Every enemy kind close up: a seal, a shark and an orca circling a floe with an igloo and a gull
/// looping over it, seen from the cannon's side a little closer than in play.
/// </summary>
public static class EnemiesShowcase
{
    [ShowcaseScene("enemies")]
    static void Build(Scene scene)
    {
        Velmora.Audio.AudioController.Initialize();
        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        var at = world.FinishPlatforms[0].Transform.Position + new Vector3(0f, 0f, 11f);
        WorldShowcase.FloeAt(at);

        var set = new EnemySetData { Name = "Showcase", Size = "medium" };
        var part = new EnemyPartData();
        // slow, so each stays in view for a while; the angles start them in front of the camera
        part.Enemies.Add(new EnemyData { Kind = "seal", Speed = 6f, Angle = 50f, Ring = 0.9f });
        part.Enemies.Add(new EnemyData { Kind = "shark", Speed = 6f, Angle = 135f, Ring = 0.9f });
        part.Enemies.Add(new EnemyData { Kind = "orca", Speed = 6f, Angle = 330f, Ring = 1.1f });
        part.Enemies.Add(new EnemyData { Kind = "gull", Turn = "flying", Speed = 8f, Angle = 100f, Ring = 0.5f, Height = 1.2f });
        set.Parts.Add(part);
        var root = EnemySets.Build(set, Level.PlatformSize.medium, 3.6f);
        root.Transform.Position = at;
        root.GetComponent<EnemiesPlatform>()?.Initialize(true);

        var camObj = new SceneObject("ShowcaseCamera");
        camObj.Transform.Position = at + new Vector3(-2.2f, 6.8f, -10.5f);
        var vc = camObj.AddComponent<VirtualCamera>();
        vc.Priority = 20;
        var look = new SceneObject("ShowcaseLook");
        look.Transform.Position = at + new Vector3(0f, 0.4f, 0f);
        vc.LookAt = look.Transform;
        vc.FieldOfView = 50f;
    }
}
