/*
 * Builds the static scenery of the finish from coloured primitives: a floe, an igloo and a set of
 * decorations. Each public property builds its model on first use and hands out that same instance
 * afterwards, so changing a returned model or its material shows wherever it is drawn. The
 * builders start from a shared helper for an empty model and place parts in the model's own space,
 * with y up and the igloo door towards +z.
 */
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>The finish platform's floe, its festive igloo and decorations.</summary>
public static class FinishModels
{
    static readonly Color Snow = Color.Hex("#F5FBFF");
    static readonly Color Shade = Color.Hex("#BFD9EE");
    static readonly Color Edge = Color.Hex("#9CC4E4");
    static readonly Color Under = Color.Hex("#6FA3CF");
    static readonly Color Block = Color.Hex("#FFFFFF");
    static readonly Color Mortar = Color.Hex("#CFE6F7");
    static readonly Color Door = Color.Hex("#24466B");
    static readonly Color Gold = Color.Hex("#FFD23F");
    static readonly Color GoldShade = Color.Hex("#FF9F1C");
    static readonly Color Red = Color.Hex("#FF4D5E");
    static readonly Color Green = Color.Hex("#3DDC84");
    static readonly Color Pole = Color.Hex("#8B5A3C");

    static Model? _floe, _igloo, _deco;
    public static Model Floe => _floe ??= BuildFloe();
    public static Model Igloo => _igloo ??= BuildIgloo();
    public static Model Decorations => _deco ??= BuildDecorations();

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// One white material serves the whole model, so the differences in colour come from the
    /// primitives added to it.
    /// </summary>
    static Model New(string name) { var m = new Model(name); m.AddMaterial(new Material(Color.White)); return m; }

    static Model BuildFloe()
    {
        // The layers meet or overlap in height: the lower one spans -0.9 to -0.2, the edge -0.2 to
        // 0.3, the snow 0.26 to 0.38. Moving one alone can open a gap.
        var m = New("Finish floe");
        m.Add(Primitives.Cylinder(3.5f, 3.9f, 0.5f, 11, Edge), V(0, 0.05f, 0));
        m.Add(Primitives.Cylinder(3.2f, 3.5f, 0.7f, 11, Under), V(0, -0.55f, 0));
        m.Add(Primitives.Cylinder(3.75f, 3.85f, 0.12f, 11, Snow), V(0, 0.32f, 0));
        m.Add(Primitives.Cylinder(3.0f, 3.3f, 0.1f, 11, Shade), V(0.2f, 0.39f, 0.3f), V(0, 16, 0));
        return m;
    }

    static Model BuildIgloo()
    {
        var m = New("Finish igloo");
        m.Add(Primitives.Hemisphere(1.05f, 4, 14, Block), V(0, 0, 0));
        // mortar rings and joints give the dome its blocks
        for (int k = 1; k <= 3; k++)
        {
            // Rings sit 22, 44 and 66 degrees up the dome; the first gets y 0.39 and radius 0.98.
            // The factor 1.055 against the dome's 1.05 keeps them proud of the surface.
            float a = k * 22f * MathX.Deg2Rad;
            float y = MathF.Sin(a) * 1.05f, r = MathF.Cos(a) * 1.055f;
            m.Add(Primitives.Torus(r, 0.025f, 16, 4, Mortar), V(0, y, 0));
        }
        for (int j = 0; j < 10; j++)
        {
            float yaw = j * 36f + (j % 2) * 18f;
            // The same yaw turns both the offset and the box, so each joint lies flat against the
            // wall.
            m.Add(Primitives.Box(0.035f, 0.34f, 0.04f, Mortar), Vector3.Transform(V(0, 0.18f, 1.035f), MathX.FromEuler(0, yaw, 0)), V(0, yaw, 0));
        }
        // arched entrance tunnel towards +z with a dark doorway
        m.Add(Primitives.Cylinder(0.5f, 0.5f, 0.7f, 10, Block), V(0, 0.02f, 0.95f), V(90, 0, 0), V(1, 1, 1));
        // Its front reaches z 1.34, past the tunnel's end at 1.30; set further back, the white
        // cylinder would hide it.
        m.Add(Primitives.Cylinder(0.36f, 0.36f, 0.1f, 10, Door), V(0, 0.02f, 1.29f), V(90, 0, 0), V(1, 1, 1));
        // Covers the lower half of tunnel and door, leaving an arch.
        m.Add(Primitives.Box(1.1f, 0.5f, 0.8f, Snow), V(0, -0.24f, 0.95f));
        // a golden star on top
        m.Add(Primitives.Cylinder(0.03f, 0.03f, 0.5f, 5, Pole), V(0, 1.25f, 0));
        m.Add(Primitives.Sphere(0.5f, 3, 6, Gold), V(0, 1.55f, 0), scale: V(0.32f, 0.32f, 0.12f));
        m.Add(Primitives.Cone(0.5f, 1f, 4, GoldShade), V(0, 1.55f, 0), V(0, 0, 0), V(0.12f, 0.5f, 0.05f));
        m.Add(Primitives.Cone(0.5f, 1f, 4, GoldShade), V(0, 1.55f, 0), V(0, 0, 90), V(0.12f, 0.5f, 0.05f));
        return m;
    }

    static Model BuildDecorations()
    {
        var m = New("Finish decorations");
        void Flag(Vector3 at, Color c)
        {
            // The pole is centred on its height, so half of 1.8 puts its foot at the given point.
            m.Add(Primitives.Cylinder(0.04f, 0.04f, 1.8f, 5, Pole), at + V(0, 0.9f, 0));
            m.Add(Primitives.Box(0.04f, 0.38f, 0.6f, c), at + V(0, 1.55f, -0.3f), V(0, 0, 0));
            m.Add(Primitives.Sphere(0.5f, 2, 5, Gold), at + V(0, 1.84f, 0), scale: V(0.12f, 0.12f, 0.12f));
        }
        Flag(V(-2.6f, 0.35f, 0.9f), Red);
        Flag(V(2.6f, 0.35f, 0.9f), Green);
        // loose snow blocks and a little pile of gold coins by the door
        m.Add(Primitives.Box(0.5f, 0.34f, 0.4f, Snow), V(-1.9f, 0.52f, -1.2f), V(0, 20, 0));
        // Rests on the block below: 0.52 + 0.17 = 0.86 - 0.17.
        m.Add(Primitives.Box(0.5f, 0.34f, 0.4f, Shade), V(-1.6f, 0.86f, -1.1f), V(0, -10, 0));
        m.Add(Primitives.Box(0.5f, 0.34f, 0.4f, Snow), V(2.1f, 0.52f, -1.0f), V(0, -25, 0));
        // Each coin rises by its own thickness, 0.06, while the remainders shift it sideways for
        // an untidy pile.
        for (int i = 0; i < 5; i++)
            m.Add(Primitives.Cylinder(0.16f, 0.16f, 0.06f, 8, i % 2 == 0 ? Gold : GoldShade), V(1.15f + (i % 3) * 0.12f, 0.4f + i * 0.06f, 1.55f + (i % 2) * 0.1f));
        return m;
    }
}
