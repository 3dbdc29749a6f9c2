using BenchmarkDotNet.Running;

namespace Floeshot.Bench;

// dotnet run -c Release --project bench -- --filter '*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
