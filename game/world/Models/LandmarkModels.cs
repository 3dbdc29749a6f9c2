using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// Each island's landmark, built into its model on a front flank where the finish views see it and
/// tall enough to stand over the hills when the island shows at the top of a stage view.
/// </summary>
public static class LandmarkModels
{
    static readonly Color Ink = Color.Hex("#1F2937");
    static readonly Color Carrot = Color.Hex("#FF8A00");
    static readonly Color Scarf = Color.Hex("#FF4D5E");
    static readonly Color ScarfDark = Color.Hex("#C81E3A");
    static readonly Color Log = Color.Hex("#8B5A2B");
    static readonly Color LogDark = Color.Hex("#5E3A1A");
    static readonly Color Roof = Color.Hex("#D9423B");
    static readonly Color Window = Color.Hex("#FFD23F");
    static readonly Color Stone = Color.Hex("#6B7684");
    static readonly Color StoneLight = Color.Hex("#8C97A5");
    static readonly Color Tower = Color.Hex("#F7F9FB");
    static readonly Color Lamp = Color.Hex("#FFE27A");
    static readonly Color Ice = Color.Hex("#BFEFFF");
    static readonly Color IceBright = Color.Hex("#E9FBFF");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Adds the island's landmark to its model (the island's own frame: shore at y = 0, hills towards −z).</summary>
    public static void Add(Model m, IslandLook look, Random rng)
    {
        // glowing parts (lamps, crystals) draw with a material of their own
        int glow = m.AddMaterial(new Material(Color.White) { Emission = 0.55f });
        float r = look.Radius;
        var snow = look.Palette.Snow;
        var shade = look.Palette.SnowShade;
        switch (look.Landmark)
        {
            case IslandLandmark.Snowman: Snowman(m, V(r * 0.4f, 0.45f, -r * 0.22f), snow, shade); break;
            case IslandLandmark.GreatPine: GreatPine(m, look, r, snow, glow); break;
            case IslandLandmark.Lighthouse: Lighthouse(m, V(-r * 0.56f, 0.2f, -r * 0.28f), snow, glow); break;
            case IslandLandmark.TwinPeaks: TwinPeaks(m, r, snow, shade); break;
            case IslandLandmark.CrystalSpire: CrystalSpire(m, V(-r * 0.5f, 0.4f, -r * 0.35f), look.Accent, glow, rng); break;
            case IslandLandmark.IceArch: IceArch(m, V(-r * 0.42f, 0.3f, -r * 0.22f), snow, shade); break;
            case IslandLandmark.AuroraStones: AuroraStones(m, V(-r * 0.48f, 0.4f, -r * 0.3f), look.Accent, glow); break;
        }
    }

    static void Snowman(Model m, Vector3 at, Color snow, Color shade)
    {
        m.Add(Primitives.Sphere(1f, 5, 10, snow), at + V(0, 1.2f, 0), scale: V(1.45f, 1.3f, 1.45f));
        m.Add(Primitives.Sphere(1f, 5, 10, snow), at + V(0, 3.05f, 0), scale: new Vector3(1.05f));
        m.Add(Primitives.Sphere(1f, 5, 10, snow), at + V(0, 4.45f, 0), scale: new Vector3(0.75f));
        // a soft shade where the balls meet
        m.Add(Primitives.Cylinder(1.0f, 0.9f, 0.22f, 12, shade), at + V(0, 2.15f, 0));
        // coal buttons, eyes and a carrot nose, all facing the sea (+z)
        for (int i = 0; i < 3; i++) m.Add(Primitives.Sphere(0.13f, 3, 6, Ink), at + V(0, 2.65f + i * 0.38f, 1.0f - MathF.Abs(i - 1) * 0.06f));
        m.Add(Primitives.Sphere(0.11f, 3, 6, Ink), at + V(-0.28f, 4.7f, 0.66f));
        m.Add(Primitives.Sphere(0.11f, 3, 6, Ink), at + V(0.28f, 4.7f, 0.66f));
        m.Add(Primitives.Cone(0.14f, 0.8f, 7, Carrot), at + V(0, 4.45f, 1.05f), V(90f, 0, 0));
        // a red scarf with a hanging end, and a black hat
        m.Add(Primitives.Torus(0.72f, 0.16f, 14, 6, Scarf), at + V(0, 3.75f, 0));
        m.Add(Primitives.Box(0.28f, 0.9f, 0.1f, ScarfDark), at + V(0.42f, 3.35f, 0.72f), V(8f, 0, -12f));
        m.Add(Primitives.Cylinder(0.62f, 0.62f, 0.08f, 12, Ink), at + V(0, 5.1f, 0));
        m.Add(Primitives.Cylinder(0.42f, 0.42f, 0.75f, 12, Ink), at + V(0, 5.5f, 0));
        m.Add(Primitives.Cylinder(0.43f, 0.43f, 0.12f, 12, Scarf), at + V(0, 5.22f, 0));
        // stick arms
        m.Add(Primitives.Cylinder(0.06f, 0.04f, 1.5f, 5, Log), at + V(-1.45f, 3.35f, 0.1f), V(0, 0, 62f));
        m.Add(Primitives.Cylinder(0.06f, 0.04f, 1.5f, 5, Log), at + V(1.45f, 3.45f, 0.1f), V(0, 0, -58f));
    }

    static void GreatPine(Model m, IslandLook look, float r, Color snow, int glow)
    {
        IslandModels.AddPine(m, V(-r * 0.52f, 0.45f, -r * 0.45f), 2.9f, look.Accent, snow);
        // a log cabin with a red roof and a lit window beside it
        var c = V(r * 0.5f, 0.45f, -r * 0.2f);
        m.Add(Primitives.Box(2.6f, 1.6f, 2.0f, Log), c + V(0, 0.8f, 0), V(0, -18f, 0));
        for (int i = 0; i < 4; i++) m.Add(Primitives.Box(2.7f, 0.08f, 2.1f, LogDark), c + V(0, 0.3f + i * 0.38f, 0), V(0, -18f, 0));
        // the roof: a triangular prism along the cabin, snow along its ridge
        m.Add(Primitives.Cylinder(1.35f, 1.35f, 2.9f, 3, Roof), c + V(0, 2.05f, 0), V(0, -18f, 90f), V(1f, 1f, 0.78f));
        m.Add(Primitives.Box(3.0f, 0.18f, 0.5f, snow), c + V(0, 2.72f, 0), V(0, -18f, 0));
        m.Add(Primitives.Box(0.4f, 1.1f, 0.4f, Stone), c + V(0.7f, 2.7f, -0.3f), V(0, -18f, 0));
        m.Add(Primitives.Box(0.5f, 0.5f, 0.06f, Window), c + V(-0.45f, 0.95f, 1.0f), V(0, -18f, 0), materialIndex: glow);
        m.Add(Primitives.Box(0.55f, 1.0f, 0.06f, LogDark), c + V(0.55f, 0.55f, 0.98f), V(0, -18f, 0));
    }

    static void Lighthouse(Model m, Vector3 at, Color snow, int glow)
    {
        // rocks at its foot
        m.Add(Primitives.Sphere(1f, 3, 7, Stone), at + V(0, 0.3f, 0), V(0, 20f, 0), V(2.0f, 1.0f, 1.8f));
        m.Add(Primitives.Sphere(1f, 3, 7, StoneLight), at + V(1.2f, 0.2f, 0.7f), V(0, 50f, 0), V(1.1f, 0.7f, 1.0f));
        m.Add(Primitives.Sphere(1f, 3, 7, snow), at + V(-0.2f, 0.95f, 0), V(0, 10f, 0), V(1.5f, 0.35f, 1.3f));
        // the tower in red and white bands, narrowing as it rises
        const int Bands = 5;
        float h = 1.05f, y = 1.0f, rad = 0.78f;
        for (int i = 0; i < Bands; i++)
        {
            float top = rad - 0.06f;
            m.Add(Primitives.Cylinder(rad, top, h, 12, i % 2 == 0 ? Roof : Tower), at + V(0, y + h * 0.5f, 0));
            y += h; rad = top;
        }
        // gallery, lamp room and a red cap
        m.Add(Primitives.Cylinder(rad + 0.28f, rad + 0.28f, 0.14f, 12, Ink), at + V(0, y + 0.07f, 0));
        m.Add(Primitives.Cylinder(rad * 0.8f, rad * 0.8f, 0.75f, 10, Lamp), at + V(0, y + 0.52f, 0), materialIndex: glow);
        m.Add(Primitives.Cone(rad + 0.1f, 0.8f, 12, Roof), at + V(0, y + 1.3f, 0));
        m.Add(Primitives.Sphere(0.12f, 3, 6, Ink), at + V(0, y + 1.75f, 0));
        m.Add(Primitives.Box(0.34f, 0.55f, 0.06f, Ink), at + V(0, 1.45f, 0.78f));
    }

    static void TwinPeaks(Model m, float r, Color snow, Color shade)
    {
        // two tall peaks behind the hills, their upper thirds under snow
        foreach (var (x, z, hgt, rad) in new[] { (-r * 0.36f, -r * 0.82f, 9.5f, 3.0f), (r * 0.4f, -r * 0.9f, 8.2f, 2.7f) })
        {
            var at = V(x, 0f, z);
            m.Add(Primitives.Cone(rad, hgt, 7, StoneLight), at + V(0, hgt * 0.5f, 0), V(0, x * 7f, 0));
            m.Add(Primitives.Cone(rad * 0.5f, hgt * 0.5f, 7, snow), at + V(0, hgt * 0.75f + 0.02f, 0), V(0, x * 7f, 0));
            m.Add(Primitives.Cone(rad * 0.82f, hgt * 0.2f, 7, shade), at + V(0, hgt * 0.32f, 0), V(0, x * 7f + 20f, 0));
        }
        // a flag on the taller one
        m.Add(Primitives.Cylinder(0.05f, 0.05f, 1.4f, 5, Ink), V(-r * 0.36f, 10.1f, -r * 0.82f));
        m.Add(Primitives.Box(0.8f, 0.45f, 0.05f, Scarf), V(-r * 0.36f + 0.42f, 10.55f, -r * 0.82f));
    }

    static void CrystalSpire(Model m, Vector3 at, Color accent, int glow, Random rng)
    {
        var lit = Color.Lerp(Ice, accent, 0.35f);
        var bright = Color.Lerp(IceBright, accent, 0.15f);
        // a tall central spire with shorter shards leaning out round it
        Prism(m, at, 0.75f, 7.5f, bright, glow, 0f, 0f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + (float)rng.NextDouble() * 0.4f;
            var p = at + V(MathF.Cos(a) * 1.1f, 0f, MathF.Sin(a) * 0.9f);
            float h = 2.4f + (float)rng.NextDouble() * 2.6f;
            Prism(m, p, 0.42f, h, i % 2 == 0 ? lit : bright, glow, MathF.Cos(a) * 16f, -MathF.Sin(a) * 16f);
        }
    }

    /// <summary>A six-sided crystal with a pointed tip, standing on <paramref name="at"/> and leaning by the given angles.</summary>
    static void Prism(Model m, Vector3 at, float radius, float height, Color color, int material, float leanX, float leanZ)
    {
        var tilt = MathX.FromEuler(leanX, 0f, leanZ);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var euler = new Vector3(leanX, 0f, leanZ);
        float body = height * 0.8f;
        m.Add(Primitives.Cylinder(radius, radius, body, 6, color), at + up * (body * 0.5f), euler, materialIndex: material);
        m.Add(Primitives.Cone(radius, height - body, 6, color), at + up * (body + (height - body) * 0.5f), euler, materialIndex: material);
    }

    static void IceArch(Model m, Vector3 at, Color snow, Color shade)
    {
        // half of a thick ring standing upright, its feet in the snow
        m.Add(Primitives.Torus(3.2f, 0.8f, 16, 7, Ice), at + V(0, 0.2f, 0), V(90f, -25f, 0), V(1f, 1f, 1.25f));
        m.Add(Primitives.Box(9f, 1.2f, 2.6f, snow), at + V(0, -0.3f, 0), V(0, -25f, 0));
        // snow along the arch's back and a frozen fall beside it
        m.Add(Primitives.Sphere(1f, 3, 8, snow), at + V(0, 4.1f, 0), V(0, -25f, 0), V(1.8f, 0.4f, 0.9f));
        var fall = at + V(3.8f, 0f, 1.2f);
        m.Add(Primitives.Box(1.6f, 4.6f, 0.5f, IceBright), fall + V(0, 2.3f, 0), V(0, 10f, 0));
        for (int i = 0; i < 5; i++)
            m.Add(Primitives.Cone(0.16f, 0.9f, 5, Ice), fall + V(-0.6f + i * 0.3f, 0.45f, 0.3f), V(180f, 0, 0));
        m.Add(Primitives.Hemisphere(1f, 2, 8, shade, closed: false), fall + V(0, 0f, 0.3f), scale: V(1.3f, 0.5f, 0.9f));
    }

    static void AuroraStones(Model m, Vector3 at, Color accent, int glow)
    {
        var violet = Color.Lerp(Color.Hex("#C9B6FF"), accent, 0.5f);
        var bright = Color.Lerp(Color.Hex("#F1EAFF"), accent, 0.2f);
        // a ring of standing crystals, tallest at the back
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            var p = at + V(MathF.Cos(a) * 2.0f, 0f, MathF.Sin(a) * 1.5f);
            float h = 3.2f + (1f - MathF.Sin(a)) * 1.4f;
            Prism(m, p, 0.36f, h, i % 2 == 0 ? violet : bright, glow, 0f, MathF.Cos(a) * -8f);
        }
        m.Add(Primitives.Sphere(0.6f, 4, 8, bright), at + V(0, 1.0f, 0), materialIndex: glow);
    }
}
