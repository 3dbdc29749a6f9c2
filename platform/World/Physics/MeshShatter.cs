using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floeshot.Platform.World;

/// <summary>
/// Splits the model of its object into chunks that become dynamic bodies among the object's
/// children. A model made of separate blocks (an igloo of snow blocks) breaks along its blocks,
/// grouped when there are more than <see cref="MaxPieces"/>; a large single surface (a whole
/// shell) is cut into solid block-shaped chunks on a grid. Counts are per material. The chunk
/// meshes are worked out once per model and shared; the chunk objects themselves (with their
/// bodies, colliders and materials) are pooled per chunk shape, so a burst after the first of a
/// shape makes nothing new: hand a chunk back with <see cref="Release"/> once it is done.
/// </summary>
public sealed class MeshShatter : Component
{
    internal sealed class PieceDef
    {
        public required Model Model;
        public Vector3 Centre;
        public Vector3 Size;
        public int MaterialIndex;
        // chunks of this shape waiting to be used again, and the pool round they belong to
        public readonly Stack<ShatterPiece> Spare = new(MaxSparePerShape);
        public int SpareEpoch;
    }

    static readonly ConditionalWeakTable<Model, List<PieceDef>> Cache = new();

    /// <summary>Spare chunks kept per shape; more than that go to the garbage.</summary>
    public const int MaxSparePerShape = 8;
    // Spares belong to one engine run: a reset starts a new round and drops the old holder.
    static int _epoch;
    static SceneObject? _spareHolder;

    static MeshShatter() { Engine.Resetting += ResetPool; }

    public int MaxPieces { get; set; } = 24;
    /// <summary>Outward speed every piece starts with, away from the shatter point.</summary>
    public float BurstSpeed { get; set; } = 2f;
    /// <summary>Density used for the pieces' masses (mass = volume × density).</summary>
    public float Density { get; set; } = 20f;

    /// <summary>The pieces made by the last shatter.</summary>
    public List<Rigidbody> Pieces { get; } = new();

    string? _pieceName;

