using System.Diagnostics;
using System.Globalization;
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
/// bare Raylib-cs loop that draws the same frame: the sky, the same lit meshes (uploaded once, drawn one
/// by one with <c>DrawMesh</c> and the same shader programs, camera and lighting), the sea, the blob
/// shadows and particles, and the screens' and HUD's 2D drawing (the same immediate-mode calls). The
/// scene is frozen (time scale 0) once it is busy, so both draw the same frame; blocks of frames
/// alternate so both see the same machine state; each block pair gives a ratio of medians, printed
/// with the machine's load average. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- engine-overhead [frames per block]
/// </summary>
public static unsafe class EngineOverhead
{
    struct Draw { public Mesh Mesh; public Matrix4x4 Model; public RlColor Colour; public float Emission; public bool TwoSided; public int Program; public uint Texture; }

    static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Opens the window and freezes the busy "level" showcase; null (having said why) without a display.</summary>
    static RaylibBackend? FrozenLevel(string mode)
    {
        var backend = new RaylibBackend();
        try { Engine.Initialize(backend); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"{mode}: no display available ({ex.Message}). It draws in a real window: " +
                $"run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench -- {mode}");
            return null;
        }
        Log.ConsoleEnabled = false;
        new GameComposition().Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate("level");
        Rand.InitState(1);
        while (Time.GameTime < 4.0) Engine.Step(); // the level is built, firing, and the camera has settled
        // Game time stops so every block draws the same frozen scene; our loop still runs its whole
        // frame (input, update, routines, hooks, every render pass) around it.
        Time.TimeScale = 0f;
        Engine.Step();
        backend.SetTargetFrameRate(100_000);          // no pacing: the loops run flat out
        return backend;
    }

    /// <summary>
    /// What each part of the frozen frame costs: blocks of whole frames alternate with blocks that
    /// leave one part out (sky, lit meshes, sea, shadows and particles, screens, the smoothing pass, then all of them: the floor); a part's cost is the
    /// whole frame's median less the median without it, both taken from neighbouring blocks.
    /// </summary>
    public static int Parts(string[] args)
    {
        int block = args.Length > 1 && int.TryParse(args[1], out var b) && b > 0 ? b : 100;
        const int Rounds = 6;
        if (FrozenLevel("draw-parts") == null) return 2;
        var parts = new (string Name, DrawParts Skip)[]
        {
            ("sky", DrawParts.Sky), ("lit meshes", DrawParts.Meshes), ("sea", DrawParts.Sea),
            ("shadows and particles", DrawParts.Shadows | DrawParts.Particles), ("screens", DrawParts.Screens), ("smoothing pass", DrawParts.Smoothing),
            // what is left is the frame's floor: the clear, the bars and the present
            ("all of the above", DrawParts.Sky | DrawParts.Meshes | DrawParts.Sea | DrawParts.Shadows | DrawParts.Particles | DrawParts.Screens | DrawParts.Smoothing),
        };
        // per block: the median frame (wall), and the CPU time per frame of this thread and of the whole process
        var whole = new List<(double Wall, double Main, double All)>();
        var without = parts.Select(_ => new List<(double Wall, double Main, double All)>()).ToArray();
        var saved = parts.Select(_ => new List<(double Wall, double Main, double All)>()).ToArray();
        var frames = new List<double>(block);
        (double Wall, double Main, double All) Block(DrawParts skip)
        {
            WorldRenderer.Skipped = skip;
            frames.Clear();
            var (main0, all0) = Machine.CpuMs();
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Engine.Step();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var (main1, all1) = Machine.CpuMs();
            WorldRenderer.Skipped = DrawParts.None;
            return (Median(frames), (main1 - main0) / block, (all1 - all0) / block);
        }
        Console.WriteLine($"draw-parts: the frozen level showcase, {Rounds} rounds of {block}-frame blocks, 540 x 960; load average {Machine.LoadAverages()}");
        for (int r = 0; r < Rounds; r++)
            for (int p = 0; p < parts.Length; p++)
            {
                var before = Block(DrawParts.None);
                var less = Block(parts[p].Skip);
                var after = Block(DrawParts.None);
                whole.Add(before); whole.Add(after);
                without[p].Add(less);
                saved[p].Add(((before.Wall + after.Wall) * 0.5 - less.Wall, (before.Main + after.Main) * 0.5 - less.Main, (before.All + after.All) * 0.5 - less.All));
            }
        Engine.Shutdown();
        static List<double> Of(List<(double Wall, double Main, double All)> v, int k) => v.Select(x => k == 0 ? x.Wall : k == 1 ? x.Main : x.All).ToList();
        Console.WriteLine("  (wall: the frame's median time; CPU: per frame, of the drawing thread and of the whole process with the GL driver's threads)");
        Console.WriteLine($"  whole frame: median {Median(Of(whole, 0)):F3} ms   CPU drawing thread {Median(Of(whole, 1)):F3} ms, all threads {Median(Of(whole, 2)):F3} ms");
        for (int p = 0; p < parts.Length; p++)
            Console.WriteLine($"  {parts[p].Name,-22} {Median(Of(saved[p], 0)),7:F3} ms   CPU {Median(Of(saved[p], 1)),7:F3} / {Median(Of(saved[p], 2)),7:F3} ms   (frame without it {Median(Of(without[p], 0)):F3} ms)");
        Console.WriteLine($"  load average at the end: {Machine.LoadAverages()}");
        return 0;
    }

    public static int Run(string[] args)
    {
        int block = args.Length > 1 && int.TryParse(args[1], out var b) && b > 0 ? b : 150;
        const int Blocks = 8;
        var backend = FrozenLevel("engine-overhead");
        if (backend == null) return 2;

        var draws = Capture(out var water, out var waterMesh, out var cam);
        var (calls, triangles, culled) = World.LastFrameDraws;
        var bare = new BareLoop(draws, water, waterMesh, cam);

        Console.WriteLine($"engine-overhead: {draws.Count} lit parts in view ({culled} out of view), {calls} world draws with the sea, {triangles} triangles, " +
            $"{Engine.RenderPassList.Count - 1} other render passes; {Blocks} blocks of {block} frames each, 540 x 960");
        Console.WriteLine($"  load average at the start: {Machine.LoadAverages()}");
        var ours = new List<double>(block * Blocks);
        var theirs = new List<double>(block * Blocks);
        var ratios = new List<double>(Blocks);
        var blockOurs = new List<double>(block);
        var blockTheirs = new List<double>(block);
        for (int k = 0; k < Blocks; k++)
        {
            blockOurs.Clear(); blockTheirs.Clear();
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Engine.Step();
                blockOurs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame();
                blockTheirs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            double mo = Median(blockOurs), mb = Median(blockTheirs);
            ratios.Add(mo / mb);
            ours.AddRange(blockOurs); theirs.AddRange(blockTheirs);
            Console.WriteLine($"  block {k + 1}: ours {mo:F3} ms, bare {mb:F3} ms, ratio {mo / mb:F3}   (load average {Machine.LoadAverages()})");
        }
        bare.Unload();
        Engine.Shutdown();

        double o = Median(ours), t = Median(theirs);
        Console.WriteLine($"  our frame loop   median {o:F3} ms  p95 {P(ours, 0.95):F3} ms  mean {ours.Average():F3} ms");
        Console.WriteLine($"  bare Raylib loop median {t:F3} ms  p95 {P(theirs, 0.95):F3} ms  mean {theirs.Average():F3} ms");
        Console.WriteLine($"  ratio per block: median {Median(ratios):F3}, range {ratios.Min():F3} to {ratios.Max():F3}   goal < 1.15");
        return 0;
    }

    static double Median(List<double> v) => P(v, 0.5);
    static double P(List<double> v, double q)
    {
        var s = v.ToArray(); Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>What the world pass drew in the frozen frame: every lit part in view with its matrix, colour and program, the sea, the camera.</summary>
    static List<Draw> Capture(out WaterSurface? water, out MeshData? waterMesh, out (Vector3 Pos, Quaternion Rot, float Fov, float Near, float Far) cam)
    {
        var list = new List<Draw>();
        foreach (var it in WorldRenderer.LastItems)
            list.Add(new Draw
            {
                Mesh = WorldRenderer.Upload(it.Data, keepCpuCopy: true), Model = Matrix4x4.Transpose(it.World),
                Colour = new PColor(it.Colour.X, it.Colour.Y, it.Colour.Z, it.Colour.W).ToRaylib(), Emission = it.Emission,
                TwoSided = it.TwoSided, Program = it.Program, Texture = it.Texture,
            });
        water = null; waterMesh = null;
        foreach (var w in WaterSurface.Live) if (w.IsActiveAndEnabled) { water = w; waterMesh = w.Model.Parts[0].Mesh; break; }
        var c0 = Camera.Main!;
        cam = (c0.Transform.Position, c0.Transform.Rotation, c0.FieldOfView, c0.Near, c0.Far);
        return list;
    }

    /// <summary>The frame drawn the plain way: one <c>DrawMesh</c> per part in scene order, uniforms set by name.</summary>
    sealed class BareLoop
    {
        readonly List<Draw> _draws;
        readonly Shader[] _programs = new Shader[3];
        Raylib_cs.Material _material;
        readonly Mesh? _sea;
        readonly WaterSurface? _water;
        readonly Camera3D _cam;
        readonly Vector3 _camPos, _forward, _up;
        readonly float _fov, _near, _far;
        readonly WorldLighting _light = World.Lighting;
        readonly Camera _camera = Camera.Main!;
        static readonly Action WorldPass = WorldRenderer.Draw;

        public BareLoop(List<Draw> draws, WaterSurface? water, MeshData? seaMesh, (Vector3 Pos, Quaternion Rot, float Fov, float Near, float Far) cam)
        {
            _draws = draws;
            _water = water;
            if (seaMesh != null) _sea = WorldRenderer.Upload(seaMesh, keepCpuCopy: true);
            _programs[WorldRenderer.Lit] = Raylib.LoadShaderFromMemory(WorldRenderer.LitVertexShader, WorldRenderer.LitFragmentShader);
            _programs[WorldRenderer.Textured] = Raylib.LoadShaderFromMemory(WorldRenderer.TexturedVertexShader, WorldRenderer.TexturedFragmentShader);
            _programs[WorldRenderer.Sea] = Raylib.LoadShaderFromMemory(WorldRenderer.SeaVertexShader, WorldRenderer.SeaFragmentShader);
            _material = Raylib.LoadMaterialDefault();
            _camPos = cam.Pos; _forward = Vector3.Transform(Vector3.UnitZ, cam.Rot); _up = Vector3.Transform(Vector3.UnitY, cam.Rot);
            _fov = cam.Fov; _near = cam.Near; _far = cam.Far;
            _cam = new Camera3D(Gl(_camPos), Gl(_camPos + _forward), Gl(_up), _fov, CameraProjection.Perspective);
        }

        void V3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
        void C(Shader s, string name, PColor c) => V3(s, name, new Vector3(c.R, c.G, c.B));
        void F(Shader s, string name, float f) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), f, ShaderUniformDataType.Float);

        void Lighting(Shader s)
        {
            var l = _light;
            V3(s, "sunDir", Gl(Vector3.Normalize(l.SunDirection)));
            C(s, "sunColor", l.SunColor * l.SunIntensity);
            C(s, "ambSky", l.AmbientSky); C(s, "ambGround", l.AmbientGround); C(s, "fogColor", l.FogColor);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
            V3(s, "camPos", Gl(_camPos));
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(124, 200, 248, 255));
            WorldRenderer.DrawSky(_camera, _light);
            Raylib.BeginMode3D(_cam);
            var vp = Screen.Viewport;
            int rh = Raylib.GetRenderHeight();
            Rlgl.Viewport((int)vp.X, (int)(rh - vp.Y - vp.H), (int)MathF.Ceiling(vp.W), (int)MathF.Ceiling(vp.H));
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(_fov * MathX.Deg2Rad, Camera.Aspect, _near, _far));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(Gl(_camPos), Gl(_camPos + _forward), Gl(_up)));
            Rlgl.EnableDepthTest();
            Lighting(_programs[WorldRenderer.Lit]);
            Lighting(_programs[WorldRenderer.Textured]);
            for (int i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                var s = _programs[d.Program];
                _material.Shader = s;
                _material.Maps[0].Color = d.Colour;
                _material.Maps[0].Texture = new Texture2D { Id = d.Texture != 0 ? d.Texture : Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                F(s, "emission", d.Emission);
                if (d.TwoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(d.Mesh, _material, d.Model);
                if (d.TwoSided) Rlgl.EnableBackfaceCulling();
            }
            if (_sea != null && _water != null)
            {
                var s = _programs[WorldRenderer.Sea];
                var l = _light;
                var mat = _water.Material;
                C(s, "fogColor", l.FogColor);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
                V3(s, "camPos", Gl(_camPos));
                F(s, "time", Time.Now);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "wave"), new Vector4(mat.WaveHeight, mat.WaveLength, mat.WaveSpeed, 0), ShaderUniformDataType.Vec4);
                C(s, "waterDeep", mat.Deep); C(s, "waterLight", mat.Light); C(s, "waterCrest", mat.Crest);
                F(s, "glint", mat.Glint);
                V3(s, "waterSunDir", Vector3.Normalize(Gl(l.SunDirection)));
                C(s, "waterSunColor", l.SunColor * l.SunIntensity);
                float cell = _water.Size / _water.Cells;
                var centre = new Vector3(MathF.Round(_camPos.X / cell) * cell, _water.Transform.Position.Y, MathF.Round((_camPos.Z + _water.Size * 0.35f) / cell) * cell);
                _material.Shader = s;
                _material.Maps[0].Color = new RlColor(255, 255, 255, 255);
                _material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.DrawMesh(_sea.Value, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(centre) * FlipZ));
            }
            // the same immediate-mode geometry as the world pass's shadows and particles
            WorldRenderer.DrawShadows();
            WorldRenderer.DrawParticles();
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // the screens and the HUD: their 2D drawing, as laid out for the frozen frame
            var passes = Engine.RenderPassList;
            for (int i = 0; i < passes.Count; i++)
                if (passes[i].Draw != WorldPass) passes[i].Draw();
            Raylib.EndDrawing();
        }

        public void Unload()
        {
            foreach (var d in _draws) Raylib.UnloadMesh(d.Mesh);
            if (_sea != null) Raylib.UnloadMesh(_sea.Value);
            foreach (var s in _programs) Raylib.UnloadShader(s);
        }
    }
}
