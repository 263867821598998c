using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Which colliders around a wander target keep the pet from going there. Solid colliders block, and so do the
/// triggers of curtains and windows; the floor, the pet itself (and whatever holds it), walkable rugs and every
/// other trigger do not.
/// </summary>
public static class WanderBlockers
{
    /// <summary>Whether any of <paramref name="colliders"/> blocks a target for the pet rooted at <paramref name="pet"/>.</summary>
    public static bool AnyBlocks(IReadOnlyList<Collider?> colliders, Transform pet, IReadOnlyList<FurnitureInstance?> furniture)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        foreach (var collider in colliders)
            if (Blocks(collider, pet, furniture)) return true;
        return false;
    }

    public static bool Blocks(Collider? collider, Transform pet, IReadOnlyList<FurnitureInstance?> furniture)
    {
        ArgumentNullException.ThrowIfNull(pet);
        ArgumentNullException.ThrowIfNull(furniture);
        if (!EngineObject.IsAlive(collider) || !collider!.Enabled) return false;
        if (collider.CompareTag(RoomTags.Ground)) return false;
        var own = collider.Transform;
        if (own.IsChildOf(pet) || pet.IsChildOf(own)) return false;
        var instance = WanderFurniture.InstanceOf(furniture, collider);
        if (WanderFurniture.IsWalkableRug(collider, instance)) return false;
        return !collider.IsTrigger || WanderFurniture.IsCurtainOrWindow(collider, instance);
    }
}
