using BenchmarkDotNet.Running;

namespace PetRoom.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "load" and "tick": the host-under-load and logic-tick measurements, outside the benchmark runner.
        if (args is ["load"]) LoadRun.Run();
        else if (args is ["tick"]) TickRun.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
