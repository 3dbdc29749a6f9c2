using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Floeshot.Platform.World;
using Xunit;
using Xunit.Abstractions;
using WorldState = Floeshot.Platform.World.World;

namespace Floeshot.Platform.Tests.World;

/// <summary>
/// Draws a tiny world in a real window on a private Xvfb display and reads the pixels back.
/// Without Xvfb on the machine it says so and checks nothing.
/// </summary>
public class WorldRenderTests
{
    readonly ITestOutputHelper _out;
    public WorldRenderTests(ITestOutputHelper output) { _out = output; }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    sealed class PrivateDisplay : IDisposable
    {
        Process? _xvfb;
        string? _oldDisplay;
        public static PrivateDisplay? Start(out string why)
        {
            why = "";
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) { why = "Xvfb is not installed"; return null; }
            // The server picks a free display number itself and writes it to its output: test runs
            // side by side (and the sockets of killed servers) never make two of them collide.
            var p = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -screen 0 540x960x24 -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
            if (p == null) { why = "Xvfb could not be started"; return null; }
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(10_000) || !int.TryParse(line.Result, out int n) || p.HasExited)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                why = "no Xvfb display could be started";
                return null;
            }
            var d = new PrivateDisplay { _xvfb = p, _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY") };
            // the window library reads the native environment, the backend the managed one
            _ = SetNativeEnv("DISPLAY", $":{n}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return d;
        }

        public void Dispose()
        {
            _ = SetNativeEnv("DISPLAY", _oldDisplay ?? "", 1);
            Environment.SetEnvironmentVariable("DISPLAY", _oldDisplay);
            try { _xvfb?.Kill(); _xvfb?.WaitForExit(3000); } catch { }
            _xvfb?.Dispose();
        }
    }

    static void BuildScene(Scene s)
    {
        new WorldLighting().Apply();
        var sea = new SceneObject("sea").AddComponent<WaterSurface>();
        sea.Material.WaveHeight = 0f;
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 4, -8);
        cam.Transform.LookAt(new Vector3(0, 1, 4));
        var box = new SceneObject("block");
        box.Transform.Position = new Vector3(0, 1.6f, 0);
        box.Transform.Rotation = MathX.FromEuler(0, 30, 0);
        box.AddComponent<MeshRenderer>().Model = Model.FromMesh(Primitives.Box(2, 2, 2), Color.Hex("#FFD23F"));
    }

    /// <summary>Runs a body on the small world in a window of a private display; false (said why) without one.</summary>
    bool InWindow(Action<RaylibBackend> body)
    {
        // A software GL context now and then fails to come up on a machine under heavy load; one
        // more try on a fresh display tells that apart from a window that never opens.
        for (int attempt = 1; ; attempt++)
        {
            using var display = PrivateDisplay.Start(out var why);
            if (display == null) { _out.WriteLine("Not checked: " + why); return false; }
            // Never the size another test left in the data folder.
            var backend = new RaylibBackend { UseRememberedSize = false };
            using var log = new LogRecorder();
            try
            {
                try { Engine.Initialize(backend); }
                catch (DisplayUnavailableException ex) when (attempt == 1)
                {
                    _out.WriteLine("The window did not open (" + ex.Message + "); trying once more.");
                    continue;
                }
                Engine.Scenes.Register("render", BuildScene);
                Engine.Scenes.LoadSceneImmediate("render");
                body(backend);
            }
            finally { Engine.Shutdown(); }
            Assert.Equal(0, log.Count(LogLevel.Error));
            return true;
        }
    }

    [Fact]
    public void The_world_pass_draws_sky_sea_and_a_lit_model_facing_the_camera()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"floeshot-world-{Environment.ProcessId}.png");
        bool drawn = InWindow(backend =>
        {
            for (int i = 0; i < 5; i++) Engine.Step();
            backend.TakeScreenshot(shot);
            Engine.Step();
        });
        if (!drawn) return;
        Assert.True(File.Exists(shot));

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Raylib_cs.Color Px(int x, int y) => Raylib_cs.Raylib.GetImageColor(img, x, y);
            var v = Screen.ViewportFor(img.Width, img.Height);
            int X(float fx) => (int)(v.X + v.W * fx); int Y(float fy) => (int)(v.Y + v.H * fy);
            var sky = Px(X(0.5f), Y(0.02f));
            Assert.True(sky.B > 220 && sky.R < 170, $"sky at the top, got {sky.R},{sky.G},{sky.B}");
            var sea = Px(X(0.1f), Y(0.95f));
            Assert.True(sea.B > sea.R + 60 && sea.R < 90, $"sea at the bottom, got {sea.R},{sea.G},{sea.B}");
            // The gold block stands in the middle: its faces are drawn (culling and winding are right)
            // and lit unevenly (the sun reaches the two visible sides differently).
            var left = Px(X(0.35f), Y(0.55f)); var right = Px(X(0.7f), Y(0.55f));
            foreach (var c in new[] { left, right })
                Assert.True(c.R > 150 && c.G > 110 && c.B < 120, $"gold block in the middle, got {c.R},{c.G},{c.B}");
            Assert.NotEqual((left.R, left.G, left.B), (right.R, right.G, right.B));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
            if (Environment.GetEnvironmentVariable("FLOESHOT_KEEP_SHOT") == null) File.Delete(shot);
        }
    }

    static Raylib_cs.Color ShotPixel(RaylibBackend backend, string shot, float fx, float fy)
    {
        backend.TakeScreenshot(shot);
        Engine.Step();
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            var v = Screen.ViewportFor(img.Width, img.Height);
            return Raylib_cs.Raylib.GetImageColor(img, (int)(v.X + v.W * fx), (int)(v.Y + v.H * fy));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); File.Delete(shot); }
    }

    [Fact]
    public void A_full_screen_backdrop_keeps_a_picture_of_the_world_and_the_world_pass_rests_until_it_fades()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"floeshot-freeze-{Environment.ProcessId}.png");
        InWindow(backend =>
        {
            var screen = new SceneObject("Screen");
            screen.AddComponent<UICanvas>().SortingOrder = 30;
            screen.AddComponent<UIRect>().Stretch();
            var group = screen.AddComponent<UIGroup>();
            var backdrop = new SceneObject("Backdrop", screen.Transform);
            backdrop.AddComponent<UIRect>().Stretch();
            var dim = backdrop.AddComponent<UIPicture>();
            dim.Color = Color.Hex("#0D3B66").WithAlpha(0.6f);
            dim.FreezesBelow = true;
            for (int i = 0; i < 3; i++) Engine.Step();
            Assert.True(UISystem.BelowIsFrozen);
            Assert.Equal(UISystem.RenderOrder, Engine.SkipPassesBelow);
            var block = ShotPixel(backend, shot, 0.35f, 0.55f);
            Assert.True(block.G > block.B + 10, $"the gold block shows through the dim (greener than the dimmed sea), got {block.R},{block.G},{block.B}");

            // the block goes, but the kept picture still shows it: the world is not drawn again
            MeshRenderer.Live.First(r => r.SceneObject.Name == "block").SceneObject.SetActive(false);
            Engine.Step();
            block = ShotPixel(backend, shot, 0.35f, 0.55f);
            Assert.True(block.G > block.B + 10, $"the kept picture, got {block.R},{block.G},{block.B}");

            // fading out, the screen no longer hides what lies beneath: drawn live, without the block
            group.Alpha = 0.5f;
            Engine.Step();
            Assert.False(UISystem.BelowIsFrozen);
            var sea = ShotPixel(backend, shot, 0.35f, 0.55f);
            Assert.True(sea.B > sea.G + 20, $"the world drawn live again, got {sea.R},{sea.G},{sea.B}");
        });
    }

    [Fact]
    public void Parts_out_of_view_are_left_out_and_a_collected_mesh_gives_back_its_gpu_copy()
    {
        InWindow(window =>
        {
            for (int i = 0; i < 3; i++) Engine.Step();
            var (calls, _, culled) = WorldState.LastFrameDraws;
            Assert.Equal((2, 0), (calls, culled)); // the block and the sea

            // behind the camera, and far off to one side: neither can show
            Behind();
            Engine.Step();
            (calls, _, culled) = WorldState.LastFrameDraws;
            Assert.Equal((2, 2), (calls, culled));
            int held = WorldState.GpuMeshes.Meshes;
            Assert.Equal(4, held);

            // the two go and their meshes are collected: their GPU copies are freed on the next frame
            DestroyAway();
            Engine.Step();
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            Engine.Step();
            Assert.Equal(held - 2, WorldState.GpuMeshes.Meshes);
        });

        // in methods of their own, so nothing on the test's stack keeps the meshes alive
        static void DestroyAway()
        {
            foreach (var r in MeshRenderer.Live.Where(r => r.SceneObject.Name.StartsWith("away", StringComparison.Ordinal)).ToArray())
                SceneObject.Destroy(r.SceneObject);
        }

        static void Behind()
        {
            var back = new SceneObject("away behind");
            back.Transform.Position = new Vector3(0, 4, -20);
            back.AddComponent<MeshRenderer>().Model = Model.FromMesh(Primitives.Box(2, 2, 2), Color.White);
            var side = new SceneObject("away aside");
            side.Transform.Position = new Vector3(60, 1, 4);
            side.AddComponent<MeshRenderer>().Model = Model.FromMesh(Primitives.Box(2, 2, 2), Color.White);
        }
    }
}
