using System.Buffers;
using System.Runtime.CompilerServices;

namespace PetRoom.Desktop;

/// <summary>
/// Buffers for host lines: small ones from the shared pool, large ones (a rare huge frame) made for the occasion and
/// let go after it, since the shared pool would keep them, and the memory with them, for the rest of the run.
/// </summary>
internal static class LargeBuffers
{
    /// <summary>Elements above which a buffer is not pooled.</summary>
    public const int Threshold = 1 << 20;

    /// <summary>Bytes of dropped large buffers after which the next large one first has the collector take them back.</summary>
    public const long CollectAfterBytes = 32L * 1024 * 1024;

    private static long _dropped;

    public static T[] Rent<T>(int length)
    {
        if (length <= Threshold) return ArrayPool<T>.Shared.Rent(length);
        // Left to itself the collector would reach the dropped ones only once the large-object heap's own budget runs
        // out, by which time a few more huge frames would sit in memory beside them. Asked here, before the next one
        // is made, they are no longer referenced by anything.
        if (Interlocked.Read(ref _dropped) >= CollectAfterBytes)
        {
            Interlocked.Exchange(ref _dropped, 0);
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }
        return GC.AllocateUninitializedArray<T>(length);
    }

    /// <summary>Gives a pooled buffer back; a large one is dropped for the collector to take.</summary>
    public static void Return<T>(T[] buffer)
    {
        if (buffer.Length == 0) return;
        if (buffer.Length <= Threshold)
        {
            ArrayPool<T>.Shared.Return(buffer);
            return;
        }
        Interlocked.Add(ref _dropped, (long)buffer.Length * Unsafe.SizeOf<T>());
    }
}
