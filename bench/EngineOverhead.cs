using System.Diagnostics;
using System.Numerics;
using Floeshot.Game;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Raylib_cs;
using PColor = Floeshot.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Floeshot.Bench;

/// <summary>
/// The engine's overhead: our frame loop playing the "level" showcase in a 540 × 960 window against a
/// bare Raylib-cs loop that draws the same meshes (uploaded once, with the same lit shader, the same
/// camera, lighting and sea) and nothing else. The scene is frozen (time scale 0) once it is busy, so both
/// draw the same frame; blocks of frames alternate so both see the same machine state; the figure is the
/// ratio of the median frame times. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- engine-overhead [frames per block]
/// </summary>
public static unsafe class EngineOverhead
{
    struct Draw { public Mesh Mesh; public Matrix4x4 Model; public RlColor Colour; public float Emission; public bool TwoSided; }

    static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static int Run(string[] args)
    {
        int block = args.Length > 1 && int.TryParse(args[1], out var b) && b > 0 ? b : 150;
        const int Blocks = 8;
        var backend = new RaylibBackend();
        try { Engine.Initialize(backend); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"engine-overhead: no display available ({ex.Message}). It draws in a real window: " +
                "run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench -- engine-overhead");
            return 2;
        }
        Log.ConsoleEnabled = false;
        new GameComposition().Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate("level");
        Rand.InitState(1);
        while (Time.GameTime < 4.0) Engine.Step(); // the level is built, firing, and the camera has settled
        // Game time stops so both loops draw the same frozen scene; ours still runs its whole frame
        // (input, update, routines, hooks, every render pass) around it.
        Time.TimeScale = 0f;
        Engine.Step();
        backend.SetTargetFrameRate(100_000);          // no pacing: both loops run flat out

        var draws = Capture(out var water, out var waterModel, out var cam);
        var bare = new BareLoop(draws, water, waterModel, cam);

        var ours = new List<double>(block * Blocks);
        var theirs = new List<double>(block * Blocks);
        for (int k = 0; k < Blocks; k++)
        {
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Engine.Step();
                ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame();
                theirs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        int tris = 0;
        foreach (var d in draws) tris += d.Mesh.TriangleCount;
        bare.Unload();
        Engine.Shutdown();

        double mo = Median(ours), mb = Median(theirs);
        Console.WriteLine($"engine-overhead: {draws.Count} mesh draws ({tris} triangles) + sea, {block * Blocks} frames each, 540 x 960");
        Console.WriteLine($"  our frame loop   median {mo:F3} ms  p95 {P(ours, 0.95):F3} ms  mean {ours.Average():F3} ms");
        Console.WriteLine($"  bare Raylib loop median {mb:F3} ms  p95 {P(theirs, 0.95):F3} ms  mean {theirs.Average():F3} ms");
        Console.WriteLine($"  ratio (median) {mo / mb:F3}   ratio (mean) {ours.Average() / theirs.Average():F3}   goal < 1.15");
        return 0;
    }

    static double Median(List<double> v) => P(v, 0.5);
    static double P(List<double> v, double q)
    {
        var s = v.ToArray(); Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>What the world pass draws this frame: every lit mesh with its matrix and colour, the sea, the camera.</summary>
    static List<Draw> Capture(out WaterSurface? water, out MeshData? waterMesh, out (Vector3 Pos, Quaternion Rot, float Fov, float Near, float Far) cam)
    {
        var list = new List<Draw>();
        foreach (var r in MeshRenderer.Live)
        {
            if (!r.IsActiveAndEnabled || r.Model == null) continue;
            var m = Matrix4x4.Transpose(r.Transform.LocalToWorld * FlipZ);
            var parts = r.Model.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var data = parts[p].Mesh;
                if (data.VertexCount == 0 || data.VertexCount > 65535) continue;
                int mi = parts[p].MaterialIndex;
                var mat = mi < r.Materials.Length ? r.Materials[mi] : null;
                var c = r.ColorOverride ?? mat?.Color ?? PColor.White;
                list.Add(new Draw { Mesh = WorldRenderer.Upload(data), Model = m, Colour = c.ToRaylib(), Emission = mat?.Emission ?? 0f, TwoSided = mat?.DoubleSided ?? false });
            }
        }
        water = null; waterMesh = null;
        foreach (var w in WaterSurface.Live) if (w.IsActiveAndEnabled) { water = w; waterMesh = w.Model.Parts[0].Mesh; break; }
        var c0 = Camera.Main!;
        cam = (c0.Transform.Position, c0.Transform.Rotation, c0.FieldOfView, c0.Near, c0.Far);
        return list;
    }

    sealed class BareLoop
    {
        readonly List<Draw> _draws;
        readonly Shader _shader;
        Raylib_cs.Material _material;
        readonly Mesh? _sea;
        readonly WaterSurface? _water;
        readonly Camera3D _cam;
        readonly Vector3 _camPos, _forward, _up;
        readonly float _fov, _near, _far;
        readonly int _locEmission, _locWater, _locTime;
        readonly WorldLighting _light = World.Lighting;

