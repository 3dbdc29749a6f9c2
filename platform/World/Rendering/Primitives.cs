using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// Low-poly primitive meshes centred on the origin, flat-shaded and wound outward.
/// Segment counts stay small on purpose: the software renderer pays for every triangle.
/// </summary>
public static class Primitives
{
    public static MeshData Box(Vector3 size, Color? color = null)
    {
        var m = new MeshData();
        var c = color ?? Color.White;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        // +x, −x, +y, −y, +z, −z (each quad counter-clockwise seen from outside, numerically)
        m.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c);
        m.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), c);
        m.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c);
        m.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), c);
        m.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), c);
        m.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c);
        return m;
    }

    public static MeshData Box(float x, float y, float z, Color? color = null) => Box(new Vector3(x, y, z), color);

    static Vector3 Sph(float radius, float lat, float lon) =>
        new(radius * MathF.Cos(lat) * MathF.Cos(lon), radius * MathF.Sin(lat), radius * MathF.Cos(lat) * MathF.Sin(lon));

    /// <summary>Latitude band sphere between two latitudes (radians), closed by poles where they reach ±90°.</summary>
    static void SphereBand(MeshData m, float radius, int rings, int segments, float lat0, float lat1, Color c)
    {
        for (int r = 0; r < rings; r++)
        {
            float a0 = lat0 + (lat1 - lat0) * r / rings, a1 = lat0 + (lat1 - lat0) * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float b0 = MathF.Tau * s / segments, b1 = MathF.Tau * (s + 1) / segments;
                Vector3 p00 = Sph(radius, a0, b0), p01 = Sph(radius, a0, b1), p10 = Sph(radius, a1, b0), p11 = Sph(radius, a1, b1);
                bool bottomPole = MathF.Abs(a0 + MathF.PI / 2) < 1e-4f, topPole = MathF.Abs(a1 - MathF.PI / 2) < 1e-4f;
                if (!topPole) m.Triangle(p00, p10, p11, c);
                if (!bottomPole) m.Triangle(p00, p11, p01, c);
            }
        }
    }

    public static MeshData Sphere(float radius = 0.5f, int rings = 6, int segments = 10, Color? color = null)
    {
        var m = new MeshData();
        SphereBand(m, radius, rings, segments, -MathF.PI / 2, MathF.PI / 2, color ?? Color.White);
        return m;
    }

    /// <summary>Upper half sphere with a flat disc underneath.</summary>
    public static MeshData Hemisphere(float radius = 0.5f, int rings = 4, int segments = 12, Color? color = null, bool closed = true)
    {
        var m = new MeshData();
        var c = color ?? Color.White;
        SphereBand(m, radius, rings, segments, 0, MathF.PI / 2, c);
        if (closed) Disc(m, 0, radius, segments, c, down: true);
        return m;
    }

    static void Disc(MeshData m, float y, float radius, int segments, Color c, bool down)
    {
        var centre = new Vector3(0, y, 0);
        for (int s = 0; s < segments; s++)
        {
            float b0 = MathF.Tau * s / segments, b1 = MathF.Tau * (s + 1) / segments;
            var p0 = new Vector3(radius * MathF.Cos(b0), y, radius * MathF.Sin(b0));
            var p1 = new Vector3(radius * MathF.Cos(b1), y, radius * MathF.Sin(b1));
            if (down) m.Triangle(centre, p0, p1, c); else m.Triangle(centre, p1, p0, c);
        }
    }

    /// <summary>Cylinder (or frustum) standing on y = −height/2 … +height/2.</summary>
    public static MeshData Cylinder(float radiusBottom, float radiusTop, float height, int segments = 12, Color? color = null, bool caps = true)
    {
        var m = new MeshData();
        var c = color ?? Color.White;
        float y0 = -height / 2, y1 = height / 2;
        for (int s = 0; s < segments; s++)
        {
            float b0 = MathF.Tau * s / segments, b1 = MathF.Tau * (s + 1) / segments;
            var a0 = new Vector3(radiusBottom * MathF.Cos(b0), y0, radiusBottom * MathF.Sin(b0));
            var a1 = new Vector3(radiusBottom * MathF.Cos(b1), y0, radiusBottom * MathF.Sin(b1));
            var t0 = new Vector3(radiusTop * MathF.Cos(b0), y1, radiusTop * MathF.Sin(b0));
            var t1 = new Vector3(radiusTop * MathF.Cos(b1), y1, radiusTop * MathF.Sin(b1));
            if (radiusTop > 1e-5f) m.Triangle(a0, t0, t1, c);
            if (radiusBottom > 1e-5f) m.Triangle(a0, t1, a1, c);
        }
        if (caps)
        {
            if (radiusTop > 1e-5f) Disc(m, y1, radiusTop, segments, c, down: false);
            if (radiusBottom > 1e-5f) Disc(m, y0, radiusBottom, segments, c, down: true);
        }
        return m;
    }

    public static MeshData Cone(float radius, float height, int segments = 10, Color? color = null) =>
        Cylinder(radius, 0f, height, segments, color);

    /// <summary>Capsule along y: total height includes the two half-sphere ends.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 10, Color? color = null)
    {
        var c = color ?? Color.White;
        float body = MathF.Max(0f, height - 2 * radius);
        var m = Cylinder(radius, radius, body, segments, c, caps: false);
        var top = new MeshData(); SphereBand(top, radius, 3, segments, 0, MathF.PI / 2, c);
        var bottom = new MeshData(); SphereBand(bottom, radius, 3, segments, -MathF.PI / 2, 0, c);
        m.Append(top, Matrix4x4.CreateTranslation(0, body / 2, 0));
        m.Append(bottom, Matrix4x4.CreateTranslation(0, -body / 2, 0));
        return m;
    }

    /// <summary>Torus in the xz plane.</summary>
    public static MeshData Torus(float radius, float tube, int segments = 14, int sides = 6, Color? color = null)
    {
        var m = new MeshData();
        var c = color ?? Color.White;
        Vector3 P(int s, int t)
        {
            float u = MathF.Tau * s / segments, v = MathF.Tau * t / sides;
            float r = radius + tube * MathF.Cos(v);
            return new Vector3(r * MathF.Cos(u), tube * MathF.Sin(v), r * MathF.Sin(u));
        }
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < sides; t++)
            {
                var p00 = P(s, t); var p10 = P(s + 1, t); var p01 = P(s, t + 1); var p11 = P(s + 1, t + 1);
                m.Triangle(p00, p01, p11, c);
                m.Triangle(p00, p11, p10, c);
            }
        return m;
    }

    /// <summary>
    /// A flat grid in the xz plane facing up, size × size, with cells × cells quads. Unlike the other
    /// shapes its cells share their corners: the sea raises it in the vertex shader and finds each
    /// facet's slope per pixel, so sharing looks the same and runs the vertex stage (on the drawing
    /// thread under a software GL) about six times less.
    /// </summary>
    public static MeshData Plane(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        var m = new MeshData();
        var c = color ?? Color.White;
        for (int i = 0; i <= cellsX; i++)
            for (int j = 0; j <= cellsZ; j++)
            {
                m.Positions.Add(new Vector3(-sizeX / 2 + sizeX * i / cellsX, 0, -sizeZ / 2 + sizeZ * j / cellsZ));
                m.Normals.Add(Vector3.UnitY); m.Colors.Add(c); m.Uvs.Add(new Vector2((float)i / cellsX, (float)j / cellsZ));
            }
        int At(int i, int j) => i * (cellsZ + 1) + j;
        for (int i = 0; i < cellsX; i++)
            for (int j = 0; j < cellsZ; j++)
            {
                int a = At(i, j), b = At(i, j + 1), cc = At(i + 1, j + 1), d = At(i + 1, j);
                // alternate the diagonal so waves fold into a pleasant faceted pattern
                if (((i + j) & 1) == 0) m.Indices.AddRange([a, b, cc, a, cc, d]);
                else m.Indices.AddRange([a, b, d, b, cc, d]);
            }
        m.GpuDirty = true;
        return m;
    }
}
