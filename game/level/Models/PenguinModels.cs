/*
 * Assembles low-poly penguins from coloured primitives and wraps them in scene objects with
 * collider, body and shadow. Control runs from a template's factory to Create, which makes the
 * object tree and asks Get for the model; on the first request for a skin, Get calls Build, which
 * adds the common parts and then the accessory. The order of the skin table defines the skin ids
 * that Get, Create and Templates share. The model cache is the only state that changes at run
 * time, so penguins of one skin draw the same model.
 */
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level.Models;

/// <summary>
/// The penguin, built from primitives: a round body with a white belly, orange beak and feet,
/// small flippers and big eyes. Faces +z, feet at y = 0, about 0.9 units tall. Twelve skins
/// differ by body colour and one accessory each.
/// </summary>
public static class PenguinModels
{
    public static readonly Color Belly = Color.Hex("#FFFFFF");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color EyeWhite = Color.Hex("#FFFFFF");
    public static readonly Color Pupil = Color.Hex("#0D1B2A");
    public static readonly Color Cheek = Color.Hex("#FF9AA2");
    public static readonly Color Gold = Color.Hex("#FFD23F");

    /// <summary>
    /// An entry's position is its skin id, so inserting or reordering entries changes what existing
    /// ids mean. Static fields initialise in textual order, so Gold must stay declared above this
    /// table or the entries that use it would get a default colour.
    /// </summary>
    public static readonly PenguinSkin[] Skins =
    {
        new("Classic", Color.Hex("#22303F"), PenguinAccessory.Hat, Color.Hex("#111827")),
        new("Sky", Color.Hex("#2F80ED"), PenguinAccessory.Scarf, Color.Hex("#FF4D5E")),
        new("Cherry", Color.Hex("#E53E3E"), PenguinAccessory.Glasses, Color.Hex("#111827")),
        new("Royal", Color.Hex("#6B46C1"), PenguinAccessory.Crown, Gold),
        new("Mint", Color.Hex("#2FBF71"), PenguinAccessory.Headphones, Color.Hex("#FF8A00")),
        new("Rose", Color.Hex("#E85D9C"), PenguinAccessory.Bow, Color.Hex("#FFE066")),
        new("Rocket", Color.Hex("#5A6B7B"), PenguinAccessory.Helmet, Color.Hex("#F5FBFF")),
        new("Meadow", Color.Hex("#14A3A3"), PenguinAccessory.Flower, Color.Hex("#FF6FB5")),
        new("Sunny", Color.Hex("#F29E1F"), PenguinAccessory.Cap, Color.Hex("#2563EB")),
        new("Bandit", Color.Hex("#3A3F58"), PenguinAccessory.Mask, Color.Hex("#E53E3E")),
        new("Cocoa", Color.Hex("#8B5A2B"), PenguinAccessory.Antlers, Color.Hex("#D9A066")),
        new("Angel", Color.Hex("#8ECDF7"), PenguinAccessory.Halo, Gold),
    };

    /// <summary>
    /// Keyed by an index already checked against the table, so bad ids add no entries of their own
    /// and there is at most one model per skin.
    /// </summary>
    static readonly Dictionary<int, Model> Cache = new();

    public static int SkinCount => Skins.Length;

