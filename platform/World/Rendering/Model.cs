/*
 * Collects meshes into parts, each tied to one material slot, so geometry that shares a material
 * is kept together. Add copies transformed geometry into a part, whereas FromMesh keeps the
 * caller's mesh itself as the part. Call AddMaterial before Add names its slot, as an unknown
 * index falls back to slot 0. MeshRenderer clones the materials when the model is assigned, so
 * slots added later do not reach it.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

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
        // Held by reference, not copied: later edits to the mesh show in the model, and a later
        // Add to slot 0 can append into the caller's own mesh.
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
        // The first part of this material with room takes the mesh. The sum must stay below 60000
        // vertices, so 59000 plus 1000 starts a new part; a single larger mesh still becomes one
        // part, unsplit.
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
            // An empty mesh reports a zero box, which would pull the origin into the bounds.
            if (p.Mesh.VertexCount == 0) continue;
            var (a, b) = p.Mesh.Bounds(); min = Vector3.Min(min, a); max = Vector3.Max(max, b); any = true;
        }
        return any ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}
