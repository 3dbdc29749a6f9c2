using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// The enemies, built from primitives: dark, clear silhouettes against the ice. Every model
/// faces +z (its nose) and sits with its waterline at y = 0.
/// </summary>
public static class EnemyModels
{
    public static readonly Color SealColor = Color.Hex("#4A5568");
    public static readonly Color SealBelly = Color.Hex("#A0AEC0");
    public static readonly Color SealMuzzle = Color.Hex("#D5DEE8");
    public static readonly Color SealSpot = Color.Hex("#323B4A");
    public static readonly Color OrcaColor = Color.Hex("#111827");
    public static readonly Color OrcaWhite = Color.Hex("#F9FAFB");
    public static readonly Color OrcaSaddle = Color.Hex("#9CA3AF");
    public static readonly Color SharkColor = Color.Hex("#6B7C93");
    public static readonly Color SharkBack = Color.Hex("#3F4E66");
    public static readonly Color SharkBelly = Color.Hex("#F1F5F9");
    public static readonly Color GullColor = Color.Hex("#F3F4F6");
    public static readonly Color GullWingTip = Color.Hex("#1F2937");
    public static readonly Color GullWing = Color.Hex("#8E99A6");
    public static readonly Color Beak = Color.Hex("#F59E0B");
    public static readonly Color BeakSpot = Color.Hex("#E53E3E");
    public static readonly Color Eye = Color.Hex("#0B0F19");
    public static readonly Color EyeWhite = Color.Hex("#FFFFFF");
    public static readonly Color Mouth = Color.Hex("#7F1D1D");
    public static readonly Color WakeColor = Color.Hex("#E6F6FF");
    public static readonly Color WakeEdge = Color.Hex("#3C9FD6");

    /// <summary>How strongly the silhouette is lit from behind, so dark bodies stand off the sea.</summary>
    public const float RimLight = 0.9f;

    static Model? _seal, _orca, _shark, _gull;
    static EnemyLimb[]? _sealLimbs, _orcaLimbs, _sharkLimbs, _gullLimbs;
    static readonly Dictionary<int, Model> Wakes = new();

    public static Model Seal => _seal ??= BuildSeal();
    public static Model Orca => _orca ??= BuildOrca();
    public static Model Shark => _shark ??= BuildShark();
    public static Model Gull => _gull ??= BuildGull();

    /// <summary>The body of a kind: everything that does not move on its own.</summary>
    public static Model ForKind(EnemyKind kind) => kind switch
    {
        EnemyKind.Orca => Orca,
        EnemyKind.Shark => Shark,
        EnemyKind.Gull => Gull,
        _ => Seal,
    };

    /// <summary>The parts of a kind that move on their own, each about its joint on the body.</summary>
    public static IReadOnlyList<EnemyLimb> LimbsFor(EnemyKind kind) => kind switch
    {
        EnemyKind.Orca => _orcaLimbs ??= OrcaLimbs(),
        EnemyKind.Shark => _sharkLimbs ??= SharkLimbs(),
        EnemyKind.Gull => _gullLimbs ??= GullLimbs(),
        _ => _sealLimbs ??= SealLimbs(),
    };

    /// <summary>
    /// Dresses a body object as a kind: its model, and a child per limb that swings on its own.
    /// <paramref name="phase"/> keeps neighbours out of step.
    /// </summary>
    public static void Dress(SceneObject body, EnemyKind kind, float phase)
    {
        body.AddComponent<MeshRenderer>().Set(ForKind(kind));
        foreach (var limb in LimbsFor(kind))
        {
            var part = new SceneObject(limb.Name, body.Transform);
            part.Transform.LocalPosition = limb.Joint;
            part.AddComponent<MeshRenderer>().Set(limb.Model);
            var swing = part.AddComponent<EnemySwing>();
            swing.Axis = limb.Axis;
            swing.Degrees = limb.Degrees;
            swing.Hertz = limb.Hertz;
            swing.Phase = limb.Phase + phase;
            swing.Glides = kind == EnemyKind.Gull;
        }
        if (kind == EnemyKind.Gull)
        {
            // a flyer's shadow on the water or the floe shows where it is over the sea
            var shadow = new SceneObject("Shadow", body.Transform);
            var blob = shadow.AddComponent<BlobShadow>();
            blob.Radius = 0.45f;
            blob.Opacity = 0.3f;
        }
    }

