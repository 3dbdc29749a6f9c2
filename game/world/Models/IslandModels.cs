/*
 * Turns an IslandLook into a model of a snowy island, and also builds the bonus chest. Looks is
 * the table of islands, and a position in it is the island index that PaletteOf takes. Build lays
 * down the cliff, hills, rocks, pines and optional crystals, then passes the model and its random
 * generator to LandmarkModels.Add for the landmark. The chest is not part of the island: Build
 * only returns the spot for it, and Chest supplies one cached model. AddPine is shared with
 * LandmarkModels, which uses it for the great pine.
 */
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Snowy islands with their landmarks, pines and rocks, and the bonus chest, built from primitives.</summary>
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

    static Color H(string hex) => Color.Hex(hex);

    /// <summary>The seven islands, from the one open at the start to the furthest; each has its own colours and landmark.</summary>
    public static readonly IslandLook[] Looks =
    {
        new("Snowcap", 11, 3, 4, 2, 3.6f, 8.5f, H("#3E8E63"), false, IslandLandmark.Snowman,
            new(H("#0B4F8A"), H("#1E88C8"), H("#6FD0F5"), 0f, H("#7CC8F8"), 0f,
                H("#FFFFFF"), H("#F5FBFF"), H("#BFD9EE"), H("#A9CBE6"), false, 1f)),
        new("Pinewood", 23, 3, 8, 1, 3.2f, 9f, H("#2F6B4F"), false, IslandLandmark.GreatPine,
            new(H("#08505F"), H("#15949E"), H("#8FF0E2"), 0.6f, H("#74D6C2"), 0.2f,
                H("#F0FFF8"), H("#F2FFF9"), H("#B4E0D2"), H("#6FA898"), false, 1.4f)),
        new("Stonebay", 37, 2, 2, 6, 3.0f, 8.5f, H("#7B8794"), false, IslandLandmark.Lighthouse,
            new(H("#163C5A"), H("#3C7AA0"), H("#CBE3EE"), 0.55f, H("#93A9BE"), 0.3f,
                H("#EEF2F6"), H("#F3F6F9"), H("#C0CCD8"), H("#7F91A3"), false, 1.5f)),
        new("Twin Peaks", 41, 4, 3, 3, 4.6f, 9.5f, H("#3E8E63"), false, IslandLandmark.TwinPeaks,
            new(H("#1E3784"), H("#4A6CD0"), H("#C9BDFF"), 0.55f, H("#AE9CF2"), 0.32f,
                H("#F6F2FF"), H("#F8F4FF"), H("#CBC1EE"), H("#978CCB"), true, 1.7f)),
        new("Frostglass", 53, 3, 2, 2, 3.4f, 9f, H("#6FD0F5"), true, IslandLandmark.CrystalSpire,
            new(H("#035B67"), H("#10A6B0"), H("#A8FFF6"), 0.7f, H("#86E6EE"), 0.28f,
                H("#E8FDFF"), H("#EEFEFF"), H("#A6E2EC"), H("#86D0DD"), false, 1.2f)),
        new("Highridge", 67, 5, 5, 4, 5.4f, 10f, H("#2F6B4F"), false, IslandLandmark.IceArch,
            new(H("#0C477A"), H("#2A8AC6"), H("#FFE2A6"), 0.35f, H("#FFCF92"), 0.28f,
                H("#FFF9F0"), H("#FFFBF4"), H("#E0D0BA"), H("#B3A39A"), true, 2.1f)),
        new("Aurora Cove", 79, 4, 6, 3, 4.2f, 10.5f, H("#B794F4"), true, IslandLandmark.AuroraStones,
            new(H("#18215F"), H("#3A4CB0"), H("#B8A6FF"), 0.65f, H("#5146A8"), 0.5f,
                H("#F4EFFF"), H("#F5F1FF"), H("#BFB4E8"), H("#6C67A6"), false, 1.2f, Aurora: 0.9f)),
    };

    /// <summary>The colours of an island by index (the first island's for an index out of range).</summary>
    public static IslandPalette PaletteOf(int island) => Looks[island >= 0 && island < Looks.Length ? island : 0].Palette;

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The island's body in its own space: the shore at y = 0 around the origin, the hills towards −z
    /// (behind the finish platform, which stands at +z). Returns the model and the chest's spot on top.
    /// </summary>
    public static (Model Model, Vector3 ChestSpot) Build(IslandLook look)
    {
        // The fixed seed makes an island come out the same on each build. Hills, rocks, pines,
        // crystals and the landmark draw from this one sequence in turn, so adding, removing or
        // reordering a draw reshapes whatever is drawn after it.
        var rng = new Random(look.Seed);
        // Scales a draw from 0 to 1 into the range a to b: a draw of 0.5 in R(0.35, 0.62) gives
        // 0.485.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var m = new Model("Island " + look.Name);
        // Registered before the glowing material that LandmarkModels.Add appends and selects by
        // its index.
        m.AddMaterial(new Material(Color.White));

        float r = look.Radius;
        var snowLit = look.Palette.Snow;
        var snowShade = look.Palette.SnowShade;
        var snowMid = Color.Lerp(snowLit, snowShade, 0.35f);
        // ice cliff and its snowy top
        m.Add(Primitives.Cylinder(r * 1.02f, r * 0.92f, 1.4f, 9, IceEdge), V(0, -0.2f, -r * 0.45f));
        // Spans y = -1.35 to -0.45 and is wider than the cliff above, whose foot at -0.9 is sunk
        // into it, so no gap shows between them.
        m.Add(Primitives.Cylinder(r * 1.1f, r * 1.04f, 0.9f, 9, IceDeep), V(0, -0.9f, -r * 0.45f));
        // The dome can stay open underneath because its rim, at y = 0.45, lies below the cliff's
        // top at 0.5.
        m.Add(Primitives.Hemisphere(1f, 2, 9, snowMid, closed: false), V(0, 0.45f, -r * 0.45f), scale: V(r * 0.93f, 0.55f, r * 0.93f));

        // hills: the tallest in the middle carries the chest
        var chest = V(0, look.PeakHeight + 0.4f, -r * 0.55f);
        m.Add(Primitives.Hemisphere(1f, 3, 9, snowLit, closed: false), V(0, 0.3f, -r * 0.55f), scale: V(r * 0.42f, look.PeakHeight, r * 0.42f));
        // Starts at 1 because the main hill counts as the first: Hills = 3 adds two more, and 0 or
        // 1 adds none.
        for (int i = 1; i < look.Hills; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.35f, 0.62f) * r;
            float z = -r * R(0.2f, 0.85f);
            float hr = r * R(0.22f, 0.34f);
            // At most 78% of the main peak, so the chest's hill stays the tallest; for Snowcap
            // this gives about 1.6 to 2.8.
            float hh = look.PeakHeight * R(0.45f, 0.78f);
            m.Add(Primitives.Hemisphere(1f, 3, 8, i % 2 == 0 ? snowMid : snowLit, closed: false), V(side, 0.3f, z), V(0, R(0, 90), 0), V(hr, hh, hr * R(0.8f, 1.2f)));
        }

        for (int i = 0; i < look.Rocks; i++)
        {
            // every other rock on the front slopes, where the camera sees it
            float a = i % 2 == 0 ? R(0.2f, 2.9f) + MathF.PI : (i % 4 == 1 ? R(0.15f, 0.7f) : R(2.45f, 3.0f));
            float d = r * R(0.45f, 0.85f);
            var p = V(MathF.Cos(a) * d, 0.35f, -r * 0.45f + MathF.Sin(a) * d * 0.8f);
            float s = R(0.6f, 1.2f);
            m.Add(Primitives.Sphere(1f, 2, 5, i % 2 == 0 ? Rock : RockLight), p, V(R(0, 40), R(0, 180), R(0, 30)), V(s, s * 0.7f, s * 0.9f));
            // The snow turns about y only, so it lies level however the rock beneath is tilted.
            m.Add(Primitives.Sphere(1f, 2, 5, snowLit), p + V(0, s * 0.35f, 0), V(0, R(0, 180), 0), V(s * 0.7f, s * 0.3f, s * 0.6f));
        }

        for (int i = 0; i < look.Pines; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * R(0.3f, 0.8f) * r;
            float z = -r * R(0.15f, 0.95f);
            // Estimates the ground from the sideways distance alone, not from the hills: 0.75 at
            // 0.3 r from the middle, falling to 0.5 at 0.8 r.
            float ground = 0.4f + MathF.Max(0f, 1f - MathF.Abs(side) / r) * 0.5f;
            AddPine(m, V(side, ground, z), R(0.8f, 1.35f), look.Accent, snowLit);
        }

        if (look.Crystals)
        {
            // clusters of ice crystals on both front flanks, tinted by the island's accent
            var crystal = Color.Lerp(Color.Hex("#A5E8FB"), look.Accent, 0.45f);
            for (int i = 0; i < 8; i++)
            {
                // Fixed angles give four crystals per flank, 0.25 to 0.79 radians on the right and
                // 2.35 to 2.89 on the left; only height and lean are random.
                float a = i < 4 ? 0.25f + i * 0.18f : 2.35f + (i - 4) * 0.18f;
                var p = V(MathF.Cos(a) * r * 0.78f, 0.45f, -r * 0.45f + MathF.Sin(a) * r * 0.7f);
                float h = R(1.4f, 3.0f);
                // A cone is centred on its middle, so it is raised by half its height to bring its
                // base to the ground.
                m.Add(Primitives.Cone(0.42f, h, 5, i % 2 == 0 ? crystal : Color.Lerp(crystal, Color.White, 0.4f)), p + V(0, h * 0.5f, 0), V(R(-18, 18), R(0, 90), R(-18, 18)));
            }
        }

        // Comes after the scattered parts, so the draws a landmark makes, as the crystal spire
        // does, leave their layout unchanged.
        LandmarkModels.Add(m, look, rng);

        // a little snow drift where the finish platform meets the shore
        m.Add(Primitives.Hemisphere(1f, 2, 8, snowShade, closed: false), V(0, 0.2f, 0.6f), scale: V(r * 0.5f, 0.35f, 1.6f));
        return (m, chest);
    }

    /// <summary>
    /// Adds a pine whose foot is at the given point; s scales its sizes and heights alike, from
    /// about 1 for scattered pines to 2.9 for the great one.
    /// </summary>
    internal static void AddPine(Model m, Vector3 at, float s, Color accent, Color snow)
    {
        m.Add(Primitives.Cylinder(0.14f * s, 0.1f * s, 0.6f * s, 5, Trunk), at + V(0, 0.3f * s, 0));
        var green = Color.Lerp(Pine, accent, 0.3f);
        for (int k = 0; k < 3; k++)
        {
            // With s = 1 the tiers start near 0.7, 1.32 and 1.94 with radii 0.85, 0.63 and 0.41.
            // Each is 0.95 tall, more than the 0.62 step, so they overlap without gaps.
            float y = (0.7f + k * 0.62f) * s;
            float rad = (0.85f - k * 0.22f) * s;
            m.Add(Primitives.Cone(rad, 0.95f * s, 7, k % 2 == 0 ? green : PineLight), at + V(0, y + 0.45f * s, 0), V(0, k * 25f, 0));
            // snow on each tier
            m.Add(Primitives.Cone(rad * 0.55f, 0.42f * s, 7, snow), at + V(0, y + 0.78f * s, 0), V(0, k * 25f + 12f, 0));
        }
    }

    /// <summary>
    /// Built on the first read of Chest and then shared, unlike islands, which Build makes anew on
    /// each call.
    /// </summary>
    static Model? _chest;
    /// <summary>The bonus chest: a wooden box with gold bands and a lock, about 1 unit wide.</summary>
    public static Model Chest => _chest ??= BuildChest();

    static Model BuildChest()
    {
        var m = new Model("Chest");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Box(1.1f, 0.62f, 0.74f, Wood), V(0, 0.31f, 0));
        // The quarter turn about z lays the cylinder along x as a rounded lid. Its diameter of
        // 0.74 matches the box's depth, and its lower half is hidden in the box.
        m.Add(Primitives.Cylinder(0.37f, 0.37f, 1.1f, 8, WoodDark), V(0, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Box(0.14f, 0.66f, 0.78f, Gold), V(-0.36f, 0.32f, 0));
        m.Add(Primitives.Box(0.14f, 0.66f, 0.78f, Gold), V(0.36f, 0.32f, 0));
        // The bands' radius is 0.02 more than the lid's, as the straight bands stand 0.02 proud of
        // the box, which keeps the gold outside the wood.
        m.Add(Primitives.Cylinder(0.39f, 0.39f, 0.14f, 8, Gold), V(-0.36f, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Cylinder(0.39f, 0.39f, 0.14f, 8, Gold), V(0.36f, 0.64f, 0), V(0, 0, 90), V(1, 1, 1));
        m.Add(Primitives.Box(0.22f, 0.26f, 0.08f, GoldShade), V(0, 0.56f, 0.4f));
        m.Add(Primitives.Box(1.14f, 0.06f, 0.78f, WoodDark), V(0, 0.62f, 0));
        return m;
    }
}
