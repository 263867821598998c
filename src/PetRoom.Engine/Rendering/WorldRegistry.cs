using System.Runtime.CompilerServices;

namespace PetRoom.Engine;

/// <summary>
/// One list of <typeparamref name="T"/> per world, kept beside the world without touching it, so the
/// renderer walks lights, cameras and renderers without scanning objects or allocating. Worlds run side
/// by side in tests, hence per world rather than one static list. Callers on a per-frame path index the
/// list in a for loop: foreach over the read-only interface boxes an enumerator.
/// </summary>
internal static class WorldRegistry<T> where T : class
{
    private static readonly ConditionalWeakTable<World, List<T>> Lists = new();

    public static List<T> Of(World world) => Lists.GetValue(world, static _ => []);

    public static IReadOnlyList<T> OfCurrent() => World.Current is { } w ? Of(w) : [];

    public static void Add(World world, T item)
    {
        var list = Of(world);
        if (!list.Contains(item)) list.Add(item);
    }

    public static void Remove(World world, T item)
    {
        if (Lists.TryGetValue(world, out var list)) list.Remove(item);
    }
}
