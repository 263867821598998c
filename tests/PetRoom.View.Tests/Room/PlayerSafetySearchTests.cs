using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The search for a safe spot: rings around the pet (nearer rings first, smaller angles from +x toward +z first
// within a ring), then the mesh's triangle centres, nearest first; with none, the pet's own spot.
public sealed class PlayerSafetySearchTests
{
    // The pet's collider centre stands this far above the floor top at every spot the search returns.
    private const float HalfHeight = 0.31f;

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_safe_spot_is_kept_and_stood_on_the_floor()
    {
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0.7f, -1f));

        AssertNear(new Vector3(1f, HalfHeight, -1f), scene.Room.FindValidPlayerPosition());
    }

    // Ring spacing is 0.19 + 0.8 = 0.99 m. Small posts (not carving) block the pet's spot and all of ring 1 except
    // 90° (0, 0.99) and 180° (-0.99, 0); a further post also blocks 90°, leaving ring 1 only 180° while ring 3
    // is free from 0° on.
    [Theory]
    [InlineData(false, 0f, 0.99f)]
    [InlineData(true, -0.99f, 0f)]
    public void Nearer_rings_win_and_smaller_angles_win_within_a_ring(bool blockNinety, float x, float z)
    {
        using var scene = new PlayerSafetyScene(Vector3.Zero);
        var post = new Vector3(0.1f, 1f, 0.1f);
        scene.Piece("Stool", 0.5f, -0.5f, post);
        scene.Piece("Shelf", 1.5f, 0, new Vector3(0.1f, 1f, 1.6f));
        scene.Piece("Bench", 0, -1.5f, new Vector3(1.6f, 1f, 0.1f));
        scene.Piece("Lamp", -1.2f, 1.2f, post);
        if (blockNinety) scene.Piece("Plant", 0, 1.6f, post);
        using var cap = Log.Capture();

        var found = scene.Room.FindValidPlayerPosition();

        AssertNear(new Vector3(x, HalfHeight, z), found);
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomManager] Found safe player position: ", StringComparison.Ordinal)
            && m.EndsWith("(distance=0.99m, ring=1)", StringComparison.Ordinal));
    }

    [Fact]
    public void Ring_candidates_off_the_floor_are_clamped_onto_it_first()
    {
        using var scene = new PlayerSafetyScene(new Vector3(2.3f, 0, 0));
        scene.Piece("Stool", 1.5f, 0, new Vector3(0.1f, 1f, 0.1f));

        // Ring 1 at 0° lies at x 3.29, off the floor and 0.79 m from the mesh; clamped it is x 2.81, 0.31 m from it.
        AssertNear(new Vector3(2.81f, HalfHeight, 0), scene.Room.FindValidPlayerPosition());
    }

    // A floor 40 m long; a stage covers its left 14 m, where the pet stands 2 m from the end. Every ring candidate
    // (at most 10.9 m away) is on the stage, but the mesh's triangle centres include one well to the right.
    [Theory]
    [InlineData(3, false)]
    [InlineData(9, true)]
    public void Beyond_the_rings_the_nearest_clear_triangle_centre_is_used(int minExits, bool limitedExits)
    {
        using var scene = new PlayerSafetyScene(new Vector3(-18f, 0, 0), floorWidth: 40f, floorDepth: 4f);
        scene.Piece("Stage", -13f, 0, new Vector3(14f, 0.2f, 4f));
        // Nine exits are never there: every centre falls back to the clear and stable one.
        scene.Room.playerMinReachableProbeCount = minExits;
        using var cap = Log.Capture();

        var found = scene.Room.FindValidPlayerPosition();

        var nearestClear = ClearTriangleCentres(scene.Room, -18f).First();
        AssertNear(new Vector3(nearestClear.X, HalfHeight, nearestClear.Z), found);
        Assert.DoesNotContain(cap.Messages, m => m.StartsWith("[RoomManager] Found safe player position", StringComparison.Ordinal));
        Assert.Contains($"[RoomManager] No nearby safe player position found. Use nearest safe NavMesh area: {RoomManager.FormatVector(found)}", cap.Of(LogLevel.Warning));
        Assert.Equal(limitedExits, cap.Of(LogLevel.Warning).Contains(
            $"[RoomManager] Use non-overlapping NavMesh fallback with limited local exits: {RoomManager.FormatVector(new Vector3(found.X, 0, found.Z))}"));
    }

    [Fact]
    public void With_no_safe_spot_anywhere_the_pet_keeps_its_place()
    {
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0, 1f));
        scene.Piece("Stage", 0, 0, new Vector3(6f, 0.2f, 6f));
        using var cap = Log.Capture();

        Assert.Equal(new Vector3(1f, 0, 1f), scene.Room.FindValidPlayerPosition());
        Assert.Contains("[RoomManager] No safe player position found around (1.00, 0.00, 1.00). Room layout may block all nearby NavMesh.", cap.Of(LogLevel.Error));
        Assert.False(scene.Room.TryFindNearestSafePositionOnNavMesh(new Vector3(1f, 0, 1f), scene.Room.playerColliders[0], out var kept));
        Assert.Equal(new Vector3(1f, 0, 1f), kept);
    }

    [Fact]
    public void Without_pet_colliders_the_search_returns_where_the_pet_is()
    {
        using var scene = new PlayerSafetyScene(new Vector3(1f, 0, 1f));
        scene.Room.playerColliders.Clear();
        scene.Pet.Transform.Position = new Vector3(2f, 0, 2f);

        Assert.Equal(new Vector3(2f, 0, 2f), scene.Room.FindValidPlayerPosition());

        EngineObject.DestroyImmediate(scene.Pet);
        Assert.Equal(new Vector3(1f, 0, 1f), scene.Room.FindValidPlayerPosition());
    }

    [Fact]
    public void Clamping_applies_every_ground_collider_in_turn_lower_limit_first()
    {
        using var scene = new PlayerSafetyScene(Vector3.Zero);
        // A second, narrower ground strip: x in [-1, 1], z in [-3, 3].
        var strip = new GameObject("Strip") { Tag = RoomTags.Ground };
        strip.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 6f);
        var size = new Vector3(0.4f, 0.6f, 0.4f);

        Assert.Equal(new Vector3(0.8f, 5f, 2.8f), scene.Room.ClampPlayerToGround(new Vector3(9f, 5f, 9f), size));
        Assert.Equal(new Vector3(-0.8f, 0, -2.8f), scene.Room.ClampPlayerToGround(new Vector3(-9f, 0, -9f), size));
        // Wider than the strip: the lower limit (0.5) is above the upper (-0.5) and wins for a value below it.
        Assert.Equal(0.5f, scene.Room.ClampPlayerToGround(new Vector3(-2f, 0, 0), new Vector3(3f, 0.6f, 0.4f)).X, 4);
    }

    private static IEnumerable<Vector3> ClearTriangleCentres(RoomManager room, float fromX)
    {
        var t = NavMesh.CalculateTriangulation();
        var centres = new List<Vector3>();
        for (var i = 0; i + 2 < t.Indices.Length; i += 3)
        {
            var c = (t.Vertices[t.Indices[i]] + t.Vertices[t.Indices[i + 1]] + t.Vertices[t.Indices[i + 2]]) / 3f;
            centres.Add(new Vector3(c.X, 0, c.Z));
        }
        return centres.Where(c => !room.IsPlayerOverlappingAtPosition(c)).OrderBy(c => Vector3.DistanceSquared(c, new Vector3(fromX, 0, 0)));
    }
}
