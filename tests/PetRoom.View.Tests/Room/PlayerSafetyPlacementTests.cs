/*
 * Checks what happens to the pet when furniture changes around it. Most cases use
 * PlayerSafetyScene and call one of two entry points, the check after generation or the direct
 * move, then compare the pet's position and the captured log. The last three go through
 * GenerationRoom, where start-up and a rebuild run the same logic as part of the whole. Log texts
 * are compared word for word in many places, so rewording a message in the manager breaks these
 * tests.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.GenerationRoom;

namespace PetRoom.View.Tests.Room;

// Putting the pet back on safe ground after the furniture changed: kept when safe, moved when not, always
// stood on the floor; left alone while another room is shown.
public sealed class PlayerSafetyPlacementTests
{
    /// <summary>
    /// Drops the height, so that a piece recorded at the pet's position stands on the floor.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData("check")]
    [InlineData("move")]
    public void A_pet_inside_a_sofa_is_moved_to_safe_ground(string entry)
    {
        // The pet starts within the sofa's footprint, which reaches 0.8 m along x and 0.4 m along
        // z.
        using var scene = new PlayerSafetyScene(new Vector3(0.2f, 0, 0.1f));
        scene.Piece("Sofa", 0, 0, new Vector3(1.6f, 0.8f, 0.8f), carve: true);
        using var cap = Log.Capture();

        if (entry == "check") scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        else scene.Room.MovePlayerToValidPosition();

        var moved = scene.Pet.Transform.Position;
        Assert.Equal(0.31f, moved.Y, 3);
        // Distance is taken on the floor plane, since the height changes even for a pet that stays
        // put.
        Assert.True(Vector2.Distance(new Vector2(moved.X, moved.Z), new Vector2(0.2f, 0.1f)) > 1f, $"moved only to {moved}");
        // The new spot is put back to the manager's own predicates, so the search and the safety
        // rules must agree.
        Assert.False(scene.Room.IsPlayerOverlappingAtPosition(moved));
        Assert.True(scene.Room.IsPlayerPositionSafe(moved));
        // These messages belong to the check; the direct move is judged by its result alone.
        if (entry == "check")
        {
            Assert.Contains("[RoomManager] Player position is not safe after furniture update: (0.20, 0.00, 0.10). Searching...", cap.Of(LogLevel.Warning));
            Assert.Contains($"[RoomManager] Player position adjusted to ground: {RoomManager.FormatVector(moved)}", cap.Messages);
            Assert.Empty(cap.Of(LogLevel.Error));
        }
    }

    /// <summary>
    /// With an agent the pet's centre stands at half the agent's height, 0.5 / 2 = 0.25; without
    /// one it ends at 0.31.
    /// </summary>
    [Theory]
    [InlineData(null, 0.31f)]
    [InlineData(0.5f, 0.25f)]
    public void A_safe_pet_keeps_its_place_and_stands_on_the_floor(float? agentHeight, float y)
    {
        // The pet starts in the air at 0.9, so the test can tell standing it on the floor from
        // leaving it alone.
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0.9f, -1f));
        scene.Piece("Sofa", -1.5f, 1.5f, carve: true);
        if (agentHeight is { } h) scene.Pet.AddComponent<NavMeshAgent>().Height = h;
        using var cap = Log.Capture();

        scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();

        var kept = scene.Pet.Transform.Position;
        // Compared exactly: a safe pet must not be nudged sideways, not even onto a nearby mesh
        // point.
        Assert.Equal((1f, -1f), (kept.X, kept.Z));
        Assert.Equal(y, kept.Y, 4);
        Assert.DoesNotContain(cap.Messages, m => m.Contains("Searching", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_colliders_are_gathered_again_and_switched_on()
    {
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0, -1f));
        var capsule = scene.Pet.GetComponent<CapsuleCollider>()!;
        // The collider is switched off and also forgotten by the manager, so gathering has to find
        // disabled colliders before it can enable them.
        capsule.Enabled = false;
        scene.Room.playerColliders.Clear();

        scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();

        Assert.Equal([capsule], scene.Room.playerColliders);
        Assert.True(capsule.Enabled);
    }

    [Fact]
    public void With_no_safe_spot_the_pet_stays_put_on_the_floor_with_errors()
    {
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0, 1f));
        // The stage covers the whole floor, so no spot is clear of furniture.
        scene.Piece("Stage", 0, 0, new Vector3(6f, 0.2f, 6f));
        using var cap = Log.Capture();

        scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();

        // x and z stay, but the height is still set to 0.31. The messages below show height 0
        // because they name the position from before that step.
        Assert.Equal(new Vector3(1f, 0.31f, 1f), scene.Pet.Transform.Position);
        Assert.Contains("[RoomManager] Safe position search failed. Keeping best candidate: (1.00, 0.00, 1.00)", cap.Of(LogLevel.Error));
        Assert.Contains("[RoomManager] No safe player position found around (1.00, 0.00, 1.00). Room layout may block all nearby NavMesh.", cap.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData("check", "[RoomManager] Skip local Player position adjustment while visiting another room.")]
    [InlineData("move", "[RoomManager] Skip MovePlayerToValidPosition while visiting another room.")]
    public void While_the_local_pet_is_not_to_be_handled_it_is_left_alone(string entry, string log)
    {
        using var scene = new PlayerSafetyScene(new Vector3(0.2f, 0, 0.1f));
        scene.Piece("Sofa", 0, 0, carve: true);
        // This flag alone makes the manager refuse to handle the local pet, even though the sofa
        // stands right over it.
        scene.Room.preserveLocalPlayerDuringFurnitureRefresh = true;
        Assert.False(scene.Room.ShouldHandleLocalPlayerForFurnitureRefresh(false));
        using var cap = Log.Capture();

        if (entry == "check") scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        else scene.Room.MovePlayerToValidPosition();

        // The height stays at 0 as well, so the pet is not even stood on the floor.
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), scene.Pet.Transform.Position);
        Assert.Equal([log], cap.Messages);
    }

    [Fact]
    public void Without_a_pet_the_check_only_warns()
    {
        using var scene = new PlayerSafetyScene(Vector3.Zero);
        // Both ways to the pet are closed, the tag and the stored reference; with one left open
        // the manager could still find it.
        scene.Pet.Tag = Tags.Untagged;
        scene.Room.playerObject = null;
        using var cap = Log.Capture();

        scene.Room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        scene.Room.MovePlayerToValidPosition();
        scene.Room.SyncAllPlayersNavMeshPosition();

        Assert.Equal(Vector3.Zero, scene.Pet.Transform.Position);
        // One warning for each of the three calls.
        Assert.Equal(3, cap.Of(LogLevel.Warning).Count());
        Assert.Empty(cap.Of(LogLevel.Error));
    }

    [Fact]
    public void At_start_up_the_scene_pet_is_found_with_its_collider()
    {
        using var room = new GenerationRoom();

        Assert.Equal(GameObject.FindWithTag(RoomTags.Player), room.Manager.GetPlayerObject());
        Assert.NotEmpty(room.Manager.playerColliders);
        Assert.Equal(new Vector3(0, 0, -0.8f), room.Manager.GetPlayerOriginalPosition());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rebuild_moves_the_pet_out_of_a_new_sofa_unless_it_is_preserved(bool preserve)
    {
        using var room = new GenerationRoom();
        var pet = room.Manager.GetPlayerObject()!;
        var before = pet.Transform.Position;
        using var cap = Log.Capture();

        // The sofa is built right where the pet stands, so a pet that is handled has to be moved.
        room.Rebuild(preserve, Record("s", "Sofa", Flat(before), scale: new Vector3(1.6f, 0.8f, 0.8f)));

        var after = pet.Transform.Position;
        var checkedPlacement = cap.Messages.Any(m => m.StartsWith("[RoomManager] Checking Player position after furniture update", StringComparison.Ordinal));
        // The opening message of the check tells whether it ran at all; a preserved pet must not
        // even be looked at.
        Assert.Equal(!preserve, checkedPlacement);
        // The hand-back to the pet's locomotion (after the mesh update and after the move) runs without a failure.
        Assert.DoesNotContain(cap.Of(LogLevel.Error), m => m.StartsWith("[RoomManager] Player", StringComparison.Ordinal));
        if (!preserve)
        {
            Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[RoomManager] Player position is not safe after furniture update", StringComparison.Ordinal));
            Assert.True(room.Manager.IsPlayerPositionSafe(after), $"unsafe at {after}");
        }
    }

    [Theory]
    [InlineData(typeof(PlayerMove))]
    [InlineData(typeof(NavMeshAgent))]
    public void Seat_obstacles_on_untagged_objects_with_pet_locomotion_are_left_alone(Type petComponent)
    {
        // Assigned in the set-up callback below, which has to run before the constructor returns
        // for the assertion to have an obstacle.
        NavMeshObstacle obstacle = null!;

        using var room = new GenerationRoom(_ =>
        {
            // The name contains "Sofa" and the object has no player tag, so the locomotion
            // component on the parent is what sets it apart from furniture.
            var pet = new GameObject("SofaBuddy");
            pet.AddComponent(petComponent);
            var seat = new GameObject("Seat");
            seat.Transform.SetParent(pet.Transform, false);
            seat.AddComponent<BoxCollider>();
            obstacle = seat.AddComponent<NavMeshObstacle>();
        });

        // Carving would cut a hole in the navigation mesh around the pet itself.
        Assert.False(obstacle.Carving);
    }
}
