using BenchmarkDotNet.Running;

namespace PetRoom.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "load": the host-under-load measurement, outside the benchmark runner.
        if (args is ["load"]) LoadRun.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
