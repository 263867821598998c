using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>A blended draw waiting to be sorted: the renderer, which material slot, and its sort keys.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public Material Material;

    /// <summary>The mesh looked up when queued; null for sprites.</summary>
    public Mesh? Mesh;

    public int Queue;
    public int SortingOrder;

    /// <summary>Distance from the camera along its forward; farther draws first.</summary>
    public float Depth;
}
