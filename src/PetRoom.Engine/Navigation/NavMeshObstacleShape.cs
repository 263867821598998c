namespace PetRoom.Engine;

/// <summary>Footprint of a navigation obstacle.</summary>
public enum NavMeshObstacleShape
{
    /// <summary>An upright cylinder of <see cref="NavMeshObstacle.Radius"/> and <see cref="NavMeshObstacle.Height"/>.</summary>
    Capsule,

    /// <summary>An oriented box of <see cref="NavMeshObstacle.Size"/>.</summary>
    Box,
}
