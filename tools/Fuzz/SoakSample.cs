using System.Globalization;
using PetRoom.Desktop;

namespace PetRoom.Fuzz;

/// <summary>One sample of a soak: the view's process from outside, and the last diagnostics line it logged by then.</summary>
internal readonly record struct SoakSample(ProcessSample Process, DiagnosticsReading? View)
{
    public double AtSeconds => Process.AtSeconds;

    public override string ToString()
    {
        if (View is not { } v) return Process + "  (no diagnostics line yet)";
        var line = v.Line;
        return Process + string.Create(CultureInfo.InvariantCulture,
            $"  heap {line.HeapMiB,5:F1} MiB (last GC {line.LastGcMiB,5:F1})  objects {line.Objects}  clips {line.Clips}  streams {line.Streams}  tasks {line.Tasks}  queued {line.Queued}  view threads {line.Threads}  {line.FramesPerSecond:F1} frames/s  longest {line.LongestMs:F0} ms");
    }
}
