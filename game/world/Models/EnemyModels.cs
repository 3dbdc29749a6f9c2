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
    public static readonly Color SealBelly = Color.Hex("#718096");
    public static readonly Color OrcaColor = Color.Hex("#111827");
    public static readonly Color OrcaWhite = Color.Hex("#F9FAFB");
    public static readonly Color SharkColor = Color.Hex("#6B7C93");
    public static readonly Color SharkBelly = Color.Hex("#DCE3EA");
    public static readonly Color GullColor = Color.Hex("#E5E7EB");
    public static readonly Color GullWingTip = Color.Hex("#1F2937");
    public static readonly Color GullWing = Color.Hex("#8E99A6");
    public static readonly Color Beak = Color.Hex("#F59E0B");
    public static readonly Color Eye = Color.Hex("#0B0F19");
    public static readonly Color WakeColor = Color.Hex("#A9E0F6");

    static Model? _seal, _orca, _shark, _gull;
    static readonly Dictionary<int, Model> Wakes = new();

    public static Model Seal => _seal ??= BuildSeal();
    public static Model Orca => _orca ??= BuildOrca();
    public static Model Shark => _shark ??= BuildShark();
    public static Model Gull => _gull ??= BuildGull();

    public static Model ForKind(EnemyKind kind) => kind switch
    {
        EnemyKind.Orca => Orca,
        EnemyKind.Shark => Shark,
        EnemyKind.Gull => Gull,
        _ => Seal,
    };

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
        m.AddMaterial(new Material(Color.White));
        return m;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static Model BuildSeal()
    {
        var m = New("Seal");
        var body = Primitives.Sphere(0.5f, 5, 10, SealColor);
        m.Add(body, V(0, 0.12f, 0), scale: V(0.72f, 0.62f, 1.35f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, SealBelly), V(0, 0.02f, 0.06f), scale: V(0.6f, 0.45f, 1.15f));
        // head raised at the front
        m.Add(Primitives.Sphere(0.5f, 5, 10, SealColor), V(0, 0.42f, 0.52f), scale: V(0.5f, 0.46f, 0.52f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, SealBelly), V(0, 0.36f, 0.74f), scale: V(0.26f, 0.2f, 0.22f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(0.12f, 0.5f, 0.72f), scale: V(0.08f, 0.09f, 0.06f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(-0.12f, 0.5f, 0.72f), scale: V(0.08f, 0.09f, 0.06f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(0, 0.39f, 0.85f), scale: V(0.07f, 0.05f, 0.05f));
        // front flippers and the tail fan
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealColor), V(0.36f, 0.02f, 0.22f), V(0, 30, -35), V(0.12f, 0.06f, 0.38f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealColor), V(-0.36f, 0.02f, 0.22f), V(0, -30, 35), V(0.12f, 0.06f, 0.38f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealColor), V(0.13f, 0.12f, -0.72f), V(0, 25, 0), V(0.16f, 0.06f, 0.34f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SealColor), V(-0.13f, 0.12f, -0.72f), V(0, -25, 0), V(0.16f, 0.06f, 0.34f));
        return m;
    }

    static Model BuildOrca()
    {
        var m = New("Orca");
        m.Add(Primitives.Sphere(0.5f, 5, 10, OrcaColor), V(0, 0.1f, 0), scale: V(0.78f, 0.66f, 1.7f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, OrcaWhite), V(0, -0.04f, 0.18f), scale: V(0.62f, 0.46f, 1.2f));
        // the white eye patches that make an orca read at a glance
        m.Add(Primitives.Sphere(0.5f, 3, 6, OrcaWhite), V(0.3f, 0.24f, 0.45f), V(0, 20, 0), V(0.12f, 0.14f, 0.3f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, OrcaWhite), V(-0.3f, 0.24f, 0.45f), V(0, -20, 0), V(0.12f, 0.14f, 0.3f));
        // tall dorsal fin, swept back
        m.Add(Primitives.Cone(0.5f, 1f, 6, OrcaColor), V(0, 0.62f, -0.08f), V(-22, 0, 0), V(0.12f, 0.72f, 0.42f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, OrcaColor), V(0.42f, -0.02f, 0.2f), V(0, 25, -40), V(0.1f, 0.06f, 0.4f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, OrcaColor), V(-0.42f, -0.02f, 0.2f), V(0, -25, 40), V(0.1f, 0.06f, 0.4f));
        // flukes
        m.Add(Primitives.Box(0.62f, 0.05f, 0.22f, OrcaColor), V(0, 0.16f, -0.9f), V(8, 0, 0));
        return m;
    }

    static Model BuildShark()
    {
        var m = New("Shark");
        m.Add(Primitives.Sphere(0.5f, 5, 10, SharkColor), V(0, 0.04f, 0), scale: V(0.6f, 0.52f, 1.55f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, SharkBelly), V(0, -0.08f, 0.14f), scale: V(0.48f, 0.36f, 1.2f));
        m.Add(Primitives.Cone(0.5f, 0.8f, 8, SharkColor), V(0, 0.04f, 0.86f), V(90, 0, 0), V(0.42f, 0.5f, 0.36f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(0.2f, 0.14f, 0.62f), scale: V(0.06f, 0.07f, 0.06f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(-0.2f, 0.14f, 0.62f), scale: V(0.06f, 0.07f, 0.06f));
        // the triangular fin that cuts the water
        m.Add(Primitives.Cone(0.5f, 1f, 4, SharkColor), V(0, 0.56f, -0.05f), V(-30, 45, 0), V(0.1f, 0.66f, 0.5f));
        m.Add(Primitives.Cone(0.5f, 1f, 4, SharkColor), V(0, 0.26f, -0.86f), V(-50, 45, 0), V(0.08f, 0.52f, 0.36f));
        m.Add(Primitives.Cone(0.5f, 1f, 4, SharkColor), V(0, -0.08f, -0.84f), V(-130, 45, 0), V(0.08f, 0.36f, 0.28f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SharkColor), V(0.36f, -0.08f, 0.2f), V(0, 30, -35), V(0.08f, 0.05f, 0.38f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, SharkColor), V(-0.36f, -0.08f, 0.2f), V(0, -30, 35), V(0.08f, 0.05f, 0.38f));
        return m;
    }

    static Model BuildGull()
    {
        var m = New("Gull");
        m.Add(Primitives.Sphere(0.5f, 5, 10, GullColor), V(0, 0, 0), scale: V(0.36f, 0.34f, 0.7f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, GullColor), V(0, 0.16f, 0.34f), scale: V(0.28f, 0.28f, 0.3f));
        m.Add(Primitives.Cone(0.5f, 1f, 6, Beak), V(0, 0.14f, 0.56f), V(90, 0, 0), V(0.1f, 0.22f, 0.08f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(0.1f, 0.22f, 0.44f), scale: V(0.05f, 0.06f, 0.05f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Eye), V(-0.1f, 0.22f, 0.44f), scale: V(0.05f, 0.06f, 0.05f));
        // wings held out in a glide, with dark tips
        m.Add(Primitives.Box(0.62f, 0.04f, 0.3f, GullWing), V(0.38f, 0.06f, 0.02f), V(0, 0, -10));
        m.Add(Primitives.Box(0.62f, 0.04f, 0.3f, GullWing), V(-0.38f, 0.06f, 0.02f), V(0, 0, 10));
        m.Add(Primitives.Box(0.26f, 0.045f, 0.24f, GullWingTip), V(0.8f, 0.13f, -0.02f), V(0, 10, -18));
        m.Add(Primitives.Box(0.26f, 0.045f, 0.24f, GullWingTip), V(-0.8f, 0.13f, -0.02f), V(0, -10, 18));
        m.Add(Primitives.Box(0.2f, 0.04f, 0.22f, GullColor), V(0, 0.02f, -0.42f));
        m.Add(Primitives.Cylinder(0.02f, 0.02f, 0.16f, 4, Beak), V(0.06f, -0.2f, -0.04f));
        m.Add(Primitives.Cylinder(0.02f, 0.02f, 0.16f, 4, Beak), V(-0.06f, -0.2f, -0.04f));
        return m;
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
            var c = Color.Lerp(WakeColor, Color.Hex("#3C9FD6"), i / (float)steps);
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var p0i = P(a0, radius - w0); var p0o = P(a0, radius + w0);
            var p1i = P(a1, radius - w1); var p1o = P(a1, radius + w1);
            mesh.Quad(p0i, p1i, p1o, p0o, c);
        }
        var m = Model.FromMesh(mesh, Color.White, "Wake");
        m.Materials[0].DoubleSided = true;
        m.Materials[0].Emission = 0.15f;
        Wakes[key] = m;
        return m;
    }
}