    /// <summary>Rough half length of each kind, for its hit sphere.</summary>
    public static float HitRadius(EnemyKind kind) => kind switch
    {
        EnemyKind.Orca => 0.62f,
        EnemyKind.Shark => 0.5f,
        EnemyKind.Gull => 0.42f,
        _ => 0.48f,
    };

    static Model New(string name)
    {
        var m = new Model(name);
        m.AddMaterial(new Material(Color.White) { Rim = RimLight });
        return m;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Big cartoon eyes: white, a dark pupil looking ahead, a spark of light.</summary>
    static void Eyes(Model m, float x, float y, float z, float size, float yaw)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var e = V(x * s, y, z);
            var rot = V(0, yaw * s, 0);
            m.Add(Primitives.Sphere(0.5f, 4, 8, EyeWhite), e, rot, V(size * 0.8f, size, size * 0.5f));
            m.Add(Primitives.Sphere(0.5f, 4, 8, Eye), e + V(0.004f * s, -0.01f * size, size * 0.2f), rot, V(size * 0.5f, size * 0.62f, size * 0.32f));
            m.Add(Primitives.Sphere(0.5f, 3, 6, EyeWhite), e + V(-0.12f * size * s, 0.16f * size, size * 0.36f), rot, V(size * 0.18f, size * 0.2f, size * 0.1f));
        }
    }

    static Model BuildSeal()
    {
        var m = New("Seal");
        // a sleek teardrop body, belly and spots: a rock has none of them
        m.Add(Primitives.Sphere(0.5f, 6, 12, SealColor), V(0, 0.13f, 0.08f), scale: V(0.72f, 0.58f, 1.15f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, SealColor), V(0, 0.08f, -0.42f), scale: V(0.5f, 0.4f, 0.75f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, SealBelly), V(0, 0.01f, 0.14f), scale: V(0.62f, 0.42f, 1.0f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealSpot), V(0.14f, 0.4f, -0.08f), V(0, 0, -25), V(0.14f, 0.05f, 0.16f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealSpot), V(-0.1f, 0.36f, -0.34f), V(0, 0, 25), V(0.1f, 0.05f, 0.12f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealSpot), V(0.02f, 0.42f, 0.2f), scale: V(0.08f, 0.04f, 0.1f));
        // front flippers, splayed on the water
        m.Add(Primitives.Sphere(0.5f, 3, 8, SealColor), V(0.38f, 0.0f, 0.3f), V(0, 35, -30), V(0.12f, 0.06f, 0.4f));
        m.Add(Primitives.Sphere(0.5f, 3, 8, SealColor), V(-0.38f, 0.0f, 0.3f), V(0, -35, 30), V(0.12f, 0.06f, 0.4f));
        return m;
    }

    static EnemyLimb[] SealLimbs()
    {
        // the head, raised on its neck, nods; the tail fan waves
        var head = New("Seal head");
        head.Add(Primitives.Sphere(0.5f, 6, 12, SealColor), V(0, 0.16f, 0.14f), scale: V(0.52f, 0.48f, 0.52f));
        head.Add(Primitives.Sphere(0.5f, 4, 10, SealMuzzle), V(0, 0.08f, 0.38f), scale: V(0.32f, 0.2f, 0.22f));
        head.Add(Primitives.Sphere(0.5f, 3, 8, Eye), V(0, 0.13f, 0.5f), scale: V(0.1f, 0.07f, 0.06f));
        head.Add(Primitives.Sphere(0.5f, 3, 6, Mouth), V(0, 0.0f, 0.44f), scale: V(0.1f, 0.03f, 0.04f));
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 2; k++)
                head.Add(Primitives.Box(0.2f, 0.012f, 0.012f, SealMuzzle), V(0.17f * s, 0.07f - k * 0.04f, 0.42f), V(0, -12f * s, (k == 0 ? 10f : -8f) * s));
        Eyes(head, 0.12f, 0.25f, 0.33f, 0.15f, 20f);
        var tail = New("Seal tail");
        tail.Add(Primitives.Sphere(0.5f, 4, 8, SealColor), V(0, 0.02f, -0.02f), scale: V(0.22f, 0.16f, 0.2f));
        tail.Add(Primitives.Sphere(0.5f, 3, 8, SealColor), V(0.09f, 0.02f, -0.13f), V(0, 28, 0), V(0.17f, 0.06f, 0.34f));
        tail.Add(Primitives.Sphere(0.5f, 3, 8, SealColor), V(-0.09f, 0.02f, -0.13f), V(0, -28, 0), V(0.17f, 0.06f, 0.34f));
        return new[]
        {
            new EnemyLimb("Head", head, V(0, 0.32f, 0.42f), Vector3.UnitX, 7f, 0.7f),
            new EnemyLimb("Tail", tail, V(0, 0.09f, -0.76f), Vector3.UnitX, 22f, 1.5f, 0.3f),
        };
    }

    static Model BuildOrca()
    {
        var m = New("Orca");
        m.Add(Primitives.Sphere(0.5f, 6, 12, OrcaColor), V(0, 0.1f, 0.08f), scale: V(0.78f, 0.66f, 1.5f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, OrcaColor), V(0, 0.08f, -0.55f), scale: V(0.5f, 0.44f, 0.8f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, OrcaWhite), V(0, -0.05f, 0.2f), scale: V(0.62f, 0.46f, 1.15f));
        // the white eye patches that make an orca read at a glance, an eye before each, a grey saddle
        for (int s = -1; s <= 1; s += 2)
        {
            m.Add(Primitives.Sphere(0.5f, 4, 8, OrcaWhite), V(0.3f * s, 0.25f, 0.42f), V(0, 20 * s, 0), V(0.12f, 0.15f, 0.32f));
            m.Add(Primitives.Sphere(0.5f, 4, 8, EyeWhite), V(0.33f * s, 0.16f, 0.62f), V(0, 30 * s, 0), V(0.06f, 0.08f, 0.06f));
            m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(0.35f * s, 0.16f, 0.64f), V(0, 30 * s, 0), V(0.035f, 0.05f, 0.04f));
            m.Add(Primitives.Sphere(0.5f, 3, 8, OrcaColor), V(0.42f * s, -0.02f, 0.24f), V(0, 25 * s, -40 * s), V(0.1f, 0.06f, 0.42f));
        }
        m.Add(Primitives.Sphere(0.5f, 4, 8, OrcaSaddle), V(0, 0.4f, -0.3f), scale: V(0.4f, 0.08f, 0.3f));
        // a smile along the white jaw
        m.Add(Primitives.Box(0.44f, 0.025f, 0.05f, Mouth), V(0, 0.02f, 0.78f), V(-8, 0, 0));
        // tall dorsal fin, swept back
        m.Add(Primitives.Cone(0.5f, 1f, 6, OrcaColor), V(0, 0.62f, -0.08f), V(-22, 0, 0), V(0.12f, 0.72f, 0.42f));
        return m;
    }

    static EnemyLimb[] OrcaLimbs()
    {
        var flukes = New("Orca flukes");
        flukes.Add(Primitives.Sphere(0.5f, 4, 8, OrcaColor), V(0, 0.0f, -0.12f), scale: V(0.3f, 0.26f, 0.42f));
        for (int s = -1; s <= 1; s += 2)
            flukes.Add(Primitives.Sphere(0.5f, 3, 8, OrcaColor), V(0.16f * s, 0.0f, -0.28f), V(0, -25 * s, 0), V(0.36f, 0.06f, 0.2f));
        return new[] { new EnemyLimb("Flukes", flukes, V(0, 0.12f, -0.88f), Vector3.UnitX, 16f, 1.1f) };
    }

    static Model BuildShark()
    {
        var m = New("Shark");
        // a dark back over pale sides and a white belly: a shape against the blue, not a grey patch in it
        m.Add(Primitives.Sphere(0.5f, 6, 12, SharkColor), V(0, 0.04f, 0.05f), scale: V(0.6f, 0.52f, 1.3f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, SharkBack), V(0, 0.14f, 0.02f), scale: V(0.42f, 0.36f, 1.2f));
        m.Add(Primitives.Sphere(0.5f, 5, 10, SharkBelly), V(0, -0.08f, 0.14f), scale: V(0.5f, 0.36f, 1.1f));
        m.Add(Primitives.Cone(0.5f, 0.7f, 8, SharkColor), V(0, 0.04f, 0.82f), V(90, 0, 0), V(0.44f, 0.5f, 0.36f));
        m.Add(Primitives.Cone(0.5f, 0.6f, 8, SharkBack), V(0, 0.1f, 0.8f), V(90, 0, 0), V(0.3f, 0.45f, 0.22f));
        Eyes(m, 0.2f, 0.16f, 0.62f, 0.12f, 50f);
        // a toothy grin
        m.Add(Primitives.Box(0.36f, 0.05f, 0.06f, Mouth), V(0, -0.06f, 0.8f), V(-10, 0, 0));
        for (int i = 0; i < 5; i++)
            m.Add(Primitives.Cone(0.025f, 0.05f, 3, EyeWhite), V(-0.12f + i * 0.06f, -0.045f, 0.835f), V(180, 0, 0));
        // the triangular fin that cuts the water
        m.Add(Primitives.Cone(0.5f, 1f, 4, SharkBack), V(0, 0.56f, -0.05f), V(-30, 45, 0), V(0.1f, 0.66f, 0.5f));
        for (int s = -1; s <= 1; s += 2)
            m.Add(Primitives.Sphere(0.5f, 3, 6, SharkColor), V(0.36f * s, -0.08f, 0.2f), V(0, 30 * s, -35 * s), V(0.08f, 0.05f, 0.38f));
        return m;
    }

    static EnemyLimb[] SharkLimbs()
    {
        var tail = New("Shark tail");
        tail.Add(Primitives.Sphere(0.5f, 4, 8, SharkColor), V(0, 0, -0.16f), scale: V(0.28f, 0.28f, 0.52f));
        // a crescent tail: the long upper lobe swept back, the short lower one under it
        tail.Add(Primitives.Sphere(0.5f, 4, 8, SharkBack), V(0, 0.2f, -0.44f), V(-40, 0, 0), V(0.06f, 0.52f, 0.2f));
        tail.Add(Primitives.Sphere(0.5f, 4, 8, SharkColor), V(0, -0.1f, -0.4f), V(40, 0, 0), V(0.05f, 0.3f, 0.15f));
        return new[] { new EnemyLimb("Tail", tail, V(0, 0.05f, -0.5f), Vector3.UnitY, 24f, 1.8f) };
    }

    static Model BuildGull()
    {
        var m = New("Gull");
        m.Add(Primitives.Sphere(0.5f, 6, 12, GullColor), V(0, 0, 0), scale: V(0.34f, 0.32f, 0.68f));
        m.Add(Primitives.Sphere(0.5f, 6, 12, GullColor), V(0, 0.15f, 0.34f), scale: V(0.3f, 0.29f, 0.31f));
        m.Add(Primitives.Cone(0.5f, 1f, 6, Beak), V(0, 0.12f, 0.55f), V(90, 0, 0), V(0.1f, 0.22f, 0.08f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, BeakSpot), V(0, 0.09f, 0.56f), scale: V(0.04f, 0.035f, 0.04f));
        Eyes(m, 0.1f, 0.21f, 0.44f, 0.1f, 45f);
        // a fanned tail with grey edges
        m.Add(Primitives.Sphere(0.5f, 3, 8, GullColor), V(0, 0.03f, -0.42f), scale: V(0.26f, 0.05f, 0.3f));
        m.Add(Primitives.Sphere(0.5f, 3, 8, GullWing), V(0, 0.03f, -0.5f), scale: V(0.22f, 0.04f, 0.16f));
        m.Add(Primitives.Cylinder(0.02f, 0.02f, 0.16f, 4, Beak), V(0.06f, -0.2f, -0.08f), V(30, 0, 0));
        m.Add(Primitives.Cylinder(0.02f, 0.02f, 0.16f, 4, Beak), V(-0.06f, -0.2f, -0.08f), V(30, 0, 0));
        return m;
    }

    static EnemyLimb[] GullLimbs()
    {
        // wings as two soft bends, the outer half swept back with a dark tip: a bird, not a plane
        Model Wing(int s)
        {
            var w = New(s > 0 ? "Gull wing right" : "Gull wing left");
            w.Add(Primitives.Sphere(0.5f, 4, 10, GullColor), V(0.26f * s, 0.04f, 0.02f), V(0, 0, 12 * s), V(0.56f, 0.06f, 0.34f));
            w.Add(Primitives.Sphere(0.5f, 4, 10, GullWing), V(0.28f * s, 0.07f, 0.0f), V(0, 0, 12 * s), V(0.5f, 0.04f, 0.3f));
            w.Add(Primitives.Sphere(0.5f, 4, 10, GullWing), V(0.66f * s, 0.1f, -0.07f), V(0, -14 * s, -8 * s), V(0.46f, 0.045f, 0.24f));
            w.Add(Primitives.Sphere(0.5f, 3, 8, GullWingTip), V(0.9f * s, 0.08f, -0.13f), V(0, -20 * s, -8 * s), V(0.22f, 0.05f, 0.15f));
            w.Add(Primitives.Sphere(0.5f, 3, 6, GullColor), V(0.95f * s, 0.11f, -0.15f), V(0, -20 * s, -8 * s), V(0.06f, 0.03f, 0.05f));
            return w;
        }
        return new[]
        {
            new EnemyLimb("Wing right", Wing(1), V(0.12f, 0.06f, 0.04f), Vector3.UnitZ, 28f, 2.8f),
            new EnemyLimb("Wing left", Wing(-1), V(-0.12f, 0.06f, 0.04f), -Vector3.UnitZ, 28f, 2.8f),
        };
    }

    /// <summary>
    /// A pale arc on the water trailing behind an enemy that circles at this radius, drawn in
    /// the circling pivot's space (the enemy at +x, travelling towards −z).
    /// </summary>
    public static Model Wake(float radius, bool clockwise)
    {
        int key = (int)MathF.Round(radius * 100f) * (clockwise ? 1 : -1);
        if (Wakes.TryGetValue(key, out var cached)) return cached;
        var mesh = new MeshData();
        const int steps = 10;
        const float arc = 55f * MathX.Deg2Rad;
        for (int i = 0; i < steps; i++)
        {
            // behind the enemy: the side it came from
            float a0 = arc * i / steps, a1 = arc * (i + 1) / steps;
            if (!clockwise) { a0 = -a0; a1 = -a1; }
            float w0 = 0.2f * (1f - i / (float)steps) + 0.03f, w1 = 0.2f * (1f - (i + 1) / (float)steps) + 0.03f;
            var c = Color.Lerp(WakeColor, WakeEdge, i / (float)steps);
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var p0i = P(a0, radius - w0); var p0o = P(a0, radius + w0);
            var p1i = P(a1, radius - w1); var p1o = P(a1, radius + w1);
            mesh.Quad(p0i, p1i, p1o, p0o, c);
        }
        // a collar of foam where the body meets the water, so even a grey back stands off the blue
        const int around = 16;
        for (int i = 0; i < around; i++)
        {
            float a0 = MathF.Tau * i / around, a1 = MathF.Tau * (i + 1) / around;
            Vector3 E(float a, float rx, float rz) => new(radius + MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz);
            mesh.Quad(E(a0, 0.4f, 0.8f), E(a1, 0.4f, 0.8f), E(a1, 0.62f, 1.08f), E(a0, 0.62f, 1.08f), WakeColor);
        }
        var m = Model.FromMesh(mesh, Color.White, "Wake");
        m.Materials[0].DoubleSided = true;
        m.Materials[0].Emission = 0.45f;
        Wakes[key] = m;
        return m;
    }
}
