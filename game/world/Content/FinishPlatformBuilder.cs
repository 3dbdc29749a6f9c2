using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// An island's finish platform: a broad floe at the shore with a big festive igloo that takes hits
/// but never bursts, its stage camera, and the golden fish that leap across in front of it.
/// </summary>
public static class FinishPlatformBuilder
{
    public const float IglooScale = 1.35f;

    public static SceneObject Build(Transform parent, string name, Vector3 position)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = position;
        var platform = root.AddComponent<Level.Platform>();
        platform._isFinishPlatform = true;
        platform._platformSize = PlatformSize.large;

        var body = new SceneObject("Body", root.Transform);
        body.AddComponent<MeshRenderer>().Set(FinishModels.Floe);
        platform._platform = body;

        var igloo = new SceneObject("Igloo", body.Transform);
        igloo.Transform.LocalPosition = new Vector3(0f, 0.32f, -0.3f);
        igloo.Transform.LocalScale = new Vector3(IglooScale);
        igloo.AddComponent<MeshRenderer>().Set(FinishModels.Igloo);
        var rb = igloo.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var col = igloo.AddComponent<SphereCollider>();
        col.Radius = 1.2f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        col.Enabled = false;
        platform._igloo = igloo;
        platform._maxSize = IglooScale;
        platform._shakeObj = igloo.Transform;

        var deco = new SceneObject("Decorations", body.Transform);
        deco.AddComponent<MeshRenderer>().Set(FinishModels.Decorations);

        // penguins come in high over the front (the cannon lies towards +z), drop to the doorway and go inside
        platform._finishPoint = new[]
        {
            Local(body.Transform, "Finish 0", new Vector3(0f, 4.8f, 4.6f)),
            Local(body.Transform, "Finish 1", new Vector3(0f, 1.25f, 1.75f)),
            Local(body.Transform, "Finish 2", new Vector3(0f, 1.05f, 1.15f)),
            Local(body.Transform, "Finish 3", new Vector3(0f, 0.95f, 0.1f)),
        };

        var way = new SceneObject("Way", root.Transform);
        platform._wayObject = way;
        platform._wayPosition = new[]
        {
            WorldBuilder.Point(way.Transform, "Way0", position + new Vector3(0f, 0.9f, 0f)),
            WorldBuilder.Point(way.Transform, "Way1", position + new Vector3(0f, 3.2f, -3f)),
        };

        platform._pointToLook = WorldBuilder.Point(root.Transform, "PointToLook", position + PlatformModels.LookPoint);

        var camObj = new SceneObject("StageCamera", root.Transform);
        // the finish from the sea, a little to the side: the igloo low in the frame, the island with its landmark behind
        camObj.Transform.Position = position + new Vector3(2f, 7.5f, 13f);
        camObj.Transform.LookAt(position + new Vector3(0f, 2f, -6f));
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.Enabled = false;
        platform._virtualCamera = cam;

        AddFish(root, position);
        return root;
    }

    static Transform Local(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>The fish zone: in front of the igloo, between the finish and the platform before it.</summary>
    static void AddFish(SceneObject root, Vector3 position)
    {
        var gf = root.AddComponent<FinalGFController>();
        gf._gfObject = GoldenFishTemplate;
        gf._minSpeedGF = 2.0f;
        gf._maxSpeedGF = 2.6f;
        gf._delay = 0.35f;
        gf._positionLeft = WorldBuilder.Point(root.Transform, "FishLeft", position + new Vector3(-4.8f, -0.4f, 1.6f));
        gf._positionRight = WorldBuilder.Point(root.Transform, "FishRight", position + new Vector3(4.8f, -0.4f, 3.4f));
        gf._leftTrajectories = new[]
        {
            Leap(root, "LeapLeftHigh", position, -1f, 3.5f),
            Leap(root, "LeapLeftLow", position, -1f, 2.2f),
            Leap(root, "LeapLeftLong", position, -1.15f, 2.8f),
        };
        gf._rightTrajectories = new[]
        {
            Leap(root, "LeapRightHigh", position, 1f, 3.3f),
            Leap(root, "LeapRightLow", position, 1f, 2.1f),
            Leap(root, "LeapRightLong", position, 1.15f, 2.7f),
        };
        gf.PrepareFish();
    }

    /// <summary>An arc across the fish zone from one side to the other; side −1 starts on the left.</summary>
    static Trajectory Leap(SceneObject root, string name, Vector3 position, float side, float peak)
    {
        var obj = new SceneObject(name, root.Transform);
        var t = obj.AddComponent<Trajectory>();
        float w = 5.2f * MathF.Abs(side);
        var xs = new[] { -w, -w * 0.55f, 0f, w * 0.55f, w };
        var ys = new[] { -0.8f, peak * 0.86f, peak, peak * 0.86f, -0.8f };
        var pts = new Transform[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            float x = side < 0 ? xs[i] : -xs[i];
            pts[i] = WorldBuilder.Point(obj.Transform, "P" + i, position + new Vector3(x, ys[i], 3f));
        }
        t._position = pts;
        return t;
    }

    static Template? _fish;

    /// <summary>One golden fish: a gold body that a penguin catches, with a sparkle.</summary>
    public static Template GoldenFishTemplate => _fish ??= new Template("GoldenFish", CreateFish);

    static SceneObject CreateFish()
    {
        var obj = new SceneObject("GoldenFish");
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalScale = new Vector3(0.85f);
        model.AddComponent<MeshRenderer>().Set(FishModels.GoldenFish);
        var col = obj.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 0.85f;
        var sparkle = new SceneObject("Sparkle", obj.Transform);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.Settings = ParticlePresets.Sparks(new[] { FishModels.FishGold, FishModels.FishShade, Color.White });
        var fish = obj.AddComponent<GoldenFish>();
        fish._collider = col;
        fish._explousel = ps;
        obj.AddComponent<FaceTravel>();
        return obj;
    }
}
