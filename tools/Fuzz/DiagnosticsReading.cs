using PetRoom.Desktop;

namespace PetRoom.Fuzz;

/// <summary>A diagnostics line of the view and when the soak received it (seconds since the soak began).</summary>
internal readonly record struct DiagnosticsReading(double AtSeconds, DiagnosticsLine Line)
{
    /// <summary>The managed heap level to compare: after the last collection, or the heap now before there was one.</summary>
    public double HeapMiB => Line.LastGcMiB > 0 ? Line.LastGcMiB : Line.HeapMiB;
}
