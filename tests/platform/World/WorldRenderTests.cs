using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Floeshot.Platform.World;
using Xunit;
using Xunit.Abstractions;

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
            for (int n = 91; n < 99; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 540x960x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
                if (p == null) continue;
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { try { p.Kill(); } catch { } continue; }
                var d = new PrivateDisplay { _xvfb = p, _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY") };
                // the window library reads the native environment, the backend the managed one
                _ = SetNativeEnv("DISPLAY", $":{n}", 1);
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                return d;
            }
            why = "no Xvfb display could be started";
            return null;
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

    [Fact]
    public void The_world_pass_draws_sky_sea_and_a_lit_model_facing_the_camera()
    {
        using var display = PrivateDisplay.Start(out var why);
        if (display == null) { _out.WriteLine("Not checked: " + why); return; }
        var shot = Path.Combine(Path.GetTempPath(), $"floeshot-world-{Environment.ProcessId}.png");
        var backend = new RaylibBackend();
        using var log = new LogRecorder();
        try
        {
            Engine.Initialize(backend);
            Engine.Scenes.Register("render", BuildScene);
            Engine.Scenes.LoadSceneImmediate("render");
            for (int i = 0; i < 5; i++) Engine.Step();
            backend.TakeScreenshot(shot);
            Engine.Step();
        }
        finally { Engine.Shutdown(); }
        Assert.Equal(0, log.Count(LogLevel.Error));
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
}
