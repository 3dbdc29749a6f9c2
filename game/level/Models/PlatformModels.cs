using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level.Models;

/// <summary>
/// Builds the platform models: start platform, the small / medium / large igloo platforms (two
/// or more looks each) and a finish platform. Each carries a <see cref="Platform"/> with its
/// body, igloo, flight-path points, camera view and look-at point.
/// </summary>
/// <remarks>
/// Layout in the platform's own frame: the previous platform (the cannon) lies towards +z, so the
/// igloo's doorway faces +z. The path anchor is put at the cannon facing the target; its start
/// points are authored for the fixed distance between platforms.
/// </remarks>
public static class PlatformModels
{
    /// <summary>Distance between the centres of consecutive platforms.</summary>
    public const float Distance = 11f;
    /// <summary>Where the cannon stands from its platform's centre, along the stage's axis.</summary>
    public const float CannonOffset = -1.6f;
    /// <summary>Height of a loaded penguin above the body's origin (the cannon's mouth).</summary>
    public const float MouthHeight = 1.25f;

    /// <summary>The layer of the floes' ground colliders; it collides with no layer.</summary>
    public const int GroundLayer = 8;

    static void KeepGroundApart()
    {
        for (int layer = 0; layer < 32; layer++)
            if (Floeshot.Platform.World.Physics.LayersCollide(GroundLayer, layer))
                Floeshot.Platform.World.Physics.SetLayerCollision(GroundLayer, layer, false);
    }

    public readonly record struct Look(float Radius, int Seed, float IglooStart, float IglooMax, float UpsizeStep);

    /// <summary>The looks per size; every size has several interchangeable ones.</summary>
    public static readonly Dictionary<string, Look[]> Looks = new()
    {
        ["small"] = new[] { new Look(2.4f, 3, 1.12f, 1.32f, 0.05f), new Look(2.5f, 7, 1.1f, 1.3f, 0.05f), new Look(2.35f, 19, 1.14f, 1.34f, 0.05f) },
        ["medium"] = new[] { new Look(2.9f, 5, 1.2f, 1.42f, 0.06f), new Look(3.0f, 13, 1.18f, 1.4f, 0.06f) },
        ["large"] = new[] { new Look(3.2f, 17, 1.28f, 1.52f, 0.07f), new Look(3.3f, 29, 1.26f, 1.5f, 0.07f) },
    };

    // The stage view: high and a little to the left of the cannon (three-quarter), so the flight's
    // arc shows across the screen, the target igloo sits in the upper-middle third and the cannon
    // with the head of the queue at the bottom-right edge. It looks down steeply enough that the
    // fly-off after a burst (35° nose up) still keeps the horizon in the top third of the frame.
    /// <summary>The stage view in the path anchor's frame (the cannon's mouth, +z at the target), before the 2.4 pull-back each stage gives it.</summary>
    public static readonly Vector3 ViewOffset = new(-4f, 15.2f, -6.4f);
    public const float ViewFieldOfView = 34f;
    /// <summary>The point a stage view aims at, in the target platform's frame (+z towards the cannon): low, in front of the igloo.</summary>
    public static readonly Vector3 LookPoint = new(0.45f, 0.4f, 2f);

    public static PlatformSize SizeOf(string kind) => kind switch
    {
        "medium" => PlatformSize.medium,
        "large" => PlatformSize.large,
        _ => PlatformSize.small,
    };

    /// <summary>Templates of every look of a size ("small", "medium", "large").</summary>
    public static Template[] TemplatesFor(string kind)
    {
        if (!Looks.TryGetValue(kind, out var looks))
        {
            Log.Error($"PlatformModels: no platform kind \"{kind}\".");
            return Array.Empty<Template>();
        }
        var list = new Template[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            var size = SizeOf(kind);
            string name = $"Platform {kind} {(char)('A' + i)}";
            list[i] = new Template(name, () => CreateIglooPlatform(name, size, look));
        }
        return list;
    }

    public static Template StartTemplate { get; } = new("Platform start", CreateStartPlatform);

    static SceneObject Root(string name, Look look, out Platform platform, out SceneObject body)
    {
        var root = new SceneObject(name);
        platform = root.AddComponent<Platform>();
        body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, -15f, 0f); // below the water until raised
        var floe = new SceneObject("Floe", body.Transform);
        var mr = floe.AddComponent<MeshRenderer>();
        mr.Model = IceModels.Floe(look.Radius, look.Seed);
        // The floe is ground for shadows only: on its own layer it touches nothing, because enemies
        // circle close to it and anything touching an enemy loses the level.
        var ground = floe.AddComponent<BoxCollider>();
        ground.Size = new Vector3(look.Radius * 1.5f, 0.3f, look.Radius * 1.5f);
        ground.Center = new Vector3(0f, IceModels.FloeTop - 0.15f, 0f);
        floe.Layer = GroundLayer;
        KeepGroundApart();
        platform._platform = body;
        platform._platformRenderer = mr;
        platform._textures = IceModels.SnowTextures;

        // The path anchor and the camera view ride with it, so each stage is framed from the cannon.
        var way = new SceneObject("Way", root.Transform);
        platform._wayObject = way;
        platform._wayPosition = new[]
        {
            Point(way.Transform, "Start 0", new Vector3(0f, 0f, 0f)),
            Point(way.Transform, "Start 1", new Vector3(0f, 4.2f, 3.2f)),
            Point(way.Transform, "Start 2", new Vector3(0f, 1.1f, Distance + CannonOffset - 1.55f)),
        };
        var camObj = new SceneObject("View", way.Transform);
        camObj.Transform.LocalPosition = ViewOffset;
        // The view aims with its look-at target, which also gives the fly-off after a burst its start
        // (ten units along the aim, then 35° nose up): a glide down over the conquered platform.
        camObj.Transform.LocalRotation = MathX.FromEuler(44f, 15f, 0f);
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.FieldOfView = ViewFieldOfView;
        platform._virtualCamera = cam;

