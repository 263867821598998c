using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Index steps over a piece's alternative materials: the next in turn, or a random different one.</summary>
public static class MaterialCycle
{
    /// <summary>The index after <paramref name="index"/>, wrapping; 0 for an empty list.</summary>
    public static int Next(int index, int count) => count <= 0 ? 0 : (index + 1) % count;

    /// <summary>A uniformly drawn index other than <paramref name="current"/>; the current one when there is no other.</summary>
    public static int RandomOther(int current, int count)
    {
        if (count < 2) return current;
        int index;
        do index = RandomX.Range(0, count);
        while (index == current);
        return index;
    }
}
