namespace PetRoom.View;

/// <summary>Where a piece is edited: on the floor or along its wall.</summary>
public enum FurniturePlacementSurface
{
    Floor = 0,
    Wall = 1,
}