    /// <summary>The model of a skin (built once, shared); a bad index gives skin 0.</summary>
    public static Model Get(int skin)
    {
        // Replaces a bad index before the lookup: both -1 and 12 become 0 and share the cached
        // model of skin 0.
        if (skin < 0 || skin >= Skins.Length) skin = 0;
        if (!Cache.TryGetValue(skin, out var m)) Cache[skin] = m = Build(Skins[skin]);
        return m;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Builds a new model on each call, bypassing the cache; Get is the way to the shared one.
    /// Parts take their colour from the primitive, so one white material serves the whole model.
    /// </summary>
    public static Model Build(PenguinSkin skin)
    {
        var m = new Model("Penguin " + skin.Name);
        // a light rim along the back keeps a dark penguin apart from the dark sea
        m.AddMaterial(new Material(Color.White) { Rim = 0.95f });
        var body = skin.Body;
        // body and head in one round shape, belly in front
        m.Add(Primitives.Sphere(0.5f, 7, 12, body), V(0, 0.42f, 0), scale: V(0.78f, 0.86f, 0.74f));
        // The spheres have radius 0.5, one unit across, so scale reads directly as size. The
        // belly's front reaches z = 0.14 + 0.25 = 0.39, just past the body's 0.37; moved back much
        // further, it would vanish inside the body.
        m.Add(Primitives.Sphere(0.5f, 6, 12, Belly), V(0, 0.3f, 0.14f), scale: V(0.52f, 0.54f, 0.5f));
        // face patch
        m.Add(Primitives.Sphere(0.5f, 5, 10, Belly), V(0, 0.6f, 0.2f), scale: V(0.44f, 0.28f, 0.36f));
        // big eyes
        for (int s = -1; s <= 1; s += 2)
        {
            // The eye is stacked forwards, each layer centred on the front of the last: the white
            // ends at z = 0.33 + 0.04 = 0.37, the pupil at 0.395 and the glint at 0.405. Changing
            // one depth means moving the layers in front of it.
            m.Add(Primitives.Sphere(0.5f, 4, 8, EyeWhite), V(0.11f * s, 0.64f, 0.33f), scale: V(0.17f, 0.2f, 0.08f));
            m.Add(Primitives.Sphere(0.5f, 4, 8, Pupil), V(0.105f * s, 0.635f, 0.37f), scale: V(0.1f, 0.13f, 0.05f));
            m.Add(Primitives.Sphere(0.5f, 3, 6, EyeWhite), V(0.085f * s, 0.67f, 0.395f), scale: V(0.035f, 0.04f, 0.02f));
            m.Add(Primitives.Sphere(0.5f, 3, 6, Cheek), V(0.2f * s, 0.53f, 0.3f), scale: V(0.08f, 0.05f, 0.03f));
            // flippers
            m.Add(Primitives.Sphere(0.5f, 4, 8, body), V(0.38f * s, 0.36f, 0.0f), V(0, 0, 20f * s), V(0.1f, 0.4f, 0.22f));
            // feet
            m.Add(Primitives.Sphere(0.5f, 3, 8, Orange), V(0.12f * s, 0.03f, 0.12f), scale: V(0.16f, 0.06f, 0.24f));
        }
        // beak
        m.Add(Primitives.Cone(0.06f, 0.16f, 8, Orange), V(0, 0.56f, 0.42f), V(90f, 0, 0));
        AddAccessory(m, skin.Accessory, skin.AccessoryColor);
        return m;
    }

    /// <summary>
    /// Positions are in the penguin's own frame, where the head's top is at about y = 0.85, so a
    /// change to the body's shape means adjusting these too. There is no default case: a new enum
    /// value without a case would add nothing.
    /// </summary>
    static void AddAccessory(Model m, PenguinAccessory a, Color c)
    {
        switch (a)
        {
            case PenguinAccessory.Hat:
                m.Add(Primitives.Cylinder(0.24f, 0.24f, 0.03f, 12, c), V(0, 0.82f, 0));
                m.Add(Primitives.Cylinder(0.15f, 0.15f, 0.26f, 12, c), V(0, 0.96f, 0));
                // The band's radius is 0.005 larger than the hat's tube, which keeps it visible
                // outside the tube's surface.
                m.Add(Primitives.Cylinder(0.155f, 0.155f, 0.05f, 12, Color.Hex("#FF4D5E")), V(0, 0.87f, 0));
                break;
            case PenguinAccessory.Scarf:
                m.Add(Primitives.Torus(0.37f, 0.075f, 14, 6, c), V(0, 0.5f, 0.0f), scale: V(1.04f, 1f, 1.0f));
                m.Add(Primitives.Box(0.13f, 0.3f, 0.06f, c), V(0.16f, 0.36f, 0.36f), V(-15f, 0, 12f));
                break;
            case PenguinAccessory.Glasses:
                // A torus lies flat by default, so it is turned 90° about x to face forwards. The
                // x and y match the eye whites in Build; move them together.
                for (int s = -1; s <= 1; s += 2)
                    m.Add(Primitives.Torus(0.09f, 0.02f, 12, 4, c), V(0.11f * s, 0.64f, 0.39f), V(90f, 0, 0));
                m.Add(Primitives.Box(0.06f, 0.02f, 0.02f, c), V(0, 0.66f, 0.4f));
                break;
            case PenguinAccessory.Crown:
                m.Add(Primitives.Cylinder(0.17f, 0.19f, 0.1f, 10, c), V(0, 0.86f, 0));
                for (int i = 0; i < 5; i++)
                {
                    // Spikes stand 72° apart on a circle of radius 0.16. Spike 0 is at the front,
                    // (0, 0.16) in x and z, and spike 1 at about (0.15, 0.05).
                    float ang = i * MathF.PI * 2f / 5f;
                    m.Add(Primitives.Cone(0.05f, 0.12f, 5, c), V(MathF.Sin(ang) * 0.16f, 0.96f, MathF.Cos(ang) * 0.16f));
                }
                m.Add(Primitives.Sphere(0.5f, 3, 6, Color.Hex("#FF4D5E")), V(0, 0.87f, 0.19f), scale: V(0.06f, 0.06f, 0.03f));
                break;
            case PenguinAccessory.Headphones:
                m.Add(Primitives.Torus(0.3f, 0.035f, 12, 4, c), V(0, 0.62f, 0), V(0, 0, 90f), V(1f, 1f, 0.85f));
                for (int s = -1; s <= 1; s += 2)
                    m.Add(Primitives.Cylinder(0.11f, 0.11f, 0.08f, 10, Color.Hex("#1F2937")), V(0.36f * s, 0.62f, 0), V(0, 0, 90f));
                break;
            case PenguinAccessory.Bow:
                // The two cones are centred at x = 0.02 and 0.22, either side of the knot at 0.12,
                // so the bow sits off-centre on the head.
                for (int s = -1; s <= 1; s += 2)
                    m.Add(Primitives.Cone(0.1f, 0.16f, 6, c), V(0.1f * s + 0.12f, 0.86f, 0.02f), V(0, 0, -90f * s));
                m.Add(Primitives.Sphere(0.5f, 3, 6, c), V(0.12f, 0.86f, 0.02f), scale: V(0.07f, 0.07f, 0.07f));
                break;
            case PenguinAccessory.Helmet:
                m.Add(Primitives.Hemisphere(0.33f, 4, 12, c), V(0, 0.6f, -0.01f), scale: V(1.08f, 1f, 1.05f));
                // The helmet's dome tops out at 0.6 + 0.33 = 0.93, the centre height of this
                // strip, so its upper half stands proud as a ridge.
                m.Add(Primitives.Box(0.04f, 0.04f, 0.3f, Color.Hex("#FF4D5E")), V(0, 0.93f, 0));
                break;
            case PenguinAccessory.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Unlike the crown's level circle, this one is upright in x and y so the
                    // petals face forwards; petal 0 is at the top, y = 0.9. The gold centre is set
                    // 0.02 further forward.
                    float ang = i * MathF.PI * 2f / 5f;
                    m.Add(Primitives.Sphere(0.5f, 3, 6, c), V(0.14f + MathF.Sin(ang) * 0.06f, 0.84f + MathF.Cos(ang) * 0.06f, 0.1f), scale: V(0.07f, 0.07f, 0.04f));
                }
                m.Add(Primitives.Sphere(0.5f, 3, 6, Gold), V(0.14f, 0.84f, 0.12f), scale: V(0.05f, 0.05f, 0.04f));
                break;
            case PenguinAccessory.Cap:
                m.Add(Primitives.Hemisphere(0.27f, 3, 12, c), V(0, 0.74f, 0));
                // The peak is a flat disc pushed forwards: it reaches z = 0.24 + 0.144 = 0.384,
                // while the dome ends at 0.27.
                m.Add(Primitives.Cylinder(0.16f, 0.16f, 0.02f, 10, c), V(0, 0.75f, 0.24f), scale: V(1f, 1f, 0.9f));
                break;
            case PenguinAccessory.Mask:
                m.Add(Primitives.Box(0.56f, 0.1f, 0.05f, c), V(0, 0.65f, 0.35f));
                m.Add(Primitives.Torus(0.34f, 0.03f, 12, 4, c), V(0, 0.65f, 0.02f), scale: V(1.05f, 1f, 1f));
                break;
            case PenguinAccessory.Antlers:
                for (int s = -1; s <= 1; s += 2)
                {
                    m.Add(Primitives.Cylinder(0.025f, 0.02f, 0.26f, 5, c), V(0.14f * s, 0.92f, 0), V(0, 0, -20f * s));
                    m.Add(Primitives.Cylinder(0.02f, 0.015f, 0.14f, 5, c), V(0.2f * s, 0.98f, 0), V(0, 0, -70f * s));
                    m.Add(Primitives.Cylinder(0.02f, 0.015f, 0.12f, 5, c), V(0.14f * s, 1.02f, 0.04f), V(-30f, 0, 0));
                }
                // This red nose shares the beak's height and covers its front end, so it has to
                // follow if the beak moves.
                m.Add(Primitives.Sphere(0.5f, 3, 6, Color.Hex("#FF4D5E")), V(0, 0.56f, 0.47f), scale: V(0.08f, 0.08f, 0.06f));
                break;
            case PenguinAccessory.Halo:
                m.Add(Primitives.Torus(0.18f, 0.03f, 14, 4, c), V(0, 1.0f, 0));
                break;
        }
    }

