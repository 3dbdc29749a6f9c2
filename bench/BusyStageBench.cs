using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Floeshot.Game;
using Floeshot.Game.Bot;
using Floeshot.Platform;

namespace Floeshot.Bench;

/// <summary>
/// One headless frame of the busy game (the mean over 60 frames of play); the allocation column is bytes per frame.
/// dotnet run -c Release --project bench -- --filter '*BusyStageBench*'
/// </summary>
[MemoryDiagnoser]
public class BusyStageBench
{
    [GlobalSetup]
    public void Setup() => BusyGame.Boot();

    [Benchmark(Description = "busy stage frame (main scene, bot playing)", OperationsPerInvoke = 60)]
    public void Frames()
    {
        for (int i = 0; i < 60; i++) Engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Shutdown();
}
