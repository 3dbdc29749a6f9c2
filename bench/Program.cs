using BenchmarkDotNet.Running;

namespace Floeshot.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- alloc-hunt [game seconds]
// dotnet run -c Release --project bench -- busy-stage [game seconds]
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- engine-overhead [frames per block]
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- draw-parts [frames per block]
// dotnet run -c Release --project bench -- window-runs DIR_A DIR_B RUNS -- GAME ARGUMENTS
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc-hunt") return AllocHunt.Run(args);
        if (args.Length > 0 && args[0] == "busy-stage") return BusyGame.Report(args);
        if (args.Length > 0 && args[0] == "engine-overhead") return EngineOverhead.Run(args);
        if (args.Length > 0 && args[0] == "draw-parts") return EngineOverhead.Parts(args);
        if (args.Length > 0 && args[0] == "window-runs") return WindowRuns.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