    /// <summary>A penguin object of a skin: model, shadow and the <see cref="Penguin"/> component, tagged "Penguin".</summary>
    public static SceneObject Create(int skin)
    {
        // Clamped because indexing the table with a value outside its range would throw before the
        // object is made.
        var obj = new SceneObject("Penguin " + Skins[Math.Clamp(skin, 0, Skins.Length - 1)].Name) { Tag = "Penguin" };
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalPosition = PenguinPose.Offset;
        model.AddComponent<MeshRenderer>().Model = Get(skin);
        model.AddComponent<PenguinPose>();
        var shadow = new SceneObject("Shadow", obj.Transform);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.Radius = 0.35f;
        var col = obj.AddComponent<SphereCollider>();
        col.Radius = 0.3f;
        col.IsTrigger = true;
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the body neither falls nor is pushed by forces; its
        // motion has to come from code.
        body.IsKinematic = true;
        body.UseGravity = false;
        var p = obj.AddComponent<Penguin>();
        // Assigned only after AddComponent returns, so the component cannot rely on its shadow
        // while it is being added.
        p._fakeShadow = shadow;
        return obj;
    }

    /// <summary>One template per skin, index = skin id.</summary>
    public static Template[] Templates()
    {
        var list = new Template[Skins.Length];
        for (int i = 0; i < list.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, so capturing it would
            // leave every factory with the final value, 12, instead of its own skin id.
            int id = i;
            list[i] = new Template("Penguin " + Skins[i].Name, () => Create(id));
        }
        return list;
    }
}