        public BareLoop(List<Draw> draws, WaterSurface? water, MeshData? seaMesh, (Vector3 Pos, Quaternion Rot, float Fov, float Near, float Far) cam)
        {
            _draws = draws;
            _water = water;
            if (seaMesh != null) _sea = WorldRenderer.Upload(seaMesh);
            _shader = Raylib.LoadShaderFromMemory(WorldRenderer.VertexShader, WorldRenderer.FragmentShader);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _camPos = cam.Pos; _forward = Vector3.Transform(Vector3.UnitZ, cam.Rot); _up = Vector3.Transform(Vector3.UnitY, cam.Rot);
            _fov = cam.Fov; _near = cam.Near; _far = cam.Far;
            _cam = new Camera3D(Gl(_camPos), Gl(_camPos + _forward), Gl(_up), _fov, CameraProjection.Perspective);
            _locEmission = Raylib.GetShaderLocation(_shader, "emission");
            _locWater = Raylib.GetShaderLocation(_shader, "waterMode");
            _locTime = Raylib.GetShaderLocation(_shader, "time");
        }

        void V3(string name, Vector3 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);
        void C(string name, PColor c) => V3(name, new Vector3(c.R, c.G, c.B));

        public void Frame()
        {
            var l = _light;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(8, 30, 52, 255));
            var vp = Screen.Viewport;
            Raylib.DrawRectangleGradientV((int)vp.X, (int)vp.Y, (int)MathF.Ceiling(vp.W), (int)MathF.Ceiling(vp.H * 0.5f), l.SkyTop.ToRaylib(), l.SkyHorizon.ToRaylib());
            Raylib.DrawRectangle((int)vp.X, (int)(vp.Y + vp.H * 0.5f), (int)MathF.Ceiling(vp.W), (int)MathF.Ceiling(vp.H * 0.5f), l.SkyHorizon.ToRaylib());
            Raylib.BeginMode3D(_cam);
            int rh = Raylib.GetRenderHeight();
            Rlgl.Viewport((int)vp.X, (int)(rh - vp.Y - vp.H), (int)MathF.Ceiling(vp.W), (int)MathF.Ceiling(vp.H));
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(_fov * MathX.Deg2Rad, Camera.Aspect, _near, _far));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(Gl(_camPos), Gl(_camPos + _forward), Gl(_up)));
            Rlgl.EnableDepthTest();
            V3("sunDir", Gl(Vector3.Normalize(l.SunDirection)));
            C("sunColor", l.SunColor * l.SunIntensity);
            C("ambSky", l.AmbientSky); C("ambGround", l.AmbientGround); C("fogColor", l.FogColor);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogRange"), new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
            V3("camPos", Gl(_camPos));
            Raylib.SetShaderValue(_shader, _locTime, Time.Now, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locWater, 0f, ShaderUniformDataType.Float);
            for (int i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                _material.Maps[0].Color = d.Colour;
                Raylib.SetShaderValue(_shader, _locEmission, d.Emission, ShaderUniformDataType.Float);
                if (d.TwoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(d.Mesh, _material, d.Model);
                if (d.TwoSided) Rlgl.EnableBackfaceCulling();
            }
            Raylib.SetShaderValue(_shader, _locEmission, 0f, ShaderUniformDataType.Float);
            if (_sea != null && _water != null)
            {
                var mat = _water.Material;
                Raylib.SetShaderValue(_shader, _locWater, 1f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "wave"), new Vector4(mat.WaveHeight, mat.WaveLength, mat.WaveSpeed, 0), ShaderUniformDataType.Vec4);
                C("waterDeep", mat.Deep); C("waterLight", mat.Light); C("waterCrest", mat.Crest);
                Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "glint"), mat.Glint, ShaderUniformDataType.Float);
                V3("waterSunDir", Gl(Vector3.Normalize(l.SunDirection)));
                C("waterSunColor", l.SunColor * l.SunIntensity);
                float cell = _water.Size / _water.Cells;
                var centre = new Vector3(MathF.Round(_camPos.X / cell) * cell, _water.Transform.Position.Y, MathF.Round((_camPos.Z + _water.Size * 0.35f) / cell) * cell);
                _material.Maps[0].Color = new RlColor(255, 255, 255, 255);
                Raylib.DrawMesh(_sea.Value, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(centre) * FlipZ));
                Raylib.SetShaderValue(_shader, _locWater, 0f, ShaderUniformDataType.Float);
            }
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
        }

        public void Unload()
        {
            foreach (var d in _draws) Raylib.UnloadMesh(d.Mesh);
            if (_sea != null) Raylib.UnloadMesh(_sea.Value);
            Raylib.UnloadShader(_shader);
        }
    }
}
