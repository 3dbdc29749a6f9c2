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
internal static unsafe class WorldRenderer
{
    sealed class GpuMesh { public Mesh Mesh; public int Generation; }
    sealed class GpuTexture { public Texture2D Texture; public int Generation; }

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    static int _generation = 1, _readyGeneration;
    static bool _failed;
    static Shader _shader;
    static Raylib_cs.Material _material;
    static Texture2D _softDot;
    static int _locSunDir, _locSunColor, _locAmbSky, _locAmbGround, _locFogColor, _locFogRange, _locCamPos, _locEmission;
    static int _locWater, _locTime, _locWave, _locDeep, _locLight, _locCrest, _locWaterSunDir, _locWaterSunColor, _locGlint;
    static Vector3 _camRight, _camUp, _camForward;

    static WorldRenderer() { RaylibBackend.Opened += () => _generation++; }

    static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float waterMode;
uniform float time;
uniform vec4 wave; // height, length, speed
out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out float fragWave;
float waveAt(float x, float z) {
    float k = 6.2831853 / max(0.5, wave.y);
    float s = time * wave.z;
    return wave.x * (0.55 * sin(k * x + s * 1.3) + 0.3 * sin(k * 0.7 * (x * 0.6 + z * 0.8) - s * 1.1)
                   + 0.15 * sin(k * 1.9 * (z * 0.9 - x * 0.3) + s * 2.1));
}
void main() {
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWave = 0.0;
    if (waterMode > 0.5) {
        // the wave sum is written in our z-forward coordinates
        float h = waveAt(world.x, -world.z);
        world.y += h;
        fragWave = h / max(wave.x, 0.001);
    }
    fragPos = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    gl_Position = matProjection * matView * world;
}";

    internal const string FragmentShader = @"#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in float fragWave;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambSky;
uniform vec3 ambGround;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 camPos;
uniform float emission;
uniform float waterMode;
uniform float time;
uniform vec3 waterDeep;
uniform vec3 waterLight;
uniform vec3 waterCrest;
uniform vec3 waterSunDir;
uniform vec3 waterSunColor;
uniform float glint;
out vec4 finalColor;
void main() {
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float dist = length(fragPos - camPos);
    vec3 col;
    if (waterMode > 0.5) {
        vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
        if (n.y < 0.0) n = -n;
        vec3 L = -normalize(waterSunDir);
        float band = 0.5 + 0.5 * sin(fragPos.x * 0.35 - fragPos.z * 0.22 + time * 0.6);
        float t = clamp(0.35 + 0.45 * fragWave + 0.15 * band + clamp(dist / 90.0, 0.0, 1.0) * 0.35, 0.0, 1.0);
        col = mix(waterDeep, waterLight, t);
        col = mix(col, waterCrest, smoothstep(0.55, 0.95, fragWave) * 0.85);
        float ndl = max(dot(n, L), 0.0);
        col *= 0.82 + 0.28 * ndl * waterSunColor;
        vec3 V = normalize(camPos - fragPos);
        vec3 H = normalize(L + V);
        float glare = pow(max(dot(n, H), 0.0), 60.0) * glint;
        col += waterSunColor * glare;
    } else {
        vec3 n = normalize(fragNormal);
        vec3 L = -normalize(sunDir);
        float wrap = clamp(dot(n, L) * 0.6 + 0.4, 0.0, 1.0);
        vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
        vec3 lit = base.rgb * (amb * 0.95 + sunColor * wrap * 0.5);
        col = mix(lit, base.rgb, emission);
    }
    float f = smoothstep(fogRange.x, fogRange.y, dist);
    col = mix(col, fogColor, f);
    finalColor = vec4(col, base.a);
}";

