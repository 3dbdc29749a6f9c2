using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// Triangles on the CPU in our left-handed world space. Triangles wind so that
/// cross(b − a, c − a) points out of the surface; the renderer flips winding and z at upload.
/// Vertices are not shared between faces, so every face is flat-shaded (the low-poly look); the
/// sea's grid is the one exception (see <see cref="Primitives.Plane"/>).
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colors = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    internal object? Gpu; // uploaded handle, created lazily by the renderer
    internal bool GpuDirty = true;
    internal bool TooBigLogged;
    /// <summary>A sphere around the vertices (as they were at the last upload), for leaving the mesh out when out of view.</summary>
    internal Vector3 BoundsCentre;
    internal float BoundsRadius;

    internal void RefreshBounds()
    {
        var (min, max) = Bounds();
        BoundsCentre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, BoundsCentre));
        BoundsRadius = MathF.Sqrt(r2);
    }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds one flat triangle (a, b, c wound outward).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        int i = Positions.Count;
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(n); Normals.Add(n); Normals.Add(n);
        Colors.Add(color); Colors.Add(color); Colors.Add(color);
        Uvs.Add(ua); Uvs.Add(ub); Uvs.Add(uc);
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
        GpuDirty = true;
    }

    /// <summary>Adds a quad a-b-c-d (wound outward) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color, new(0, 0), new(1, 0), new(1, 1));
        Triangle(a, c, d, color, new(0, 0), new(1, 1), new(0, 1));
    }

    /// <summary>Appends another mesh transformed by a row-vector matrix, optionally tinted.</summary>
    public void Append(MeshData other, Matrix4x4 m, Color? tint = null)
    {
        int baseIndex = Positions.Count;
        bool mirror = m.GetDeterminant() < 0;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], m));
            var n = Vector3.TransformNormal(other.Normals[i], nm);
            Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            Colors.Add(tint.HasValue ? other.Colors[i] * tint.Value : other.Colors[i]);
            Uvs.Add(other.Uvs[i]);
        }
        for (int i = 0; i < other.Indices.Count; i += 3)
        {
            int a = other.Indices[i], b = other.Indices[i + 1], c = other.Indices[i + 2];
            Indices.Add(baseIndex + a);
            if (mirror) { Indices.Add(baseIndex + c); Indices.Add(baseIndex + b); }
            else { Indices.Add(baseIndex + b); Indices.Add(baseIndex + c); }
        }
        GpuDirty = true;
    }

    public void Append(MeshData other, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Append(other, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Axis-aligned bounds of the vertices (zero box when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>Recolours every vertex (vertex colours multiply the material colour).</summary>
    public MeshData Paint(Color c)
    {
        for (int i = 0; i < Colors.Count; i++) Colors[i] = c;
        GpuDirty = true;
        return this;
    }

    /// <summary>Texture coordinates projected from above (x, z) × scale, for textured tops and decals.</summary>
    public MeshData ProjectUvsFromAbove(float scale = 1f)
    {
        for (int i = 0; i < Positions.Count; i++) Uvs[i] = new Vector2(Positions[i].X * scale, Positions[i].Z * scale);
        GpuDirty = true;
        return this;
    }

    public MeshData Clone()
    {
        var m = new MeshData();
        m.Append(this, Matrix4x4.Identity);
        return m;
    }
}
