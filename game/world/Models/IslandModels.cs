using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Snowy islands, their pines, rocks and the bonus chest, built from primitives.</summary>
public static class IslandModels
{
    public static readonly Color SnowLit = Color.Hex("#F5FBFF");
    public static readonly Color SnowMid = Color.Hex("#E3F0FA");
    public static readonly Color SnowShade = Color.Hex("#BFD9EE");
    public static readonly Color IceEdge = Color.Hex("#9CC4E4");
    public static readonly Color IceDeep = Color.Hex("#7FB0D8");
    public static readonly Color Rock = Color.Hex("#5B6472");
    public static readonly Color RockLight = Color.Hex("#7B8794");
    public static readonly Color Pine = Color.Hex("#2F6B4F");
    public static readonly Color PineLight = Color.Hex("#3E8E63");
    public static readonly Color Trunk = Color.Hex("#7A4E2D");
    public static readonly Color Wood = Color.Hex("#A0622D");
    public static readonly Color WoodDark = Color.Hex("#6B3E1E");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color GoldShade = Color.Hex("#FF9F1C");

    /// <summary>The seven islands, from the one open at the start to the furthest.</summary>
    public static readonly IslandLook[] Looks =
    {
        new("Snowcap", 11, 3, 4, 2, 3.6f, 8.5f, Color.Hex("#3E8E63"), false),
        new("Pinewood", 23, 3, 8, 1, 3.2f, 9f, Color.Hex("#2F6B4F"), false),
        new("Stonebay", 37, 2, 2, 6, 3.0f, 8.5f, Color.Hex("#7B8794"), false),
        new("Twin Peaks", 41, 4, 3, 3, 4.6f, 9.5f, Color.Hex("#3E8E63"), false),
        new("Frostglass", 53, 3, 2, 2, 3.4f, 9f, Color.Hex("#6FD0F5"), true),
        new("Highridge", 67, 5, 5, 4, 5.4f, 10f, Color.Hex("#2F6B4F"), false),
        new("Aurora Cove", 79, 4, 6, 3, 4.2f, 10.5f, Color.Hex("#B794F4"), true),
    };

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The island's body in its own space: the shore at y = 0 around the origin, the hills towards −z
    /// (behind the finish platform, which stands at +z). Returns the model and the chest's spot on top.
    /// </summary>
    public static (Model Model, Vector3 ChestSpot) Build(IslandLook look)
    {
        var rng = new Random(look.Seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var m = new Model("Island " + look.Name);
        m.AddMaterial(new Material(Color.White));

        float r = look.Radius;
        // ice cliff and its snowy top
        m.Add(Primitives.Cylinder(r * 1.02f, r * 0.92f, 1.4f, 9, IceEdge), V(0, -0.2f, -r * 0.45f));
        m.Add(Primitives.Cylinder(r * 1.1f, r * 1.04f, 0.9f, 9, IceDeep), V(0, -0.9f, -r * 0.45f));
        m.Add(Primitives.Hemisphere(1f, 2, 9, SnowMid, closed: false), V(0, 0.45f, -r * 0.45f), scale: V(r * 0.93f, 0.55f, r * 0.93f));

        // hills: the tallest in the middle carries the chest
        var chest = V(0, look.PeakHeight + 0.4f, -r * 0.55f);
        m.Add(Primitives.Hemisphere(1f, 3, 9, SnowLit, closed: false), V(0, 0.3f, -r * 0.55f), scale: V(r * 0.42f, look.PeakHeight, r * 0.42f));
        for (int i = 1; i < look.Hills; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.35f, 0.62f) * r;
            float z = -r * R(0.2f, 0.85f);
            float hr = r * R(0.22f, 0.34f);
            float hh = look.PeakHeight * R(0.45f, 0.78f);
            m.Add(Primitives.Hemisphere(1f, 3, 8, i % 2 == 0 ? SnowMid : SnowLit, closed: false), V(side, 0.3f, z), V(0, R(0, 90), 0), V(hr, hh, hr * R(0.8f, 1.2f)));
        }

        for (int i = 0; i < look.Rocks; i++)
        {
            // every other rock on the front slopes, where the camera sees it
            float a = i % 2 == 0 ? R(0.2f, 2.9f) + MathF.PI : (i % 4 == 1 ? R(0.15f, 0.7f) : R(2.45f, 3.0f));
            float d = r * R(0.45f, 0.85f);
            var p = V(MathF.Cos(a) * d, 0.35f, -r * 0.45f + MathF.Sin(a) * d * 0.8f);
            float s = R(0.6f, 1.2f);
            m.Add(Primitives.Sphere(1f, 2, 5, i % 2 == 0 ? Rock : RockLight), p, V(R(0, 40), R(0, 180), R(0, 30)), V(s, s * 0.7f, s * 0.9f));
            m.Add(Primitives.Sphere(1f, 2, 5, SnowLit), p + V(0, s * 0.35f, 0), V(0, R(0, 180), 0), V(s * 0.7f, s * 0.3f, s * 0.6f));
        }

        for (int i = 0; i < look.Pines; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.3f, 0.8f) * r;
            float z = -r * R(0.15f, 0.95f);
            float ground = 0.4f + MathF.Max(0f, 1f - MathF.Abs(side) / r) * 0.5f;
            AddPine(m, V(side, ground, z), R(0.8f, 1.35f), look.Accent);
        }

