using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Floeshot.Platform.World;

/// <summary>
/// The 3D render pass (order 0, under the screen controls): sky gradient, lit meshes, the sea,
/// blob shadows and particles, drawn from the main camera into the letterboxed viewport.
/// Our world is left-handed (z forward); the drawing library is right-handed, so z is mirrored at
/// this boundary: model matrices get a z flip on the world side and triangles are uploaded with
/// their winding reversed, which keeps back-face culling right.
/// </summary>
/// <summary>The parts of a drawn frame, for weighing each one by leaving it out.</summary>
[Flags]
internal enum DrawParts { None = 0, Sky = 1, Meshes = 2, Sea = 4, Shadows = 8, Particles = 16, Screens = 32, Smoothing = 64 }

internal static unsafe class WorldRenderer
{
    /// <summary>
    /// A mesh on the GPU. It lives as long as its mesh data: when the data is collected, the
    /// finalizer hands the buffers to the render pass to free on the drawing thread.
    /// </summary>
    sealed class GpuMesh
    {
        public Mesh Mesh; public int Generation; public int Vertices; public bool Freed;
        ~GpuMesh() { if (!Freed && Generation == _generation) Orphans.Enqueue(Mesh); }
    }

    sealed class GpuTexture
    {
        public Texture2D Texture; public int Generation;
        ~GpuTexture() { if (Generation == _generation) OrphanTextures.Enqueue(Texture); }
    }

    static readonly System.Collections.Concurrent.ConcurrentQueue<Mesh> Orphans = new();
    static readonly System.Collections.Concurrent.ConcurrentQueue<Texture2D> OrphanTextures = new();

    /// <summary>One shader program and the places of its uniforms.</summary>
    sealed class Program
    {
        public Shader Shader;
        public int Mvp, Model, Normal, Colour, Emission, Rim, SunDir, SunColor, AmbSky, AmbGround, FogColor, FogRange, CamPos;
        public int Time, Wave, Deep, Light, Crest, WaterSunDir, WaterSunColor, Glint;
        public bool Valid => Shader.Id != 0;
    }

    /// <summary>One part to draw this frame, sorted by program, texture and face culling.</summary>
    internal struct Item
    {
        public MeshData Data; public uint Vao; public int IndexCount; public int Program; public uint Texture; public bool TwoSided, Translucent;
        public int Seq; public Matrix4x4 World; public Vector4 Colour; public float Emission, Rim;
    }

    /// <summary>The lit parts the last frame drew, in the order drawn (the overhead benchmark's bare loop draws them too).</summary>
    internal static ReadOnlySpan<Item> LastItems => _items.AsSpan(0, _itemCount);

    /// <summary>The world's programs: lit, lit and textured, sea (the overhead benchmark's bare loop draws with them too).</summary>
    internal static Shader ProgramShader(int program) => Programs[program].Shader;
    internal const int Lit = LitProgram, Textured = TexturedProgram, Sea = SeaProgram;

    sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            // Opaque parts first, grouped so the state changes least; see-through ones after, in scene order.
            if (a.Translucent != b.Translucent) return a.Translucent ? 1 : -1;
            if (!a.Translucent)
            {
                if (a.Program != b.Program) return a.Program.CompareTo(b.Program);
                if (a.Texture != b.Texture) return a.Texture.CompareTo(b.Texture);
                if (a.TwoSided != b.TwoSided) return a.TwoSided ? 1 : -1;
            }
            return a.Seq.CompareTo(b.Seq);
        }
    }

    const int LitProgram = 0, TexturedProgram = 1, SeaProgram = 2;
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    static readonly IComparer<Item> Order = new ItemOrder();
    // Sorting with a comparer object wraps its Compare in a new delegate on every call: one made once.
    static readonly Comparison<Item> OrderItems = Order.Compare;
    static int _generation = 1, _readyGeneration;
    static bool _failed;
    static readonly Program[] Programs = { new(), new(), new() };
    static Texture2D _softDot, _ring;
    static Vector3 _camRight, _camUp, _camForward;
    static Item[] _items = new Item[256];
    static int _itemCount;

    /// <summary>What the last drawn frame sent: mesh draws (the sea included), their triangles, and parts left out as out of view.</summary>
    public static int LastDrawCalls { get; private set; }
    public static int LastTriangles { get; private set; }
    public static int LastCulled { get; private set; }
    /// <summary>Meshes and their vertices held on the GPU now.</summary>
    public static int GpuMeshCount { get; private set; }
    public static long GpuVertexCount { get; private set; }

    static WorldRenderer() { RaylibBackend.Opened += () => { _generation++; GpuMeshCount = 0; GpuVertexCount = 0; }; }

    static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    // Lighting is worked out per vertex: every face is flat (one normal, one colour), so it is the
    // same at each of its pixels, and a software renderer shades pixels on many threads but runs
    // the vertex stage on the drawing thread. Only the fog (by distance) is finished per pixel.
    const string LitCommon = @"
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform float emission;
uniform float rim;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambSky;
uniform vec3 ambGround;
uniform vec3 camPos;
out float fragDist;
vec3 lightAt(vec3 normal) {
    vec3 n = normalize((matNormal * vec4(normal, 0.0)).xyz);
    float wrap = clamp(dot(n, -sunDir) * 0.6 + 0.4, 0.0, 1.0);
    vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
    return mix(amb * 0.95 + sunColor * wrap * 0.5, vec3(1.0), emission);
}
// a light rim where the surface turns away from the eye, so dark bodies stand off the sea:
// the light's colour and how much of it (none for materials without a rim)
vec4 rimAt(vec3 normal) {
    if (rim <= 0.0) return vec4(0.0);
    vec3 n = normalize((matNormal * vec4(normal, 0.0)).xyz);
    vec3 v = normalize(camPos - (matModel * vec4(vertexPosition, 1.0)).xyz);
    float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
    return vec4(mix(ambSky, vec3(1.0), 0.6), rim * edge * edge);
}
void place() {
    fragDist = length((matModel * vec4(vertexPosition, 1.0)).xyz - camPos);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    internal const string LitVertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
out vec4 fragShade;" + LitCommon + @"
void main() {
    vec4 base = vertexColor * colDiffuse;
    vec4 edge = rimAt(vertexNormal);
    fragShade = vec4(mix(base.rgb * lightAt(vertexNormal), edge.rgb, edge.a), base.a);
    place();
}";

    internal const string LitFragmentShader = @"#version 330
in vec4 fragShade;
in float fragDist;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main() {
    finalColor = vec4(mix(fragShade.rgb, fogColor, smoothstep(fogRange.x, fogRange.y, fragDist)), fragShade.a);
}";

    internal const string TexturedVertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
out vec4 fragBase;
out vec3 fragLight;
out vec4 fragRim;
out vec2 fragTexCoord;" + LitCommon + @"
void main() {
    fragBase = vertexColor * colDiffuse;
    fragLight = lightAt(vertexNormal);
    fragRim = rimAt(vertexNormal);
    fragTexCoord = vertexTexCoord;
    place();
}";

    internal const string TexturedFragmentShader = @"#version 330
in vec4 fragBase;
in vec3 fragLight;
in vec4 fragRim;
in vec2 fragTexCoord;
in float fragDist;
uniform sampler2D texture0;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main() {
    vec4 base = texture(texture0, fragTexCoord) * fragBase;
    vec3 lit = mix(base.rgb * fragLight, fragRim.rgb, fragRim.a);
    finalColor = vec4(mix(lit, fogColor, smoothstep(fogRange.x, fogRange.y, fragDist)), base.a);
}";

    internal const string SeaVertexShader = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
uniform float time;
uniform vec4 wave; // height, length, speed
out vec3 fragPos;
out float fragWave;
float waveAt(float x, float z) {
    float k = 6.2831853 / max(0.5, wave.y);
    float s = time * wave.z;
    return wave.x * (0.55 * sin(k * x + s * 1.3) + 0.3 * sin(k * 0.7 * (x * 0.6 + z * 0.8) - s * 1.1)
                   + 0.15 * sin(k * 1.9 * (z * 0.9 - x * 0.3) + s * 2.1));
}
void main() {
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    // the wave sum is written in our z-forward coordinates
    float h = waveAt(world.x, -world.z);
    fragWave = h / max(wave.x, 0.001);
    fragPos = world.xyz + vec3(0.0, h, 0.0);
    gl_Position = mvp * vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
}";

    internal const string SeaFragmentShader = @"#version 330
in vec3 fragPos;
in float fragWave;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 camPos;
uniform float time;
uniform vec3 waterDeep;
uniform vec3 waterLight;
uniform vec3 waterCrest;
uniform vec3 waterSunDir;
uniform vec3 waterSunColor;
uniform float glint;
out vec4 finalColor;
void main() {
    float dist = length(fragPos - camPos);
    vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
    if (n.y < 0.0) n = -n;
    vec3 L = -waterSunDir;
    float band = 0.5 + 0.5 * sin(fragPos.x * 0.35 - fragPos.z * 0.22 + time * 0.6);
    float t = clamp(0.35 + 0.45 * fragWave + 0.15 * band + clamp(dist / 90.0, 0.0, 1.0) * 0.35, 0.0, 1.0);
    vec3 col = mix(waterDeep, waterLight, t);
    col = mix(col, waterCrest, smoothstep(0.55, 0.95, fragWave) * 0.85);
    float ndl = max(dot(n, L), 0.0);
    col *= 0.82 + 0.28 * ndl * waterSunColor;
    vec3 V = (camPos - fragPos) / max(dist, 0.0001);
    vec3 H = normalize(L + V);
    // a tight highlight: the 64th power by squaring, far cheaper per pixel than pow()
    float g = max(dot(n, H), 0.0);
    g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
    col += waterSunColor * (g * glint);
    finalColor = vec4(mix(col, fogColor, smoothstep(fogRange.x, fogRange.y, dist)), 1.0);
}";

    static bool EnsureReady()
    {
        if (_readyGeneration == _generation) return !_failed;
        _readyGeneration = _generation;
        _failed = !Load(Programs[LitProgram], LitVertexShader, LitFragmentShader)
               | !Load(Programs[TexturedProgram], TexturedVertexShader, TexturedFragmentShader)
               | !Load(Programs[SeaProgram], SeaVertexShader, SeaFragmentShader);
        if (_failed)
        {
            Log.Error("WorldRenderer: a world shader did not compile; the 3D world is not drawn.");
            return false;
        }
        var img = Raylib.GenImageGradientRadial(32, 32, 0.45f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        _ring = RingTexture();
        return true;
    }

    static bool Load(Program p, string vs, string fs)
    {
        p.Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(p.Shader) || p.Shader.Id == Rlgl.GetShaderIdDefault()) { p.Shader = default; return false; }
        int L(string n) => Raylib.GetShaderLocation(p.Shader, n);
        p.Mvp = L("mvp"); p.Model = L("matModel"); p.Normal = L("matNormal"); p.Colour = L("colDiffuse"); p.Emission = L("emission"); p.Rim = L("rim");
        p.SunDir = L("sunDir"); p.SunColor = L("sunColor"); p.AmbSky = L("ambSky"); p.AmbGround = L("ambGround");
        p.FogColor = L("fogColor"); p.FogRange = L("fogRange"); p.CamPos = L("camPos");
        p.Time = L("time"); p.Wave = L("wave"); p.Deep = L("waterDeep"); p.Light = L("waterLight"); p.Crest = L("waterCrest");
        p.WaterSunDir = L("waterSunDir"); p.WaterSunColor = L("waterSunColor"); p.Glint = L("glint");
        int tex = L("texture0");
        if (tex >= 0) { Rlgl.EnableShader(p.Shader.Id); int unit = 0; Rlgl.SetUniform(tex, &unit, (int)ShaderUniformDataType.Int, 1); Rlgl.DisableShader(); }
        return true;
    }

    /// <summary>Frees, on the drawing thread, what the collector found unused.</summary>
    static void FreeOrphans()
    {
        while (Orphans.TryDequeue(out var m))
        {
            GpuMeshCount--; GpuVertexCount -= m.VertexCount;
            Raylib.UnloadMesh(m);
        }
        while (OrphanTextures.TryDequeue(out var t)) Raylib.UnloadTexture(t);
    }

    static GpuMesh? MeshFor(MeshData data)
    {
        if (data.VertexCount == 0) return null;
        if (data.VertexCount > 65535)
        {
            if (!data.TooBigLogged) { data.TooBigLogged = true; Log.Error($"WorldRenderer: a mesh of {data.VertexCount} vertices is over the 65535 a draw can take; it is not drawn."); }
            return null;
        }
        if (data.Gpu is GpuMesh g && g.Generation == _generation && !data.GpuDirty) return g;
        if (data.Gpu is GpuMesh old)
        {
            old.Freed = true;
            if (old.Generation == _generation) { GpuMeshCount--; GpuVertexCount -= old.Vertices; Raylib.UnloadMesh(old.Mesh); }
        }
        var mesh = Upload(data);
        var fresh = new GpuMesh { Mesh = mesh, Generation = _generation, Vertices = data.VertexCount };
        GpuMeshCount++; GpuVertexCount += data.VertexCount;
        data.Gpu = fresh;
        data.GpuDirty = false;
        data.RefreshBounds();
        return fresh;
    }

    /// <summary>A mesh's vertices and triangles on the GPU (also the bare loop's, in the overhead benchmark).</summary>
    internal static Mesh Upload(MeshData data, bool keepCpuCopy = false)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>(); var n = mesh.NormalsAs<Vector3>(); var c = mesh.ColorsAs<RlColor>();
        var uv = mesh.TexCoordsAs<Vector2>(); var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i]; n[i] = data.Normals[i]; c[i] = data.Colors[i].ToRaylib(); uv[i] = data.Uvs[i];
        }
        // The z flip mirrors every triangle, so the winding is reversed here to stay front-facing.
        for (int i = 0; i < data.Indices.Count; i += 3)
        {
            idx[i] = (ushort)data.Indices[i]; idx[i + 1] = (ushort)data.Indices[i + 2]; idx[i + 2] = (ushort)data.Indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        if (keepCpuCopy) return mesh;
        // The GPU has its copy: the CPU side is freed now rather than kept as long as the mesh is.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Indices); mesh.Indices = null;
        return mesh;
    }

    static Texture2D? TextureFor(ProceduralTexture? t)
    {
        if (t == null) return null;
        if (t.Gpu is GpuTexture g && g.Generation == _generation) return g.Texture;
        var img = Raylib.GenImageColor(t.Width, t.Height, new RlColor(255, 255, 255, 255));
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) Raylib.ImageDrawPixel(ref img, x, y, t.Pixels[y * t.Width + x].ToRaylib());
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        t.Gpu = new GpuTexture { Texture = tex, Generation = _generation };
        return tex;
    }

    static void SetV3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetV2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void SetV4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static void SetC(int loc, Color c) => SetV3(loc, new Vector3(c.R, c.G, c.B));
    static void SetF(int loc, float f) { if (loc >= 0) Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1); }
    static void SetM(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    /// <summary>Parts of the frame left undrawn (the benchmark that weighs each part sets it; nothing else does).</summary>
    internal static DrawParts Skipped;

    public static void Draw()
    {
        if (Engine.IsHeadless) return;
        var cam = Camera.Main;
        if (cam != null) { DrawView(cam, MeshRenderer.Live, WaterSurface.Live, warming: false); return; }
        if (_warming == null) return;
        var staged = _warming;
        _warming = null;
        WarmUp(staged);
    }

    // A scene built but not activated, to be drawn once beneath the screen that covers the window.
    static Scene? _warming;
    static readonly List<MeshRenderer> WarmRenderers = new();
    static readonly List<WaterSurface> WarmWaters = new();
    static readonly List<Camera> WarmCameras = new();

    /// <summary>
    /// Draws a staged scene's world once in the next frame, beneath what covers the window (the
    /// loading screen), so the scene's first shown frame finds its meshes and textures uploaded and
    /// the driver's code for each program compiled: under a software GL that first frame took
    /// about 45 ms.
    /// </summary>
    internal static void WarmUpNextFrame(Scene staged) => _warming = staged;

    static void WarmUp(Scene staged)
    {
        WarmRenderers.Clear(); WarmWaters.Clear(); WarmCameras.Clear();
        foreach (var root in staged.Roots) CollectShown(root);
        if (WarmCameras.Count > 0) DrawView(WarmCameras[0], WarmRenderers, WarmWaters, warming: true);
        WarmRenderers.Clear(); WarmWaters.Clear(); WarmCameras.Clear();
    }

    // What will be shown once the scene is activated: objects switched off (templates kept for
    // copies, presets not chosen yet) would only take memory on the GPU.
    static void CollectShown(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not { Enabled: true, IsDestroyed: false } c) continue;
            if (c is MeshRenderer r) WarmRenderers.Add(r);
            else if (c is WaterSurface w) WarmWaters.Add(w);
            else if (c is Camera cam) WarmCameras.Add(cam);
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) CollectShown(ch[i].SceneObject);
    }

    // warming: the objects are not awake yet (every part is taken, in view or not), and the frame
    // leaves the figures and the anti-aliasing pass's frame budget alone.
    static void DrawView(Camera cam, List<MeshRenderer> renderers, List<WaterSurface> waters, bool warming)
    {
        if (!EnsureReady()) return;
        FreeOrphans();
        var light = World.Lighting;
        var t = cam.Transform;
        var pos = t.Position; var rot = t.Rotation;
        _camForward = Vector3.Transform(Vector3.UnitZ, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        _camRight = Vector3.Transform(Vector3.UnitX, rot);

        EdgeSmoothing.BeginWorld(countsForBudget: !warming);
        if ((Skipped & DrawParts.Sky) == 0) DrawSky(cam, light);

        var rlCam = new Camera3D(Gl(pos), Gl(pos + _camForward), Gl(_camUp), cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCam);
        var v = Screen.Viewport;
        int rh = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)v.X, (int)(rh - v.Y - v.H), (int)MathF.Ceiling(v.W), (int)MathF.Ceiling(v.H));
        var projection = Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, Camera.Aspect, cam.Near, cam.Far);
        var view = Raymath.MatrixLookAt(Gl(pos), Gl(pos + _camForward), Gl(_camUp));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // The drawing library's matrices are column-vector ones; ours are row-vector: one transpose between.
        var viewProjection = projection * view;

        int calls = LastDrawCalls, triangles = LastTriangles, culled = LastCulled;
        Collect(cam, renderers, warming);
        if ((Skipped & DrawParts.Meshes) == 0) DrawItems(light, pos, viewProjection);
        if ((Skipped & DrawParts.Sea) == 0) DrawWater(light, pos, viewProjection, Time.Now, waters, warming);
        if (!warming && (Skipped & DrawParts.Shadows) == 0) DrawShadows();
        if (!warming && (Skipped & DrawParts.Particles) == 0) DrawParticles();
        if (warming) { LastDrawCalls = calls; LastTriangles = triangles; LastCulled = culled; }

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        EdgeSmoothing.EndWorld();
    }

    /// <summary>Every lit part in view this frame, in the order that changes the least state.</summary>
    static void Collect(Camera cam, List<MeshRenderer> renderers, bool warming)
    {
        _itemCount = 0;
        int culled = 0;
        var frustum = new Frustum(cam);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((!warming && !r.IsActiveAndEnabled) || r.Model == null) continue;
            var toWorld = r.Transform.LocalToWorld;
            var parts = r.Model.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var data = parts[p].Mesh;
                var gpu = MeshFor(data);
                if (gpu == null) continue;
                if (!warming && !frustum.Sees(data.BoundsCentre, data.BoundsRadius, toWorld)) { culled++; continue; }
                int mi = parts[p].MaterialIndex;
                var mat = mi < r.Materials.Length ? r.Materials[mi] : null;
                var colour = r.ColorOverride ?? mat?.Color ?? Color.White;
                var tex = TextureFor(mat?.Texture);
                if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                ref var it = ref _items[_itemCount];
                it.Data = data;
                it.Vao = gpu.Mesh.VaoId;
                it.IndexCount = gpu.Mesh.TriangleCount * 3;
                it.Program = tex.HasValue ? TexturedProgram : LitProgram;
                it.Texture = tex?.Id ?? 0;
                it.TwoSided = mat?.DoubleSided ?? false;
                it.Translucent = colour.A < 0.999f;
                it.Seq = _itemCount;
                it.World = toWorld * FlipZ;
                it.Colour = new Vector4(colour.R, colour.G, colour.B, colour.A);
                it.Emission = mat?.Emission ?? 0f;
                it.Rim = mat?.Rim ?? 0f;
                _itemCount++;
            }
        }
        _items.AsSpan(0, _itemCount).Sort(OrderItems);
        LastCulled = culled;
    }

    static void DrawItems(WorldLighting light, Vector3 camPos, Matrix4x4 viewProjection)
    {
        int program = -1, triangles = 0;
        uint texture = uint.MaxValue;
        bool twoSided = false;
        Program? p = null;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Program != program)
            {
                program = it.Program;
                p = Programs[program];
                Rlgl.EnableShader(p.Shader.Id);
                SetV3(p.SunDir, Gl(Vector3.Normalize(light.SunDirection)));
                SetC(p.SunColor, light.SunColor * light.SunIntensity);
                SetC(p.AmbSky, light.AmbientSky); SetC(p.AmbGround, light.AmbientGround);
                SetC(p.FogColor, light.FogColor);
                SetV2(p.FogRange, new Vector2(light.FogStart, light.FogEnd));
                SetV3(p.CamPos, Gl(camPos));
                texture = uint.MaxValue;
            }
            if (it.Texture != texture && program == TexturedProgram)
            {
                texture = it.Texture;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
            }
            if (it.TwoSided != twoSided)
            {
                twoSided = it.TwoSided;
                if (twoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            }
            var model = Matrix4x4.Transpose(it.World);
            SetM(p!.Mvp, viewProjection * model);
            SetM(p.Model, model);
            // Normals go by the inverse transpose; in the column-vector form that is the plain inverse of ours.
            SetM(p.Normal, Matrix4x4.Invert(it.World, out var inverse) ? inverse : Matrix4x4.Identity);
            SetV4(p.Colour, it.Colour);
            SetF(p.Emission, it.Emission);
            SetF(p.Rim, it.Rim);
            Rlgl.EnableVertexArray(it.Vao);
            Rlgl.DrawVertexArrayElements(0, it.IndexCount, null);
            triangles += it.IndexCount / 3;
        }
        if (twoSided) Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        if (texture != uint.MaxValue) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        LastDrawCalls = _itemCount;
        LastTriangles = triangles;
    }

    /// <summary>The camera's view volume in our world space, for leaving out parts that cannot show.</summary>
    readonly struct Frustum
    {
        readonly Matrix4x4 _view;
        readonly float _near, _far, _cosV, _sinV, _cosH, _sinH;

        public Frustum(Camera cam)
        {
            _view = cam.ViewMatrix;
            _near = cam.Near; _far = cam.Far;
            float half = cam.FieldOfView * MathX.Deg2Rad * 0.5f;
            float halfH = MathF.Atan(MathF.Tan(half) * Camera.Aspect);
            _cosV = MathF.Cos(half); _sinV = MathF.Sin(half); _cosH = MathF.Cos(halfH); _sinH = MathF.Sin(halfH);
        }

        /// <summary>Whether a sphere (centre and radius in the object's space) may show on screen.</summary>
        public bool Sees(Vector3 centre, float radius, Matrix4x4 toWorld)
        {
            var world = Vector3.Transform(centre, toWorld);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(),
                MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared())));
            float r = radius * scale;
            var c = Vector3.Transform(world, _view);
            if (c.Z + r < _near || c.Z - r > _far) return false;
            // distances to the four side planes through the eye (positive outside)
            if (MathF.Abs(c.X) * _cosH - c.Z * _sinH > r) return false;
            if (MathF.Abs(c.Y) * _cosV - c.Z * _sinV > r) return false;
            return true;
        }
    }

    internal static void DrawSky(Camera cam, WorldLighting light)
    {
        // The gradient ends at the horizon line so the sea's fog meets the sky's lightest colour.
        var flat = new Vector3(_camForward.X, 0, _camForward.Z);
        float horizonY = Screen.LogicalHeight * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = cam.WorldToScreen(cam.Transform.Position + Vector3.Normalize(flat) * cam.Far * 0.9f - new Vector3(0, cam.Transform.Position.Y, 0));
            if (p.Z > 0) horizonY = Math.Clamp(p.Y, 40f, Screen.LogicalHeight);
        }
        // Below the horizon the sea fills the view, and where it does not (its far edge, a scene
        // without one) the window's clear shows: it is cleared to the horizon colour, which costs
        // nothing over the clear it gets anyway. The gradient is opaque, so it is drawn unblended.
        if (Engine.Backend is RaylibBackend window) window.ClearColor = light.SkyHorizon;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Draw2D.VerticalGradient(0, 0, Screen.LogicalWidth, horizonY, light.SkyTop, light.SkyHorizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        SkyDecor.Draw(cam, light, cam.HorizonY());
    }

    static void DrawWater(WorldLighting light, Vector3 camPos, Matrix4x4 viewProjection, float now, List<WaterSurface> waters, bool warming)
    {
        if (waters.Count == 0) return;
        var p = Programs[SeaProgram];
        bool bound = false;
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!warming && !w.IsActiveAndEnabled) continue;
            var gpu = MeshFor(w.Model.Parts[0].Mesh);
            if (gpu == null) continue;
            if (!bound)
            {
                bound = true;
                Rlgl.EnableShader(p.Shader.Id);
                SetC(p.FogColor, light.FogColor);
                SetV2(p.FogRange, new Vector2(light.FogStart, light.FogEnd));
                SetV3(p.CamPos, Gl(camPos));
                SetF(p.Time, now);
            }
            var mat = w.Material;
            SetV4(p.Wave, new Vector4(mat.WaveHeight, mat.WaveLength, mat.WaveSpeed, 0));
            SetC(p.Deep, mat.Deep); SetC(p.Light, mat.Light); SetC(p.Crest, mat.Crest);
            SetF(p.Glint, mat.Glint);
            var sun = w.Sun;
            bool own = sun != null && sun.IsActiveAndEnabled;
            SetV3(p.WaterSunDir, Vector3.Normalize(Gl(own ? sun!.Direction : light.SunDirection)));
            SetC(p.WaterSunColor, own ? sun!.Color * sun.Intensity : light.SunColor * light.SunIntensity);
            var centre = w.CentreFor(camPos, _camForward);
            var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(centre) * FlipZ);
            SetM(p.Mvp, viewProjection * model);
            SetM(p.Model, model);
            Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
            Rlgl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
            LastDrawCalls++;
            LastTriangles += gpu.Mesh.TriangleCount;
        }
        if (!bound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    const int RlTriangles = 0x0004, RlQuads = 0x0007;

    internal static void DrawShadows()
    {
        var list = BlobShadow.Live;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(RlTriangles);
        const int Seg = 14;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsActiveAndEnabled) continue;
            var (p, r, a) = s.Footprint();
            if (a <= 0.01f) continue;
            byte inner = (byte)(Math.Clamp(a, 0f, 1f) * 255);
            for (int k = 0; k < Seg; k++)
            {
                float a0 = MathF.Tau * k / Seg, a1 = MathF.Tau * (k + 1) / Seg;
                Rlgl.Color4ub(13, 40, 80, inner); Rlgl.Vertex3f(p.X, p.Y, -p.Z);
                Rlgl.Color4ub(13, 40, 80, 0);
                Rlgl.Vertex3f(p.X + MathF.Cos(a0) * r, p.Y, -(p.Z + MathF.Sin(a0) * r));
                Rlgl.Vertex3f(p.X + MathF.Cos(a1) * r, p.Y, -(p.Z + MathF.Sin(a1) * r));
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    internal static void DrawParticles()
    {
        var systems = ParticleSystem.Live;
        int alive = 0;
        for (int si = 0; si < systems.Count; si++) if (systems[si].IsActiveAndEnabled) alive += systems[si].Count;
        if (alive == 0) return; // no state changes or batch flushes for idle emitters
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // soft round and glowing ones first (textured), then the paper confetti untextured, then rings
        for (int pass = 0; pass < 3; pass++)
        {
            Rlgl.SetTexture(pass == 0 ? _softDot.Id : pass == 2 ? _ring.Id : Rlgl.GetTextureIdDefault());
            Rlgl.Begin(RlQuads);
            for (int si = 0; si < systems.Count; si++)
            {
                var ps = systems[si];
                if (!ps.IsActiveAndEnabled) continue;
                for (int i = 0; i < ps.Count; i++)
                {
                    ref var p = ref ps.Pool[i];
                    if (p.Hidden) continue;
                    int kind = p.Look == ParticleLook.Confetti ? 1 : p.Look is ParticleLook.Ring or ParticleLook.FlatRing ? 2 : 0;
                    if (kind != pass) continue;
                    float life = p.Age / p.Life;
                    float size = p.Size * MathX.Lerp(1f, p.SizeEnd, life);
                    float alpha = p.Color.A * (p.Fade ? MathX.Clamp01((1f - life) * 2.5f) : 1f);
                    if (alpha <= 0.01f || size <= 0.001f) continue;
                    Vector3 u, w;
                    switch (p.Look)
                    {
                        case ParticleLook.Spark:
                        {
                            var vel = p.Velocity - _camForward * Vector3.Dot(p.Velocity, _camForward);
                            float sp = vel.Length();
                            u = sp > 1e-3f ? vel / sp * (size * (1f + MathF.Min(sp * 0.12f, 3f))) : _camRight * size;
                            w = Vector3.Normalize(Vector3.Cross(_camForward, u.LengthSquared() > 1e-8f ? u : _camRight)) * size * 0.8f;
                            break;
                        }
                        case ParticleLook.Confetti:
                        {
                            float a = p.Rotation * MathX.Deg2Rad;
                            float flip = MathF.Cos(p.Age * 9f + p.Phase);
                            u = (_camRight * MathF.Cos(a) + _camUp * MathF.Sin(a)) * size;
                            w = (_camUp * MathF.Cos(a) - _camRight * MathF.Sin(a)) * (size * 0.6f * flip);
                            break;
                        }
                        case ParticleLook.FlatRing:
                            u = Vector3.UnitX * size; w = Vector3.UnitZ * size;
                            break;
                        default:
                            u = _camRight * size; w = _camUp * size;
                            break;
                    }
                    var c = p.Color;
                    Rlgl.Color4ub((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(alpha, 0f, 1f) * 255));
                    var q = p.Position;
                    Vtx(q - u - w, 0, 1); Vtx(q + u - w, 1, 1); Vtx(q + u + w, 1, 0); Vtx(q - u + w, 0, 0);
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A white ring with soft edges on a clear square (flash and splash rings).</summary>
    static Texture2D RingTexture()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathX.Clamp01(1f - MathF.Abs(r - 0.8f) / 0.14f);
                if (a > 0f) Raylib.ImageDrawPixel(ref img, x, y, new RlColor(255, 255, 255, (int)(a * a * (3f - 2f * a) * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        return tex;
    }

    static void Vtx(Vector3 p, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(p.X, p.Y, -p.Z); }
}
