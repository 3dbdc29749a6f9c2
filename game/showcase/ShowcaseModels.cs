/*
 * Builds the scenery and characters of a showcase in code, by placing coloured primitives inside a
 * Model. Each public model property builds its model on first use, keeps it in a static field and
 * returns that same instance afterwards, so users of a model share it. The colour is given to each
 * primitive, while the materials stay white; only the floe's top adds a texture.
 */
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>Low-poly models for the world showcase, built once from primitives and shared.</summary>
internal static class ShowcaseModels
{
    public static readonly Color IceLit = Color.Hex("#F5FBFF"), IceShade = Color.Hex("#BFD9EE"), IceEdge = Color.Hex("#9CC4E4");
    public static readonly Color Block = Color.Hex("#FFFFFF"), Mortar = Color.Hex("#CFE6F7");
    public static readonly Color Gold = Color.Hex("#FFD23F"), GoldShade = Color.Hex("#FF9F1C");

    /// <summary>
    /// Null until the matching property is first read.
    /// </summary>
    static Model? _floe, _igloo, _penguin, _cannon, _island, _berg;

    /// <summary>
    /// Short form for the three vectors that Model.Add takes in order: position, rotation in
    /// degrees, and scale.
    /// </summary>
    static Vector3 E(float x, float y, float z) => new(x, y, z);

    /// <summary>A floating ice floe: white top, a light rim and a darker underside.</summary>
    public static Model Floe => _floe ??= BuildFloe();

    /// <summary>
    /// Stacks four eleven-sided rings from the top down. The lower two share the radius 0.7 where
    /// they meet, so the underside tapers without a step.
    /// </summary>
    static Model BuildFloe()
    {
        var m = new Model("floe");
        m.AddMaterial(new Material(Color.White));
        // the top carries a faint snow-drift texture
        int top = m.AddMaterial(new Material(Color.White) { Texture = SnowDrift });
        m.Add(Primitives.Cylinder(1f, 1f, 0.3f, 11, IceLit).ProjectUvsFromAbove(0.5f), E(0, 0.2f, 0), materialIndex: top);
        m.Add(Primitives.Cylinder(1.05f, 1.0f, 0.1f, 11, Color.Hex("#E4F1FB")), E(0, 0.02f, 0));
        m.Add(Primitives.Cylinder(0.98f, 0.7f, 0.35f, 11, IceEdge), E(0, -0.2f, 0));
        m.Add(Primitives.Cylinder(0.7f, 0.35f, 0.5f, 11, Color.Hex("#7FAFD6")), E(0, -0.6f, 0));
        return m;
    }

    /// <summary>
    /// Kept apart from the floe so the texture is also generated only once.
    /// </summary>
    static ProceduralTexture? _snowDrift;

    /// <summary>Soft bands of slightly bluer snow, like wind-blown drifts.</summary>
    public static ProceduralTexture SnowDrift => _snowDrift ??= new ProceduralTexture(64, 64, (x, y) =>
    {
        // Both coordinates cover one full turn and are multiplied by whole numbers below, so the
        // pattern meets itself at the edges and repeats without a seam.
        float u = x / 64f * MathF.Tau, v = y / 64f * MathF.Tau;
        float band = 0.5f + 0.5f * MathF.Sin(u * 2f + MathF.Sin(v * 3f) * 0.8f);
        // Squaring narrows the bluish bands. At band = 1, k is 0.93 and the colour about (0.93,
        // 0.93, 1); at band = 0 it is pure white.
        float k = 1f - 0.07f * band * band;
        return new Color(k, 0.99f * k + 0.01f, 1f);
    });

    /// <summary>A dome of visible snow blocks over mortar, with an arched entrance facing −z.</summary>
    public static Model Igloo => _igloo ??= BuildIgloo();

