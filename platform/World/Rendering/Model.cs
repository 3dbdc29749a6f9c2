using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>A small procedural texture (RGBA pixels); uploaded on first draw.</summary>
public sealed class ProceduralTexture
{
    public ProceduralTexture(int width, int height, Func<int, int, Color> pixel)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Pixels[y * Width + x] = pixel(x, y);
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    internal object? Gpu;
}

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours), an optional texture
/// and the lit shader's settings. Each renderer owns its copies, so changing one object's colour
/// (an igloo flash) leaves the others alone.
/// </summary>
public sealed class Material
{
    public Material(Color color) { Color = color; }
    public Material() : this(Color.White) { }

    /// <summary>Tweenable colour.</summary>
    public Color Color { get; set; }
    public ProceduralTexture? Texture { get; set; }
    /// <summary>0 = fully lit; 1 = the colour as is (glowing things, sky props).</summary>
    public float Emission { get; set; }
    /// <summary>Draw both faces (thin shards, flags).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => new(Color) { Texture = Texture, Emission = Emission, DoubleSided = DoubleSided };
}

/// <summary>One mesh of a model and the index of the material it is drawn with.</summary>
public readonly record struct ModelPart(MeshData Mesh, int MaterialIndex);

/// <summary>Meshes merged per material; shared between every object that shows it.</summary>
public sealed class Model
{
    readonly List<ModelPart> _parts = new();
    readonly List<Material> _materials = new();

    public Model(string name = "Model") { Name = name; }
    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts => _parts;
    /// <summary>The default materials; renderers clone them.</summary>
    public IReadOnlyList<Material> Materials => _materials;

    public int TriangleCount { get { int n = 0; foreach (var p in _parts) n += p.Mesh.TriangleCount; return n; } }

    /// <summary>A single-mesh model.</summary>
    public static Model FromMesh(MeshData mesh, Color? color = null, string name = "Model")
    {
        var m = new Model(name);
        m.AddMaterial(new Material(color ?? Color.White));
        m._parts.Add(new ModelPart(mesh, 0));
        return m;
    }

    /// <summary>Adds a material slot and returns its index.</summary>
    public int AddMaterial(Material material) { _materials.Add(material); return _materials.Count - 1; }

    /// <summary>Merges a mesh (transformed) into the part of the given material, making it if needed.</summary>
    public Model Add(MeshData mesh, Matrix4x4 transform, int materialIndex = 0, Color? tint = null)
    {
        if (materialIndex < 0 || materialIndex >= _materials.Count)
        {
            Log.Error($"Model: '{Name}' has no material {materialIndex}; using material 0.");
            materialIndex = 0;
            if (_materials.Count == 0) AddMaterial(new Material());
        }
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i].MaterialIndex == materialIndex && _parts[i].Mesh.VertexCount + mesh.VertexCount < 60000)
            {
                _parts[i].Mesh.Append(mesh, transform, tint);
                return this;
            }
        var fresh = new MeshData();
        fresh.Append(mesh, transform, tint);
        _parts.Add(new ModelPart(fresh, materialIndex));
        return this;
    }

    public Model Add(MeshData mesh, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null, int materialIndex = 0, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position), materialIndex, tint);

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var p in _parts)
        {
            if (p.Mesh.VertexCount == 0) continue;
            var (a, b) = p.Mesh.Bounds(); min = Vector3.Min(min, a); max = Vector3.Max(max, b); any = true;
        }
        return any ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}

/// <summary>Draws a model at its object's transform with its own material copies.</summary>
public sealed class MeshRenderer : Component
{
    internal static readonly List<MeshRenderer> Live = new();
    Model? _model;
    Material[] _materials = Array.Empty<Material>();

    public Model? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (value == null) { _materials = Array.Empty<Material>(); return; }
            _materials = new Material[value.Materials.Count];
            for (int i = 0; i < _materials.Length; i++) _materials[i] = value.Materials[i].Clone();
        }
    }

    /// <summary>This object's materials (copies of the model's).</summary>
    public Material[] Materials => _materials;
    /// <summary>The first material, where most objects keep their one colour.</summary>
    public Material? Material => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>Colour of the first material.</summary>
    public Color Color
    {
        get => _materials.Length > 0 ? _materials[0].Color : Color.White;
        set { if (_materials.Length > 0) _materials[0].Color = value; }
    }

    /// <summary>When set, every part is drawn in this colour instead (a whole-object flash).</summary>
    public Color? ColorOverride { get; set; }

    public MeshRenderer Set(Model model) { Model = model; return this; }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}
