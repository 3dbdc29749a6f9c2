using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floeshot.Platform;

namespace Floeshot.Bench;

/// <summary>
/// One headless frame with 10,000 endless tweens running: position yoyo, incremental spins, shakes,
/// paths and getter/setter floats. The allocation column is the per-frame figure; it should read 0 B.
/// dotnet run -c Release --project bench -- --filter '*TweenBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 10_000;
    float _sink;

    [GlobalSetup]
    public void Setup()
    {
        TestEngine.Start(frameSeconds: 1f / 60f);
        Log.ConsoleEnabled = false;
        var path = new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 1), new Vector3(3, 1, 0) };
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("tweened").Transform;
            switch (i % 5)
            {
                case 0: t.TweenPosition(new Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotation(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.ShakePosition(1f, new Vector3(0.1f), vibrato: 10, fadeOut: false).SetLoops(-1); break;
                case 3: t.TweenPath(path, 1.5f, PathType.CatmullRom, 10).SetLoops(-1, LoopType.Yoyo); break;
                default: Tween.To(t, () => _sink, v => _sink = v, 1f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1); break;
            }
        }
        // let every tween start, so the measured frames are steady state
        TestEngine.Frames(120);
    }

    [Benchmark(Description = "frame with 10k running tweens")]
    public void Frame() => Engine.Step();

    [GlobalCleanup]
    public void Cleanup() => TestEngine.Stop();
}
