using PetRoom.Engine;

namespace PetRoom.View;

// Bounds of pieces in world space and in a piece's own space, for obstacles, grounding and overlap tests
// (HierarchyBounds walks the trees).
public sealed partial class RoomManager
{
    /// <inheritdoc cref="HierarchyBounds.TryGetLocalColliders"/>
    public static bool TryGetLocalColliderBounds(GameObject? root, out Bounds localBounds) => HierarchyBounds.TryGetLocalColliders(root, out localBounds);

    /// <inheritdoc cref="HierarchyBounds.Renderers"/>
    public static Bounds GetRendererBounds(GameObject? obj) => HierarchyBounds.Renderers(obj);

    /// <inheritdoc cref="HierarchyBounds.WorldToLocal"/>
    public static Bounds WorldBoundsToLocalBounds(Transform root, Bounds worldBounds) => HierarchyBounds.WorldToLocal(root, worldBounds);
}