    /// <summary>
    /// Lays five rings of separate blocks around a slightly smaller mortar dome, then adds the cap
    /// and the entrance. The dome's radius is 0.96 of R, so it shows only through the gaps between
    /// blocks.
    /// </summary>
    static Model BuildIgloo()
    {
        var m = new Model("igloo");
        int blocks = m.AddMaterial(new Material(Color.White));
        int mortar = m.AddMaterial(new Material(Color.White));
        const float R = 1.2f;
        m.Add(Primitives.Hemisphere(R * 0.96f, 4, 14, Mortar), Vector3.Zero, materialIndex: mortar);
        int rings = 5;
        for (int i = 0; i < rings; i++)
        {
            // Middle latitude of the ring. The rings share 86% of the quarter circle, 15.48° each,
            // so their middles run from 7.74° to 69.66° and the crown stays open for the cap.
            float lat = (i + 0.5f) * (MathF.PI / 2 * 0.86f) / rings;
            float rr = R * MathF.Cos(lat), y = R * MathF.Sin(lat);
            // Fits blocks about 0.55 long to the ring's circumference: 14 in the bottom ring, 5 in
            // the top one. The minimum of 4 takes effect only if the sizes change.
            int count = Math.Max(4, (int)MathF.Round(MathF.Tau * rr / 0.55f));
            // Odd rings turn by half a block, so the joints are staggered as in brickwork.
            float offset = (i & 1) * 0.5f;
            for (int k = 0; k < count; k++)
            {
                float a = MathF.Tau * (k + offset) / count;
                // leave the doorway open on the bottom two rings
                float ad = MathX.DeltaAngle(a * MathX.Rad2Deg, 270f);
                // 270° is the −z direction, where the tunnel stands. In the bottom ring blocks are
                // 25.7° apart, so the two at 12.9° either side are dropped and the next, at 38.6°,
                // stay.
                if (i < 2 && MathF.Abs(ad) < 26f) continue;
                // One tenth of each block's share is left as the joint.
                float len = MathF.Tau * rr / count * 0.9f;
                var pos = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                var shade = ((k + i) % 3) switch { 0 => Block, 1 => Color.Hex("#F7FBFF"), _ => Color.Hex("#EEF6FD") };
                // The right-hand factor applies first: the block leans back by its latitude about
                // its own X axis, then turns to face outward. Swapped, it would lean about the
                // model's X axis wherever it stood.
                var rot = MathX.LookRotation(new Vector3(pos.X, 0, pos.Z), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lat);
                // Row-vector order: size the unit box, rotate it, then move it. Translating
                // earlier would scale or rotate the position too.
                var mat = Matrix4x4.CreateScale(len, 0.36f * R * 0.8f, 0.22f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                m.Add(Primitives.Box(1, 1, 1, shade), mat, blocks);
            }
        }
        m.Add(Primitives.Cylinder(0.32f, 0.22f, 0.18f, 8, Block), E(0, R * 0.99f, 0), materialIndex: blocks);
        // entrance tunnel with a dark doorway
        m.Add(Primitives.Box(0.9f, 0.55f, 0.7f, Block), E(0, 0.27f, -R * 0.95f), materialIndex: blocks);
        // Turned 90° to lie along z, with a radius of half the tunnel's width, so it forms the
        // arched roof.
        m.Add(Primitives.Cylinder(0.45f, 0.45f, 0.7f, 10, Block), E(0, 0.55f, -R * 0.95f), E(90, 0, 0), materialIndex: blocks);
        // 0.36 is just over half the tunnel's 0.7 depth, which keeps the dark panel in front of
        // the tunnel's end instead of level with it.
        m.Add(Primitives.Box(0.56f, 0.5f, 0.05f, Color.Hex("#29507A")), E(0, 0.25f, -R * 0.95f - 0.36f), materialIndex: mortar);
        m.Add(Primitives.Cylinder(0.28f, 0.28f, 0.05f, 10, Color.Hex("#29507A")), E(0, 0.5f, -R * 0.95f - 0.36f), E(90, 0, 0), materialIndex: mortar);
        return m;
    }

    /// <summary>Round body, white belly, orange beak and feet, small flippers, big eyes; faces +z.</summary>
    public static Model Penguin => _penguin ??= BuildPenguin();

    /// <summary>
    /// Spheres have radius 0.5, so each scale reads directly as the part's full width, height and
    /// depth: the body is 0.8 wide and stands from y = 0 to 1.
    /// </summary>
    static Model BuildPenguin()
    {
        var m = new Model("penguin");
        m.AddMaterial(new Material(Color.White));
        var body = Color.Hex("#22324F"); var orange = Color.Hex("#FF8A00");
        m.Add(Primitives.Sphere(0.5f, 6, 12, body), E(0, 0.5f, 0), scale: E(0.8f, 1f, 0.78f));
        // Moved forward 0.1, the belly reaches z = 0.41 against the body's 0.39, so it shows in
        // front but stays inside at the sides.
        m.Add(Primitives.Sphere(0.5f, 6, 12, Color.White), E(0, 0.44f, 0.1f), scale: E(0.62f, 0.8f, 0.62f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.White), E(-0.13f, 0.72f, 0.3f), scale: E(0.2f, 0.22f, 0.12f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.White), E(0.13f, 0.72f, 0.3f), scale: E(0.2f, 0.22f, 0.12f));
        // Pupils reach z = 0.39, past the whites' 0.36; any further back they would sink in.
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.Hex("#0B1020")), E(-0.12f, 0.72f, 0.36f), scale: E(0.1f, 0.12f, 0.06f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.Hex("#0B1020")), E(0.12f, 0.72f, 0.36f), scale: E(0.1f, 0.12f, 0.06f));
        m.Add(Primitives.Cone(0.08f, 0.2f, 6, orange), E(0, 0.6f, 0.44f), E(90, 0, 0));
        m.Add(Primitives.Sphere(0.5f, 3, 8, orange), E(-0.14f, 0.03f, 0.12f), scale: E(0.18f, 0.07f, 0.28f));
        m.Add(Primitives.Sphere(0.5f, 3, 8, orange), E(0.14f, 0.03f, 0.12f), scale: E(0.18f, 0.07f, 0.28f));
        m.Add(Primitives.Sphere(0.5f, 3, 8, body), E(-0.4f, 0.45f, 0), E(0, 0, -25), E(0.1f, 0.42f, 0.22f));
        m.Add(Primitives.Sphere(0.5f, 3, 8, body), E(0.4f, 0.45f, 0), E(0, 0, 25), E(0.1f, 0.42f, 0.22f));
        return m;
    }

    /// <summary>A chunky orange cannon with gold bands on a dark base; the barrel points +z and up.</summary>
    public static Model Cannon => _cannon ??= BuildCannon();

    static Model BuildCannon()
    {
        var m = new Model("cannon");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Cylinder(0.75f, 0.65f, 0.35f, 10, Color.Hex("#3A4A63")), E(0, 0.18f, 0));
        // 68° from upright leaves the barrel rising 22° above level. The gold bands use the same
        // angle and lie close to its axis, so all three must change together.
        m.Add(Primitives.Cylinder(0.36f, 0.44f, 1.6f, 10, Color.Hex("#FF8A00")), E(0, 0.7f, 0.25f), E(68, 0, 0));
        m.Add(Primitives.Torus(0.42f, 0.07f, 12, 5, Gold), E(0, 0.86f, 0.62f), E(68, 0, 0));
        m.Add(Primitives.Torus(0.37f, 0.07f, 12, 5, Gold), E(0, 0.5f, -0.15f), E(68, 0, 0));
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.Hex("#3A4A63")), E(0, 0.45f, -0.3f), scale: E(0.7f, 0.7f, 0.7f));
        return m;
    }

    /// <summary>The island: snowy hills, rocks and pines on a big floe.</summary>
    public static Model Island => _island ??= BuildIsland();

    static Model BuildIsland()
    {
        var m = new Model("island");
        m.AddMaterial(new Material(Color.White));
        m.Add(Primitives.Cylinder(7f, 6.6f, 0.8f, 14, IceLit), E(0, 0.1f, 0));
        m.Add(Primitives.Cylinder(6.6f, 4.5f, 1.6f, 14, IceEdge), E(0, -1.1f, 0));
        // Hills start at y = 0.4, just under the floe's surface at 0.5, which hides their flat
        // bases. This one peaks at 0.4 + 4 × 0.85 = 3.8.
        m.Add(Primitives.Hemisphere(4f, 4, 12, IceLit), E(-1.5f, 0.4f, 1.5f), scale: E(1.2f, 0.85f, 1f));
        m.Add(Primitives.Hemisphere(3f, 4, 12, Color.Hex("#EAF4FC")), E(3f, 0.4f, 0.5f), scale: E(1f, 0.7f, 1f));
        m.Add(Primitives.Hemisphere(2.2f, 3, 10, IceLit), E(1f, 0.4f, -3.2f), scale: E(1f, 0.55f, 1f));
        var rock = Color.Hex("#6B7C93");
        m.Add(Primitives.Sphere(0.8f, 3, 6, rock), E(4.6f, 0.6f, -2.8f), scale: E(1.2f, 0.8f, 1f));
        m.Add(Primitives.Sphere(0.6f, 3, 6, Color.Hex("#56657C")), E(-4.8f, 0.5f, -2f), scale: E(1f, 0.9f, 1.3f));
        var pine = Color.Hex("#2F6B4F"); var trunk = Color.Hex("#7A4E2D");
        foreach (var (x, z, s) in new[] { (-4.2f, 0.2f, 1.1f), (-3.2f, -1.6f, 0.8f), (4.8f, 1.8f, 1f), (2.2f, 3.4f, 1.2f), (-0.2f, 4.6f, 0.9f) })
        {
            float y = 0.5f;
            // Scaling the offset along with the part keeps every tree's foot at y = 0.5 and its
            // tiers stacked: for s = 1.2 the trunk is 0.6 tall and centred at 0.8.
            m.Add(Primitives.Cylinder(0.15f, 0.15f, 0.5f, 6, trunk), E(x, y + 0.25f * s, z), scale: E(s, s, s));
            m.Add(Primitives.Cone(0.9f, 1.3f, 7, pine), E(x, y + 1f * s, z), scale: E(s, s, s));
            m.Add(Primitives.Cone(0.7f, 1.1f, 7, pine), E(x, y + 1.6f * s, z), scale: E(s, s, s));
            m.Add(Primitives.Cone(0.38f, 0.6f, 7, Color.White), E(x, y + 2.15f * s, z), scale: E(s, s, s));
        }
        // the island's chest on top
        m.Add(Primitives.Box(1.1f, 0.7f, 0.8f, Color.Hex("#B5652B")), E(-1.5f, 3.75f, 1.5f));
        m.Add(Primitives.Cylinder(0.4f, 0.4f, 1.1f, 8, Color.Hex("#C97434")), E(-1.5f, 4.1f, 1.5f), E(0, 0, 90), E(1f, 1f, 1.9f));
        m.Add(Primitives.Box(1.14f, 0.12f, 0.84f, Gold), E(-1.5f, 3.95f, 1.5f));
        m.Add(Primitives.Box(0.2f, 0.3f, 0.06f, Gold), E(-1.5f, 3.85f, 1.1f));
        return m;
    }

    /// <summary>A distant iceberg.</summary>
    public static Model Berg => _berg ??= BuildBerg();

    static Model BuildBerg()
    {
        var m = new Model("berg");
        m.AddMaterial(new Material(Color.White));
        // Few sides give the ice flat facets, and the off-centre peak and side block below keep
        // the outline uneven.
        m.Add(Primitives.Cylinder(3f, 1.2f, 4f, 7, IceLit), E(0, 1.5f, 0));
        m.Add(Primitives.Cone(1.3f, 2.2f, 7, IceLit), E(0.4f, 4.4f, 0.2f));
        m.Add(Primitives.Cylinder(2f, 1f, 2.5f, 6, Color.Hex("#E4F1FB")), E(2.5f, 0.8f, -0.5f));
        return m;
    }
}
