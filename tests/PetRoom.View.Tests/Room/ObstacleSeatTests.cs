/*
 * Builds seat-like obstacles in the scene before start-up and checks which of them RoomManager
 * reconfigures. The helper makes a parent and a child carrying the obstacle, so a case can vary
 * names, tag and position in the hierarchy. Two must change and three must keep the defaults, and
 * the logged count confirms the total.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// At start-up the seat obstacles the scene brings along are made to carve like furniture obstacles.
public sealed class ObstacleSeatTests
{
    private static NavMeshObstacle ObstacleUnder(string parentName, string childName, string tag = Tags.Untagged, Transform? parentOf = null)
    {
        var parent = new GameObject(parentName) { Tag = tag };
        if (parentOf is not null) parent.Transform.SetParent(parentOf, false);
        var child = new GameObject(childName);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<BoxCollider>();
        return child.AddComponent<NavMeshObstacle>();
    }

    [Fact]
    public void Only_seat_obstacles_away_from_pets_and_the_room_manager_are_reconfigured()
    {
        NavMeshObstacle chair = null!, sofaChild = null!, table = null!, onPet = null!, underManager = null!;
        using var cap = Log.Capture();

        // The obstacles have to exist before the manager's start-up pass, hence the set-up
        // callback. The manager itself is already there, as the last case hangs below it.
        using var room = new GenerationRoom(_ =>
        {
            chair = ObstacleUnder("Chair_01", "Seat");
            sofaChild = ObstacleUnder("Living", "沙发_L");
            table = ObstacleUnder("Table", "Top");
            // The name contains "Sofa", so only the player tag keeps this one out.
            onPet = ObstacleUnder("SofaPet", "Body", RoomTags.Player);
            underManager = ObstacleUnder("ChairProxy", "Seat", parentOf: RoomManager.Instance!.Transform);
        });

        foreach (var configured in new[] { chair, sofaChild })
        {
            Assert.True(configured.Carving);
            Assert.Equal(0.08f, configured.CarvingMoveThreshold);
            // The 1 m collider plus 0.1 m padding gives 1.1 m.
            Assert.Equal(1.1f, configured.Size.X, 3);
        }
        foreach (var untouched in new[] { table, onPet, underManager })
        {
            Assert.False(untouched.Carving);
            Assert.Equal(0.1f, untouched.CarvingMoveThreshold);
        }
        Assert.Contains("[RoomManager] Existing NavMeshObstacle carving configured: 2", cap.Messages);
    }
}
