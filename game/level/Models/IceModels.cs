using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level.Models;

/// <summary>
/// Ice floes, the snow-block igloo and the cannon, built from primitives in the game's palette.
/// Floes float with their top just above the water (y = 0 at the body's origin).
/// </summary>
public static class IceModels
{
    public static readonly Color IceLit = Color.Hex("#F5FBFF");
    public static readonly Color IceShade = Color.Hex("#BFD9EE");
    public static readonly Color IceEdge = Color.Hex("#9CC4E4");
    public static readonly Color IceDeep = Color.Hex("#6FA3CF");
    public static readonly Color Block = Color.Hex("#FFFFFF");
    public static readonly Color Mortar = Color.Hex("#CFE6F7");
    public static readonly Color Doorway = Color.Hex("#1B4D7A");
    public static readonly Color CannonBody = Color.Hex("#FF8A00");
    public static readonly Color CannonDark = Color.Hex("#0D3B66");
    public static readonly Color Gold = Color.Hex("#FFD23F");

    static readonly Dictionary<(float, int), Model> Floes = new();
    static Model? _igloo, _cannon;
    static ProceduralTexture[]? _snowTextures;

    public const float FloeTop = 0.35f;

    /// <summary>Adds a triangle, wound so that its normal points along <paramref name="outward"/>.</summary>
    static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 outward, float uvScale = 0f)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        if (uvScale > 0f)
            m.Triangle(a, b, c, col, new Vector2(a.X, a.Z) * uvScale, new Vector2(b.X, b.Z) * uvScale, new Vector2(c.X, c.Z) * uvScale);
        else
            m.Triangle(a, b, c, col);
    }

    /// <summary>
    /// An ice floe of about the given radius: a flat snowy top (material 1, textured), a light
    /// rim, pale sides and a darker tapering underside (material 0). The seed shapes the outline.
    /// </summary>
    public static Model Floe(float radius, int seed)
    {
        if (Floes.TryGetValue((radius, seed), out var cached)) return cached;
        var rnd = new Random(seed);
        const int n = 16;
        var outline = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            float r = radius * (0.86f + 0.2f * (float)rnd.NextDouble());
            outline[i] = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
        }
        var top = new MeshData();
        var sides = new MeshData();
        float yTop = FloeTop, yRim = FloeTop - 0.08f, yWater = -0.35f, yBottom = -1.3f;
        var centre = new Vector3(0, yTop + 0.04f, 0);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i] * 0.9f + new Vector3(0, yTop, 0);
            var b = outline[(i + 1) % n] * 0.9f + new Vector3(0, yTop, 0);
            Tri(top, centre, a, b, IceLit, Vector3.UnitY, 0.25f);
        }
        for (int i = 0; i < n; i++)
        {
            var o0 = outline[i]; var o1 = outline[(i + 1) % n];
            var mid = Vector3.Normalize(o0 + o1);
            // bevelled light rim
            var t0 = o0 * 0.9f + new Vector3(0, yTop, 0); var t1 = o1 * 0.9f + new Vector3(0, yTop, 0);
            var r0 = o0 + new Vector3(0, yRim, 0); var r1 = o1 + new Vector3(0, yRim, 0);
            Tri(sides, t0, r0, r1, IceEdge, mid + Vector3.UnitY); Tri(sides, t0, r1, t1, IceEdge, mid + Vector3.UnitY);
            // pale sides down to the water line
            var w0 = o0 * 1.02f + new Vector3(0, yWater, 0); var w1 = o1 * 1.02f + new Vector3(0, yWater, 0);
            var shade = i % 3 == 0 ? IceShade : Color.Lerp(IceShade, IceLit, 0.35f);
            Tri(sides, r0, w0, w1, shade, mid); Tri(sides, r0, w1, r1, shade, mid);
            // darker underside tapering away under the water
            var b0 = o0 * 0.55f + new Vector3(0, yBottom, 0); var b1 = o1 * 0.55f + new Vector3(0, yBottom, 0);
            Tri(sides, w0, b0, b1, IceDeep, mid - Vector3.UnitY); Tri(sides, w0, b1, w1, IceDeep, mid - Vector3.UnitY);
            var tip = new Vector3(0, yBottom - 0.2f, 0);
            Tri(sides, b0, tip, b1, IceDeep, -Vector3.UnitY);
        }
        // a few snow lumps on the top
        int lumps = 3 + rnd.Next(3);
        var model = new Model("Floe");
        model.AddMaterial(new Material(Color.White));
        model.AddMaterial(new Material(Color.White));
        model.Add(sides, Matrix4x4.Identity, 0);
        model.Add(top, Matrix4x4.Identity, 1);
        for (int i = 0; i < lumps; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.PI * 2f;
            float d = radius * (0.55f + 0.25f * (float)rnd.NextDouble());
            float s = 0.25f + 0.3f * (float)rnd.NextDouble();
            model.Add(Primitives.Hemisphere(0.5f, 2, 7, IceLit), new Vector3(MathF.Sin(a) * d, yTop, MathF.Cos(a) * d), scale: new Vector3(s * 1.4f, s * 0.6f, s), materialIndex: 0);
        }
        Floes[(radius, seed)] = model;
        return model;
    }

    /// <summary>Subtle snow patterns for the floes' tops; one is picked per platform.</summary>
    public static ProceduralTexture[] SnowTextures => _snowTextures ??= new[]
    {
        SnowTexture(11, Color.Hex("#FFFFFF"), Color.Hex("#E3F1FC")),
        SnowTexture(23, Color.Hex("#FBFDFF"), Color.Hex("#DCEBF8")),
        SnowTexture(37, Color.Hex("#F7FBFF"), Color.Hex("#E8F4FD")),
    };

    /// <summary>
    /// A patch in each snow texture, drawn only by the world's warm-up under the loading screen:
    /// the floes are built after it, and their first shown frame would upload the textures and
    /// have a software renderer compile its textured path (about 11 ms). The patches go as the
    /// scene starts.
    /// </summary>
    public static void AddSnowWarmUp()
    {
        var mesh = new MeshData();
        mesh.Quad(new Vector3(-0.1f, 0f, -0.1f), new Vector3(-0.1f, 0f, 0.1f), new Vector3(0.1f, 0f, 0.1f), new Vector3(0.1f, 0f, -0.1f), Color.White);
        var model = Model.FromMesh(mesh, Color.White, "Snow warm-up");
        foreach (var texture in SnowTextures)
        {
            var obj = new SceneObject("Snow warm-up");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Model = model;
            renderer.Materials[0].Texture = texture;
            obj.AddComponent<GoneAtStart>();
        }
    }

    /// <summary>Takes its object away as the scene starts: it was there for the warm-up draw alone.</summary>
    sealed class GoneAtStart : Component
    {
        protected override void Awake() => SceneObject.Destroy(SceneObject);
    }

    static ProceduralTexture SnowTexture(int seed, Color a, Color b)
    {
        var rnd = new Random(seed);
        var blobs = new (float X, float Y, float R)[9];
        for (int i = 0; i < blobs.Length; i++) blobs[i] = ((float)rnd.NextDouble() * 32f, (float)rnd.NextDouble() * 32f, 3f + (float)rnd.NextDouble() * 5f);
        return new ProceduralTexture(32, 32, (x, y) =>
        {
            float k = 0f;
            foreach (var bl in blobs)
            {
                float dx = MathF.Min(MathF.Abs(x - bl.X), 32 - MathF.Abs(x - bl.X));
                float dy = MathF.Min(MathF.Abs(y - bl.Y), 32 - MathF.Abs(y - bl.Y));
                k = MathF.Max(k, 1f - MathF.Sqrt(dx * dx + dy * dy) / bl.R);
            }
            return Color.Lerp(a, b, MathX.Clamp01(k) * 0.8f);
        });
    }

    /// <summary>
    /// The igloo: a dome of visible snow blocks in rings over a mortar shell, with an arched
    /// entrance tunnel facing +z. Radius 1 at scale 1, standing on y = 0. Separate blocks let
    /// the shatter break it along its blocks.
    /// </summary>
    public static Model Igloo => _igloo ??= BuildIgloo();

    static Model BuildIgloo()
    {
        var m = new Model("Igloo");
        m.AddMaterial(new Material(Color.White));
        const float R = 1f;
        int[] perRing = { 13, 12, 10, 7 };
        for (int ring = 0; ring < perRing.Length; ring++)
        {
            float lat0 = ring * (MathF.PI / 2f) / (perRing.Length + 0.6f);
            float lat1 = (ring + 1) * (MathF.PI / 2f) / (perRing.Length + 0.6f);
            float lat = (lat0 + lat1) * 0.5f;
            int k = perRing[ring];
            float h = R * (lat1 - lat0) * 0.97f;
            float y = MathF.Sin(lat) * R;
            float rr = MathF.Cos(lat) * R;
            float w = 2f * MathF.PI * rr / k * 0.97f;
            float offset = ring % 2 == 0 ? 0f : 0.5f;
            for (int i = 0; i < k; i++)
            {
                float a = (i + offset) * MathF.PI * 2f / k;
                // leave the doorway open on the lowest ring
                if (ring == 0 && MathF.Abs(MathX.DeltaAngle(0f, a * MathX.Rad2Deg)) < 18f) continue;
                var pos = new Vector3(MathF.Sin(a) * rr, y, MathF.Cos(a) * rr);
                var tint = (i + ring) % 3 == 0 ? Color.Hex("#F2F8FE") : Block;
                var euler = new Vector3(-lat * MathX.Rad2Deg, a * MathX.Rad2Deg, 0f);
                m.Add(Primitives.Box(w, h, 0.24f, tint), pos, euler);
                // a thin mortar line under each block's lower edge
                m.Add(Primitives.Box(w, 0.03f, 0.25f, Mortar), pos - new Vector3(0, h * 0.5f, 0), euler);
            }
        }
        m.Add(Primitives.Cylinder(0.3f, 0.22f, 0.14f, 8, Block), new Vector3(0, R * 0.97f, 0));
        // arched entrance tunnel
        const int arch = 5;
        for (int i = 0; i < arch; i++)
        {
            float a = MathF.PI * (i + 0.5f) / arch;
            var pos = new Vector3(MathF.Cos(a) * 0.36f, MathF.Sin(a) * 0.42f, 0.98f);
            m.Add(Primitives.Box(0.24f, 0.16f, 0.5f, Block), pos, new Vector3(0, 0, (a - MathF.PI / 2f) * MathX.Rad2Deg));
        }
        m.Add(Primitives.Sphere(0.5f, 4, 10, Doorway), new Vector3(0, 0.18f, 1.12f), scale: new Vector3(0.5f, 0.62f, 0.1f));
        return m;
    }

    /// <summary>The cannon: a round base and a tilted barrel with gold bands; the mouth faces +z.</summary>
    public static Model Cannon => _cannon ??= BuildCannon();

    static Model BuildCannon()
    {
        var m = new Model("Cannon");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Cylinder(0.5f, 0.42f, 0.22f, 14, CannonDark), new Vector3(0, 0.11f, 0));
        m.Add(Primitives.Cylinder(0.38f, 0.36f, 0.12f, 14, Gold), new Vector3(0, 0.27f, 0));
        var tilt = new Vector3(55f, 0, 0);
        var axis = Vector3.Transform(Vector3.UnitY, MathX.FromEuler(tilt));
        var at = new Vector3(0, 0.55f, 0.1f);
        m.Add(Primitives.Sphere(0.5f, 4, 10, CannonBody), at - axis * 0.25f, scale: new Vector3(0.62f));
        m.Add(Primitives.Cylinder(0.27f, 0.23f, 0.9f, 12, CannonBody), at + axis * 0.15f, tilt);
        m.Add(Primitives.Torus(0.26f, 0.05f, 12, 4, Gold), at + axis * 0.55f, tilt);
        m.Add(Primitives.Torus(0.27f, 0.045f, 12, 4, Gold), at - axis * 0.05f, tilt);
        m.Add(Primitives.Cylinder(0.18f, 0.18f, 0.02f, 10, CannonDark), at + axis * 0.61f, tilt);
        for (int s = -1; s <= 1; s += 2)
            m.Add(Primitives.Cylinder(0.2f, 0.2f, 0.08f, 10, CannonDark), new Vector3(0.34f * s, 0.42f, -0.1f), new Vector3(0, 0, 90f));
        return m;
    }
}
