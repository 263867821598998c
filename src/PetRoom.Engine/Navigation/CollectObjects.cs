namespace PetRoom.Engine;

/// <summary>Which colliders a navigation surface bakes.</summary>
public enum CollectObjects
{
    /// <summary>Every collider of the world on the surface's layers.</summary>
    All,

    /// <summary>Baked as <see cref="All"/>: the rooms this engine shows have no need for a bounding volume.</summary>
    Volume,

    /// <summary>Only colliders on the surface's object and its descendants.</summary>
    Children,
}