        var look2 = new SceneObject("Look", body.Transform);
        look2.Transform.LocalPosition = LookPoint;
        platform._pointToLook = look2.Transform;
        return root;
    }

    static Transform Point(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    static SceneObject CreateStartPlatform()
    {
        var root = Root("Platform start", new Look(2.3f, 41, 0f, 0f, 0f), out var platform, out _);
        platform._platformSize = PlatformSize.small;
        return root;
    }

    /// <summary>An igloo platform of one look.</summary>
    public static SceneObject CreateIglooPlatform(string name, PlatformSize size, Look look)
    {
        var root = Root(name, look, out var platform, out var body);
        platform._platformSize = size;
        AddIgloo(platform, body, look, finish: false);
        platform._penguinsInsideIgloo = AddPenguinsInside(body, look.Radius);
        return root;
    }

    /// <summary>A finish platform for an island: a large floe with a big igloo that never shatters.</summary>
    public static SceneObject CreateFinishPlatform(string name)
    {
        var look = new Look(3.6f, 53, 1.15f, 1.15f, 0f);
        var root = Root(name, look, out var platform, out var body);
        platform._isFinishPlatform = true;
        platform._platformSize = PlatformSize.large;
        body.Transform.LocalPosition = Vector3.Zero;
        AddIgloo(platform, body, look, finish: true);
        return root;
    }

    /// <summary>About 25 chunks (a 3 × 3 × 3 grid of the blocks) thrown high enough to read as a burst.</summary>
    public const int IglooPieces = 27;

    /// <summary>The igloo's burst chunks worked out and pooled ahead of the first platform that starts.</summary>
    public static void PrepareIglooBursts() => MeshShatter.Prepare(IceModels.Igloo, IglooPieces);

    static void AddIgloo(Platform platform, SceneObject body, Look look, bool finish)
    {
        var shake = new SceneObject("Shake", body.Transform);
        shake.Transform.LocalPosition = new Vector3(0f, IceModels.FloeTop, 0f);
        var igloo = new SceneObject("Igloo", shake.Transform);
        igloo.Transform.LocalScale = new Vector3(look.IglooStart);
        igloo.AddComponent<MeshRenderer>().Model = IceModels.Igloo;
        var rb = igloo.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = igloo.AddComponent<SphereCollider>();
        col.Radius = 0.9f;
        col.Center = new Vector3(0f, 0.4f, 0f);
        col.Enabled = false;
        var shatter = igloo.AddComponent<MeshShatter>();
        shatter.MaxPieces = IglooPieces;
        shatter.BurstSpeed = 4.5f;
        shatter.Density = 90f; // heavy snow: the chunks tumble near the floe instead of flying off
        platform._igloo = igloo;
        platform._shakeObj = shake.Transform;
        platform._maxSize = look.IglooMax;
        platform._addSizeToUpsize = look.UpsizeStep;
        platform._finishPoint = new[]
        {
            Point(body.Transform, "Finish 0", new Vector3(0f, 4.6f, 4.2f)),
            Point(body.Transform, "Finish 1", new Vector3(0f, 0.9f, 1.1f)),
            Point(body.Transform, "Finish 2", new Vector3(0f, 0.8f, 0.6f)),
            Point(body.Transform, "Finish 3", new Vector3(0f, 0.75f, 0.1f)),
        };
    }

    static PenguinsInsideIglooController AddPenguinsInside(SceneObject body, float radius)
    {
        var holder = new SceneObject("Rescued", body.Transform);
        var ctrl = holder.AddComponent<PenguinsInsideIglooController>();
        var container = new SceneObject("Penguins", holder.Transform);
        container.Transform.LocalPosition = new Vector3(0f, IceModels.FloeTop + 0.45f, 0f);
        container.SetActive(false);
        ctrl._penguins = container;
        // Spots are in the container's frame, which is turned to the cannon's aim before the
        // penguins come out: +z points at the next target, the camera looks on from −z.
        var sides = new Transform[6];
        var ahead = new Transform[5];
        for (int i = 0; i < sides.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            int row = i / 2;
            sides[i] = Point(container.Transform, "Spot side " + i, new Vector3(side * (0.95f + 0.25f * row), 0f, 0.3f + row * 0.75f));
        }
        for (int i = 0; i < ahead.Length; i++)
        {
            float a = (i - 2) * 0.55f;
            ahead[i] = Point(container.Transform, "Spot ahead " + i, new Vector3(MathF.Sin(a) * radius * 0.6f, 0f, 1.2f + MathF.Cos(a) * radius * 0.35f));
        }
        var ring = sides;
        var cluster = ahead;
        ctrl._positions = new[] { new PenguinsInsideIglooController.Points(ring), new PenguinsInsideIglooController.Points(cluster) };
        return ctrl;
    }

    /// <summary>The cannon object (a look only; the player controller moves it).</summary>
    public static SceneObject CreateCannon()
    {
        var obj = new SceneObject("Cannon");
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -MouthHeight + IceModels.FloeTop, -0.55f);
        model.Transform.LocalScale = new Vector3(1.25f);
        model.AddComponent<MeshRenderer>().Model = IceModels.Cannon;
        return obj;
    }
}