    // Work out the chunks and make room for them among the children on the first frame (a level
    // build), not in the middle of play at the burst.
    protected internal override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Model == null) return;
        var defs = DefsFor(renderer.Model, MaxPieces);
        Pieces.Capacity = Math.Max(Pieces.Capacity, defs.Count);
        Transform.ReserveChildren(defs.Count);
        _pieceName ??= Name + " piece";
        FillPool(defs, Transform, _pieceName);
    }

    /// <summary>
    /// Works out a model's chunks and puts one chunk of each shape in the pool now (under a
    /// loading screen), so the first object to start with the model does neither in a shown frame.
    /// </summary>
    public static void Prepare(Model model, int maxPieces) => FillPool(DefsFor(model, maxPieces), null, model.Name + " piece");

    // one chunk of each shape waits in the pool from the build on, so even the first burst of a
    // run makes nothing
    static void FillPool(List<PieceDef> defs, Transform? parent, string name)
    {
        for (int k = 0; k < defs.Count; k++)
        {
            var d = defs[k];
            if (d.SpareEpoch == _epoch && d.Spare.Count > 0) continue;
            var piece = NewPiece(d, parent, name);
            Release(piece.Body, piece.Generation);
        }
    }

    // The chunks of a model are worked out once, for the piece count of its first user.
    static List<PieceDef> DefsFor(Model model, int maxPieces)
    {
        if (!Cache.TryGetValue(model, out var defs))
        {
            defs = Build(model, maxPieces);
            Cache.AddOrUpdate(model, defs);
        }
        return defs;
    }

    /// <summary>Breaks the object at a world point; its own look and colliders switch off.</summary>
    public List<Rigidbody> Shatter(Vector3 worldPoint)
    {
        Pieces.Clear();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Model == null)
        {
            Log.Error($"MeshShatter: '{Name}' has no model to shatter.");
            return Pieces;
        }
        var defs = DefsFor(renderer.Model, MaxPieces);
        var own = GetComponent<Rigidbody>();
        if (own != null) { own.IsKinematic = true; own.Sleep(); } // the object stays as the pieces' holder
        renderer.Enabled = false;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ShapeCollider c) c.Enabled = false;
        _pieceName ??= Name + " piece";

        for (int k = 0; k < defs.Count; k++)
        {
            var d = defs[k];
            var piece = TakeSpare(d) ?? NewPiece(d, Transform, _pieceName);
            var go = piece.SceneObject;
            go.Name = _pieceName;
            go.Tag = SceneObject.Tag;
            go.Layer = SceneObject.Layer; // pieces keep the layer, so layer rules keep them off enemies
            var t = go.Transform;
            if (t.Parent != Transform) t.SetParent(Transform, false);
            t.LocalPosition = d.Centre;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            if (!go.ActiveSelf) go.SetActive(true);
            var mr = piece.Renderer;
            int mi = Math.Min(d.MaterialIndex, renderer.Materials.Length - 1);
            if (mi >= 0) { mr.Materials[0].Color = renderer.Materials[mi].Color; mr.Materials[0].Texture = renderer.Materials[mi].Texture; }
            piece.Box.Size = Vector3.Max(d.Size, new Vector3(0.05f));
            var rb = piece.Body;
            var ws = t.LossyScale;
            rb.Mass = MathF.Max(0.05f, d.Size.X * d.Size.Y * d.Size.Z * MathF.Abs(ws.X * ws.Y * ws.Z) * Density);
            var dir = t.Position - worldPoint;
            dir = dir.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(dir);
            rb.Velocity = dir * BurstSpeed;
            rb.AngularVelocity = Spin(k, worldPoint);
            Pieces.Add(rb);
        }
        return Pieces;
    }

    /// <summary>
    /// A piece's tumble, up to 3 rad/s about each axis, worked out from the piece and the point
    /// rather than drawn from the shared generator: a burst's look never shifts the levels' draws,
    /// however many pieces it has, and the same burst tumbles the same way.
    /// </summary>
    internal static Vector3 Spin(int piece, Vector3 point)
    {
        uint h = (uint)piece * 0x9E3779B1u ^ (uint)(int)MathF.Round(point.X * 64f) * 0x85EBCA77u
                 ^ (uint)(int)MathF.Round(point.Y * 64f) * 0xC2B2AE3Du ^ (uint)(int)MathF.Round(point.Z * 64f) * 0x27D4EB2Fu;
        float Next()
        {
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 6f - 3f;
        }
        return new Vector3(Next(), Next(), Next());
    }

    static ShatterPiece NewPiece(PieceDef d, Transform? parent, string name)
    {
        var go = new SceneObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Model = d.Model;
        var box = go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        var piece = go.AddComponent<ShatterPiece>();
        piece.Def = d; piece.Renderer = mr; piece.Box = box; piece.Body = rb;
        piece.Generation = 1;
        return piece;
    }

    static ShatterPiece? TakeSpare(PieceDef d)
    {
        if (d.SpareEpoch != _epoch) { d.Spare.Clear(); d.SpareEpoch = _epoch; }
        while (d.Spare.Count > 0)
        {
            var piece = d.Spare.Pop();
            if (!piece.Alive() || piece.SceneObject.IsDestroyed) continue;
            piece.InPool = false;
            piece.Generation++;
            return piece;
        }
        return null;
    }

    /// <summary>
    /// Hands a shatter piece back for the next burst: it leaves the scene at once and comes back clean.
    /// A body that is not a shatter piece is destroyed instead. A stale generation (the piece was
    /// handed back and given to another burst since) is ignored, so an old list never takes a live piece.
    /// </summary>
    public static bool Release(Rigidbody? body, int generation)
    {
        if (body == null || body.IsDestroyed) return false;
        var piece = body.GetComponent<ShatterPiece>();
        if (piece == null) { SceneObject.Destroy(body.SceneObject); return true; }
        if (piece.InPool || piece.Generation != generation) return false;
        var d = piece.Def!;
        if (d.SpareEpoch != _epoch) { d.Spare.Clear(); d.SpareEpoch = _epoch; }
        if (d.Spare.Count >= MaxSparePerShape) { SceneObject.Destroy(piece.SceneObject); return true; }
        // off first: cleaning a live piece would switch its collider on and back in the physics lists
        var go = piece.SceneObject;
        go.SetActive(false);
        if (_spareHolder == null || _spareHolder.IsDestroyed)
        {
            _spareHolder = new SceneObject("Spare shatter pieces");
            _spareHolder.DontDestroyOnLoad();
        }
        go.Transform.SetParent(_spareHolder.Transform, false);
        piece.Clean();
        piece.InPool = true;
        d.Spare.Push(piece);
        return true;
    }

    /// <summary>Pieces waiting for a burst (for tests).</summary>
    public static int SpareCount(Model model)
    {
        if (!Cache.TryGetValue(model, out var defs)) return 0;
        int n = 0;
        for (int i = 0; i < defs.Count; i++) if (defs[i].SpareEpoch == _epoch) n += defs[i].Spare.Count;
        return n;
    }

    static void ResetPool()
    {
        _epoch++;
        _spareHolder = null;
    }

    static List<PieceDef> Build(Model model, int maxPieces)
    {
        var result = new List<PieceDef>();
        var (bmin, bmax) = model.Bounds();
        var ext = Vector3.Max(bmax - bmin, new Vector3(1e-3f));
        foreach (var part in model.Parts)
        {
            var mesh = part.Mesh;
            int tris = mesh.TriangleCount;
            if (tris == 0) continue;
            var comp = Components(mesh);
            int compCount = 0; foreach (var c in comp) compCount = Math.Max(compCount, c + 1);
            // Centre of each connected block.
            var sum = new Vector3[compCount]; var n = new int[compCount];
            for (int t = 0; t < tris; t++)
            {
                var c = Centroid(mesh, t);
                sum[comp[t]] += c; n[comp[t]]++;
            }
            // Bounds of each connected group: small ones are blocks that fly whole, big ones
            // (a whole inner shell) are cut on the grid into solid chunks.
            var cmin = new Vector3[compCount]; var cmax = new Vector3[compCount];
            for (int c = 0; c < compCount; c++) { cmin[c] = new Vector3(float.MaxValue); cmax[c] = new Vector3(float.MinValue); }
            for (int t = 0; t < tris; t++)
                for (int k = 0; k < 3; k++)
                {
                    var p = mesh.Positions[mesh.Indices[t * 3 + k]];
                    cmin[comp[t]] = Vector3.Min(cmin[comp[t]], p); cmax[comp[t]] = Vector3.Max(cmax[comp[t]], p);
                }
            float limit = MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)) * 0.4f;
            var isBlock = new bool[compCount];
            int blockCount = 0;
            for (int c = 0; c < compCount; c++)
            {
                var e = cmax[c] - cmin[c];
                isBlock[c] = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) <= limit;
                if (isBlock[c]) blockCount++;
            }
            int cells = Math.Max(1, (int)MathF.Floor(MathF.Pow(Math.Max(1, maxPieces), 1f / 3f) + 1e-4f)); // cells³ ≤ MaxPieces
            var groups = new Dictionary<(bool Block, int Key), List<int>>();
            for (int t = 0; t < tris; t++)
            {
                int ci = comp[t];
                bool block = isBlock[ci];
                int key = !block ? Cell(Centroid(mesh, t), bmin, ext, cells)
                    : blockCount <= maxPieces ? ci : Cell(sum[ci] / n[ci], bmin, ext, cells);
                if (!groups.TryGetValue((block, key), out var list)) groups[(block, key)] = list = new List<int>();
                list.Add(t);
            }
            foreach (var ((blocks, _), list) in groups)
            {
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                var avgColor = new Color(0, 0, 0, 0);
                foreach (int t in list)
                    for (int k = 0; k < 3; k++)
                    {
                        var p = mesh.Positions[mesh.Indices[t * 3 + k]];
                        min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                        var vc = mesh.Colors[mesh.Indices[t * 3 + k]];
                        avgColor = new Color(avgColor.R + vc.R, avgColor.G + vc.G, avgColor.B + vc.B, avgColor.A + vc.A);
                    }
                var centre = (min + max) * 0.5f;
                var size = max - min;
                MeshData pm;
                if (blocks)
                {
                    // Real blocks: keep their geometry, moved so the piece's origin is its centre.
                    pm = new MeshData();
                    foreach (int t in list)
                    {
                        int i0 = mesh.Indices[t * 3], i1 = mesh.Indices[t * 3 + 1], i2 = mesh.Indices[t * 3 + 2];
                        pm.Triangle(mesh.Positions[i0] - centre, mesh.Positions[i1] - centre, mesh.Positions[i2] - centre, mesh.Colors[i0]);
                    }
                }
                else
                {
                    // One surface: a solid block the size of this patch, so a tumbling chunk never shows its inside.
                    int cnt = list.Count * 3;
                    var col = new Color(avgColor.R / cnt, avgColor.G / cnt, avgColor.B / cnt, 1f);
                    size = Vector3.Max(size, new Vector3(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.35f));
                    pm = Primitives.Box(size, col);
                }
                result.Add(new PieceDef { Model = Model.FromMesh(pm, Color.White, model.Name + " piece"), Centre = centre, Size = size, MaterialIndex = part.MaterialIndex });
            }
        }
        return result;
    }

    static Vector3 Centroid(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3f;

    static int Cell(Vector3 p, Vector3 min, Vector3 ext, int cells)
    {
        int x = Math.Clamp((int)((p.X - min.X) / ext.X * cells), 0, cells - 1);
        int y = Math.Clamp((int)((p.Y - min.Y) / ext.Y * cells), 0, cells - 1);
        int z = Math.Clamp((int)((p.Z - min.Z) / ext.Z * cells), 0, cells - 1);
        return (x * cells + y) * cells + z;
    }

    /// <summary>Connected triangle groups: triangles sharing a (welded) corner belong together.</summary>
    static int[] Components(MeshData m)
    {
        int tris = m.TriangleCount;
        var parent = new int[tris];
        for (int i = 0; i < tris; i++) parent[i] = i;
        int Find(int x) { while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; } return x; }
        var owner = new Dictionary<(int, int, int), int>();
        for (int t = 0; t < tris; t++)
            for (int k = 0; k < 3; k++)
            {
                var p = m.Positions[m.Indices[t * 3 + k]];
                var key = ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f));
                if (owner.TryGetValue(key, out int other)) { int a = Find(t), b = Find(other); if (a != b) parent[a] = b; }
                else owner[key] = t;
            }
        var ids = new Dictionary<int, int>();
        var comp = new int[tris];
        for (int t = 0; t < tris; t++)
        {
            int r = Find(t);
            if (!ids.TryGetValue(r, out int id)) ids[r] = id = ids.Count;
            comp[t] = id;
        }
        return comp;
    }
}