    static bool EnsureReady()
    {
        if (_readyGeneration == _generation) return !_failed;
        _readyGeneration = _generation;
        _failed = false;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("WorldRenderer: the lit shader did not compile; the 3D world is not drawn.");
            _failed = true;
            return false;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int L(string n) => Raylib.GetShaderLocation(_shader, n);
        _locSunDir = L("sunDir"); _locSunColor = L("sunColor"); _locAmbSky = L("ambSky"); _locAmbGround = L("ambGround");
        _locFogColor = L("fogColor"); _locFogRange = L("fogRange"); _locCamPos = L("camPos"); _locEmission = L("emission");
        _locWater = L("waterMode"); _locTime = L("time"); _locWave = L("wave"); _locDeep = L("waterDeep"); _locLight = L("waterLight");
        _locCrest = L("waterCrest"); _locWaterSunDir = L("waterSunDir"); _locWaterSunColor = L("waterSunColor"); _locGlint = L("glint");
        var img = Raylib.GenImageGradientRadial(32, 32, 0.45f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        return true;
    }

    static Mesh? MeshFor(MeshData data)
    {
        if (data.VertexCount == 0) return null;
        if (data.VertexCount > 65535)
        {
            if (!data.TooBigLogged) { data.TooBigLogged = true; Log.Error($"WorldRenderer: a mesh of {data.VertexCount} vertices is over the 65535 a draw can take; it is not drawn."); }
            return null;
        }
        if (data.Gpu is GpuMesh g && g.Generation == _generation && !data.GpuDirty) return g.Mesh;
        if (data.Gpu is GpuMesh old && old.Generation == _generation) Raylib.UnloadMesh(old.Mesh);
        var mesh = Upload(data);
        data.Gpu = new GpuMesh { Mesh = mesh, Generation = _generation };
        data.GpuDirty = false;
        return mesh;
    }

    /// <summary>A mesh's vertices and triangles on the GPU (also the bare loop's, in the overhead benchmark).</summary>
    internal static Mesh Upload(MeshData data)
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

    static void SetV3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3); }
    static void SetC(int loc, Color c) => SetV3(loc, new Vector3(c.R, c.G, c.B));
    static void SetF(int loc, float f) { if (loc >= 0) Raylib.SetShaderValue(_shader, loc, f, ShaderUniformDataType.Float); }

    public static void Draw()
    {
        var cam = Camera.Main;
        if (cam == null || Engine.IsHeadless) return;
        if (!EnsureReady()) return;
        var light = World.Lighting;
        var t = cam.Transform;
        var pos = t.Position; var rot = t.Rotation;
        _camForward = Vector3.Transform(Vector3.UnitZ, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        _camRight = Vector3.Transform(Vector3.UnitX, rot);

        DrawSky(cam, light);

        var rlCam = new Camera3D(Gl(pos), Gl(pos + _camForward), Gl(_camUp), cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCam);
        var v = Screen.Viewport;
        int rh = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)v.X, (int)(rh - v.Y - v.H), (int)MathF.Ceiling(v.W), (int)MathF.Ceiling(v.H));
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, Camera.Aspect, cam.Near, cam.Far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(Gl(pos), Gl(pos + _camForward), Gl(_camUp)));
        Rlgl.EnableDepthTest();

        float now = Time.Now;
        SetV3(_locSunDir, Gl(Vector3.Normalize(light.SunDirection)));
        SetC(_locSunColor, light.SunColor * light.SunIntensity);
        SetC(_locAmbSky, light.AmbientSky); SetC(_locAmbGround, light.AmbientGround);
        SetC(_locFogColor, light.FogColor);
        if (_locFogRange >= 0) Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        SetV3(_locCamPos, Gl(pos));
        SetF(_locTime, now);
        SetF(_locWater, 0f);

        var renderers = MeshRenderer.Live;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Model == null) continue;
            var world = r.Transform.LocalToWorld * FlipZ;
            var m = Matrix4x4.Transpose(world);
            var parts = r.Model.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var mesh = MeshFor(parts[p].Mesh);
                if (mesh == null) continue;
                int mi = parts[p].MaterialIndex;
                var mat = mi < r.Materials.Length ? r.Materials[mi] : null;
                var colour = r.ColorOverride ?? mat?.Color ?? Color.White;
                var tex = TextureFor(mat?.Texture);
                _material.Maps[0].Color = colour.ToRaylib();
                _material.Maps[0].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                SetF(_locEmission, mat?.Emission ?? 0f);
                bool twoSided = mat?.DoubleSided ?? false;
                if (twoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(mesh.Value, _material, m);
                if (twoSided) Rlgl.EnableBackfaceCulling();
            }
        }
        SetF(_locEmission, 0f);

        DrawWater(light, now);
        DrawShadows();
        DrawParticles();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    static void DrawSky(Camera cam, WorldLighting light)
    {
        // The gradient ends at the horizon line so the sea's fog meets the sky's lightest colour.
        var flat = new Vector3(_camForward.X, 0, _camForward.Z);
        float horizonY = Screen.LogicalHeight * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = cam.WorldToScreen(cam.Transform.Position + Vector3.Normalize(flat) * cam.Far * 0.9f - new Vector3(0, cam.Transform.Position.Y, 0));
            if (p.Z > 0) horizonY = Math.Clamp(p.Y, 40f, Screen.LogicalHeight);
        }
        Draw2D.VerticalGradient(0, 0, Screen.LogicalWidth, horizonY, light.SkyTop, light.SkyHorizon);
        if (horizonY < Screen.LogicalHeight) Draw2D.Rect(0, horizonY - 1, Screen.LogicalWidth, Screen.LogicalHeight - horizonY + 1, light.SkyHorizon);
        SkyDecor.Draw(cam, light, cam.HorizonY());
    }

    static void DrawWater(WorldLighting light, float now)
    {
        var waters = WaterSurface.Live;
        if (waters.Count == 0) return;
        SetF(_locWater, 1f);
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!w.IsActiveAndEnabled) continue;
            var mat = w.Material;
            if (_locWave >= 0) Raylib.SetShaderValue(_shader, _locWave, new Vector4(mat.WaveHeight, mat.WaveLength, mat.WaveSpeed, 0), ShaderUniformDataType.Vec4);
            SetC(_locDeep, mat.Deep); SetC(_locLight, mat.Light); SetC(_locCrest, mat.Crest);
            SetF(_locGlint, mat.Glint);
            var sun = w.Sun;
            bool own = sun != null && sun.IsActiveAndEnabled;
            SetV3(_locWaterSunDir, Gl(own ? sun!.Direction : Vector3.Normalize(light.SunDirection)));
            SetC(_locWaterSunColor, own ? sun!.Color * sun.Intensity : light.SunColor * light.SunIntensity);
            var centre = w.CentreFor(Camera.Main!.Transform.Position, _camForward);
            var m = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(centre) * FlipZ);
            var mesh = MeshFor(w.Model.Parts[0].Mesh);
            if (mesh == null) continue;
            _material.Maps[0].Color = new RlColor(255, 255, 255, 255);
            _material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawMesh(mesh.Value, _material, m);
        }
        SetF(_locWater, 0f);
    }

    const int RlTriangles = 0x0004, RlQuads = 0x0007;

    static void DrawShadows()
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

    static void DrawParticles()
    {
        var systems = ParticleSystem.Live;
        int alive = 0;
        for (int si = 0; si < systems.Count; si++) if (systems[si].IsActiveAndEnabled) alive += systems[si].Count;
        if (alive == 0) return; // no state changes or batch flushes for idle emitters
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // soft round and glowing ones first (textured), then the paper confetti untextured
        for (int pass = 0; pass < 2; pass++)
        {
            Rlgl.SetTexture(pass == 0 ? _softDot.Id : Rlgl.GetTextureIdDefault());
            Rlgl.Begin(RlQuads);
            for (int si = 0; si < systems.Count; si++)
            {
                var ps = systems[si];
                if (!ps.IsActiveAndEnabled) continue;
                for (int i = 0; i < ps.Count; i++)
                {
                    ref var p = ref ps.Pool[i];
                    bool soft = p.Look != ParticleLook.Confetti;
                    if (soft != (pass == 0)) continue;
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

    static void Vtx(Vector3 p, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(p.X, p.Y, -p.Z); }
}