        if (look.Crystals)
        {
            // clusters of ice crystals on both front flanks, tinted by the island's accent
            var crystal = Color.Lerp(Color.Hex("#A5E8FB"), look.Accent, 0.45f);
            for (int i = 0; i < 8; i++)
            {
                float a = i < 4 ? 0.25f + i * 0.18f : 2.35f + (i - 4) * 0.18f;
                var p = V(MathF.Cos(a) * r * 0.78f, 0.45f, -r * 0.45f + MathF.Sin(a) * r * 0.7f);
                float h = R(1.4f, 3.0f);
                m.Add(Primitives.Cone(0.42f, h, 5, i % 2 == 0 ? crystal : Color.Lerp(crystal, Color.White, 0.4f)), p + V(0, h * 0.5f, 0), V(R(-18, 18), R(0, 90), R(-18, 18)));
            }
        }

        // a little snow drift where the finish platform meets the shore
        m.Add(Primitives.Hemisphere(1f, 2, 8, SnowShade, closed: false), V(0, 0.2f, 0.6f), scale: V(r * 0.5f, 0.35f, 1.6f));
        return (m, chest);
    }

    static void AddPine(Model m, Vector3 at, float s, Color accent)
    {
        m.Add(Primitives.Cylinder(0.14f * s, 0.1f * s, 0.6f * s, 5, Trunk), at + V(0, 0.3f * s, 0));
        var green = Color.Lerp(Pine, accent, 0.3f);
        for (int k = 0; k < 3; k++)
        {
            float y = (0.7f + k * 0.62f) * s;
            float rad = (0.85f - k * 0.22f) * s;
            m.Add(Primitives.Cone(rad, 0.95f * s, 7, k % 2 == 0 ? green : PineLight), at + V(0, y + 0.45f * s, 0), V(0, k * 25f, 0));
            // snow on each tier
            m.Add(Primitives.Cone(rad * 0.55f, 0.42f * s, 7, SnowLit), at + V(0, y + 0.78f * s, 0), V(0, k * 25f + 12f, 0));
        }
    }

    static Model? _chest;
    /// <summary>The bonus chest: a wooden box with gold bands and a lock, about 1 unit wide.</summary>
    public static Model Chest => _chest ??= BuildChest();

    static Model BuildChest()
    {
        var m = new Model("Chest");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Box(1.1f, 0.62f, 0.74f, Wood), V(0, 0.31f, 0));
        m.Add(Primitives.Cylinder(0.37f, 0.37f, 1.1f, 8, WoodDark), V(0, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Box(0.14f, 0.66f, 0.78f, Gold), V(-0.36f, 0.32f, 0));
        m.Add(Primitives.Box(0.14f, 0.66f, 0.78f, Gold), V(0.36f, 0.32f, 0));
        m.Add(Primitives.Cylinder(0.39f, 0.39f, 0.14f, 8, Gold), V(-0.36f, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Cylinder(0.39f, 0.39f, 0.14f, 8, Gold), V(0.36f, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Box(0.22f, 0.26f, 0.08f, GoldShade), V(0, 0.56f, 0.4f));
        m.Add(Primitives.Box(1.14f, 0.06f, 0.78f, WoodDark), V(0, 0.62f, 0));
        return m;
    }
}
