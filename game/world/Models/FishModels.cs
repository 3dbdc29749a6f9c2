/*
 * Assembles the golden fish from coloured primitives that share one faintly glowing material, on
 * the first read of GoldenFish, and hands that same model to later readers.
 */
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>The golden fish: a plump gold body, an orange tail and fins, a big eye. Nose along +z.</summary>
public static class FishModels
{
    public static readonly Color FishGold = Color.Hex("#FFD23F");
    public static readonly Color FishShade = Color.Hex("#FF9F1C");
    public static readonly Color FishEye = Color.Hex("#1A1A2E");

    /// <summary>
    /// Stays null until GoldenFish is first read; after that a change to the returned model shows
    /// wherever it is used.
    /// </summary>
    static Model? _goldenFish;
    public static Model GoldenFish => _goldenFish ??= Build();

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static Model Build()
    {
        var m = new Model("Golden fish");
        var gold = new Material(Color.White) { Emission = 0.25f };
        m.AddMaterial(gold);
        m.Add(Primitives.Sphere(0.5f, 5, 10, FishGold), V(0, 0, 0), scale: V(0.34f, 0.5f, 0.8f));
        m.Add(Primitives.Sphere(0.5f, 4, 8, Color.Hex("#FFE486")), V(0, -0.06f, 0.08f), scale: V(0.28f, 0.32f, 0.58f));
        // forked tail: two flattened cones
        m.Add(Primitives.Cone(0.5f, 1f, 5, FishShade), V(0, 0.1f, -0.5f), V(-125, 0, 0), V(0.06f, 0.36f, 0.3f));
        // The turns of -125 and -55 degrees lie 35 either side of -90, so this cone mirrors the
        // previous one across y = 0.
        m.Add(Primitives.Cone(0.5f, 1f, 5, FishShade), V(0, -0.1f, -0.5f), V(-55, 0, 0), V(0.06f, 0.36f, 0.3f));
        m.Add(Primitives.Cone(0.5f, 1f, 5, FishShade), V(0, 0.3f, -0.02f), V(-70, 0, 0), V(0.05f, 0.34f, 0.26f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, FishShade), V(0.16f, -0.08f, 0.1f), V(0, 30, -30), V(0.04f, 0.12f, 0.2f));
        // Mirroring a fin across x = 0 flips its x and its turns about y and z; the rest stays
        // equal.
        m.Add(Primitives.Sphere(0.5f, 3, 6, FishShade), V(-0.16f, -0.08f, 0.1f), V(0, -30, 30), V(0.04f, 0.12f, 0.2f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Color.White), V(0.14f, 0.08f, 0.24f), scale: V(0.1f, 0.13f, 0.13f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Color.White), V(-0.14f, 0.08f, 0.24f), scale: V(0.1f, 0.13f, 0.13f));
        // The pupil reaches x = 0.18 + 0.025 = 0.205, just past the white's 0.19, so it isn't
        // buried inside it.
        m.Add(Primitives.Sphere(0.5f, 3, 6, FishEye), V(0.18f, 0.08f, 0.26f), scale: V(0.05f, 0.08f, 0.08f));
        m.Add(Primitives.Sphere(0.5f, 3, 6, FishEye), V(-0.18f, 0.08f, 0.26f), scale: V(0.05f, 0.08f, 0.08f));
        return m;
    }
}
