using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The three conditions of a safe spot for the pet: clear of floor furniture by the safety margin, right on the
// navigation mesh, and with enough exits that need no long detour.
public sealed class PlayerSafetyPredicateTests : IDisposable
{
    // The pet waits in a corner; every query moves its collider to the spot asked about.
    private readonly PlayerSafetyScene _scene = new(new Vector3(-2.2f, 0, -2.2f));

    public void Dispose() => _scene.Dispose();

    private RoomManager Room => _scene.Room;

    [Theory]
    [InlineData(0.5f, 0.8f, true)]
    [InlineData(0.79f, 0.8f, true)]
    [InlineData(0.82f, 0.8f, false)]
    [InlineData(0.5f, 0f, false)]
    public void A_gap_to_a_sofa_within_the_safety_distance_overlaps(float gap, float safeDistance, bool overlaps)
    {
        _scene.Piece("Sofa", 0, 0);
        Room.playerSafeDistance = safeDistance;
        // The sofa's side is at x 0.5; the pet's collider is 0.19 m wide on each side of its centre.
        var spot = new Vector3(0.5f + 0.19f + gap, 0, 0);

        Assert.Equal(overlaps, Room.IsPlayerOverlappingAtPosition(spot));
        if (overlaps) Assert.False(Room.IsPlayerPositionSafe(spot));
    }

    [Theory]
    [InlineData("Sofa", true)]
    [InlineData("Rug", false)]
    [InlineData("Carpet_Round", false)]
    [InlineData("Painting", false)]
    [InlineData("Curtain", false)]
    public void Only_floor_pieces_block_rugs_and_wall_pieces_do_not(string typeName, bool overlaps)
    {
        _scene.Piece(typeName, 0, 0, new Vector3(1.5f, 0.02f, 1.5f));

        Assert.Equal(overlaps, Room.IsPlayerOverlappingAtPosition(Vector3.Zero));
    }

    [Theory]
    [InlineData("disabled", false)]
    [InlineData("trigger", false)]
    [InlineData("child", true)]
    [InlineData("inactive", false)]
    public void Only_enabled_solid_colliders_of_shown_pieces_block(string variant, bool overlaps)
    {
        var piece = _scene.Piece("Sofa", 0, 0);
        var collider = piece.GetComponent<BoxCollider>()!;
        switch (variant)
        {
            case "disabled":
                collider.Enabled = false;
                break;
            case "trigger":
                collider.IsTrigger = true;
                break;
            case "inactive":
                piece.SetActive(false);
                break;
            default:
                // The root's collider is a trigger, a child carries the solid shape.
                collider.IsTrigger = true;
                var child = new GameObject("Seat");
                child.Transform.SetParent(piece.Transform, false);
                child.AddComponent<BoxCollider>();
                break;
        }

        Assert.Equal(overlaps, Room.IsPlayerOverlappingAtPosition(Vector3.Zero));
    }

    [Theory]
    [InlineData(2.8f, true)]
    [InlineData(2.9f, false)]
    [InlineData(3.6f, false)]
    public void The_nearest_mesh_point_must_lie_within_35_cm_sideways(float x, bool stable)
    {
        // The floor's mesh ends 0.5 m inside its edge, at x 2.5.
        using var cap = Log.Capture();

        Assert.Equal(stable, Room.HasStableNavMeshAtPosition(new Vector3(x, 0, 0)));

        if (x == 2.9f)
            Assert.Contains("[RoomManager] Reject player position. NavMesh snap delta is too large: 0.40m, pos=(2.90, 0.00, 0.00), nav=(2.50, 0.00, 0.00)", cap.Of(LogLevel.Warning));
        else
            Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_narrow_corridor_gives_two_exits(int minExits, bool enough)
    {
        // Carved on both sides, the mesh is a strip 0.4 m wide along z: only the two z probes reach it.
        PlayerSafetyScene.Hole(-1.75f, 0, 2.1f, 6f);
        PlayerSafetyScene.Hole(1.75f, 0, 2.1f, 6f);
        Room.playerMinReachableProbeCount = minExits;
        using var cap = Log.Capture();

        Assert.Equal(enough, Room.HasLocalNavMeshBreathingRoom(Vector3.Zero));

        if (!enough) Assert.Contains("[RoomManager] Reject player position. Not enough local NavMesh exits: 2, pos=(0.00, 0.00, 0.00)", cap.Of(LogLevel.Warning));
        Assert.True(Room.HasStableNavMeshAtPosition(Vector3.Zero), "the corridor itself is solid mesh");
    }

    [Theory]
    [InlineData(1.6f, 5)]
    [InlineData(10f, 8)]
    public void Probes_reached_only_by_a_long_detour_are_no_exits(float detourLimit, int exits)
    {
        // A carved wall just ahead (z 0.1 to 1.1) with a gap only at the right end: the +z probe and both
        // forward diagonals are reached only by walking round it.
        PlayerSafetyScene.Hole(-0.5f, 0.6f, 4f, 0.01f);
        Room.playerMinReachableProbeCount = 8;
        Room.playerPathDetourLimit = detourLimit;
        using var cap = Log.Capture();

        var passed = Room.HasLocalNavMeshBreathingRoom(Vector3.Zero);

        Assert.Equal(exits == 8, passed);
        if (!passed) Assert.Contains($"[RoomManager] Reject player position. Not enough local NavMesh exits: {exits}, pos=(0.00, 0.00, 0.00)", cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Off_the_mesh_there_are_no_exits_and_no_warning()
    {
        using var cap = Log.Capture();

        Assert.False(Room.HasLocalNavMeshBreathingRoom(new Vector3(4f, 0, 0)));
        Assert.Empty(cap.Of(LogLevel.Warning));
    }
}
