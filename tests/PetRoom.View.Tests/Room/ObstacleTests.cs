/*
 * Checks the NavMeshObstacle that RoomManager gives a piece when it is created from a record.
 * Templates written in the constructor supply colliders, renderers, names or ready-made obstacles,
 * and records refer to them through prefabPath; records without one get a primitive placeholder.
 * The manager measures the piece, picks box or capsule, and adds padding to the footprint but not
 * the height. Rugs and wall pieces are the exceptions, and the last test follows them through
 * switching all obstacles off and on.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.GenerationRoom;

namespace PetRoom.View.Tests.Room;

// The carving obstacle each piece gets: shape, size and padding, settings, and which pieces get none.
public sealed class ObstacleTests : IDisposable
{
    private readonly GenerationRoom _room = new();

    public ObstacleTests()
    {
        _room.WriteTemplate("Furniture/Sofa", """
            {"name": "Sofa", "components": [{"type": "BoxCollider", "fields": {"Center": [0, 0.4, 0], "Size": [1, 0.8, 0.6]}}]}
            """);
        _room.WriteTemplate("Furniture/RoundTable", """
            {"name": "圆桌", "components": [{"type": "BoxCollider", "fields": {"Center": [0, 0.375, 0], "Size": [0.8, 0.75, 0.8]}}]}
            """);
        _room.WriteTemplate("Furniture/Lamp", """
            {"name": "Lamp", "components": [{"type": "MeshFilter", "fields": {"SharedMesh": "Cube"}}, {"type": "MeshRenderer"}]}
            """);
        // This template has neither collider nor renderer, which leaves nothing to measure.
        _room.WriteTemplate("Furniture/Empty", """{"name": "Marker"}""");
        // The template brings an obstacle that already carves, so the rug tests show it being
        // switched off, not merely never added.
        _room.WriteTemplate("Furniture/ObstacleRug", """
            {"name": "Rug", "components": [
              {"type": "BoxCollider", "fields": {"Center": [0, 0.01, 0], "Size": [2, 0.02, 1.4]}},
              {"type": "NavMeshObstacle", "fields": {"Carving": true}}]}
            """);
    }

    public void Dispose() => _room.Dispose();

    private RoomManager Manager => _room.Manager;

    private static FurnitureNetData FromTemplate(string id, string typeName, string prefabPath, float rotationY = 0f)
    {
        var record = Record(id, typeName, Vector3.Zero, rotationY: rotationY);
        record.prefabPath = prefabPath;
        return record;
    }

    /// <summary>
    /// Throws when the piece has no obstacle, so use it only for pieces that must have one; the rug
    /// and wall tests fetch the component themselves.
    /// </summary>
    private NavMeshObstacle Build(FurnitureNetData record)
        => Manager.CreateFurnitureFromNetData(record)!.gameObject!.GetComponent<NavMeshObstacle>()
            ?? throw new InvalidOperationException("no obstacle");

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Padding is a total per axis, not per side: the sofa's 1 × 0.6 m becomes 1.1 × 0.7 m. Round
    /// pieces add 0.1 + 2 × 0.25 = 0.6 m to the diameter. The height in the middle is the measured
    /// one.
    /// </summary>
    public static TheoryData<FurnitureNetData, NavMeshObstacleShape, Vector3> Sizes => new()
    {
        // A 1.0 m cylinder: 1.0 + 0.1 padding + 2 × 0.25 agent padding.
        { Record("1", "Stool", Vector3.Zero, primitiveType: "Cylinder"), NavMeshObstacleShape.Capsule, new Vector3(1.6f, 2f, 1.6f) },
        // Lower-case shape texts still count as cylinders for the obstacle.
        { Record("1", "Stool", Vector3.Zero, primitiveType: "cylinder"), NavMeshObstacleShape.Capsule, new Vector3(1.6f, 1f, 1.6f) },
        // A 1 m square turned 45°: its world box (1.41 m) turned back gives a 2 × 2 m local box.
        { Record("2", "Cabinet", Vector3.Zero, rotationY: 45f), NavMeshObstacleShape.Box, new Vector3(2.1f, 1f, 2.1f) },
        { FromTemplate("3", "Sofa", "Furniture/Sofa"), NavMeshObstacleShape.Box, new Vector3(1.1f, 0.8f, 0.7f) },
        // Round by the template's name: 0.8 + 0.6.
        { FromTemplate("4", "Table", "Furniture/RoundTable"), NavMeshObstacleShape.Capsule, new Vector3(1.4f, 0.75f, 1.4f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Obstacles_are_sized_from_the_local_collider_bounds_with_padding(FurnitureNetData record, NavMeshObstacleShape shape, Vector3 size)
    {
        var obstacle = Build(record);

        Assert.Equal(shape, obstacle.Shape);
        AssertNear(size, obstacle.Size);
        Assert.True(obstacle.Enabled);
        Assert.True(obstacle.Carving);
        Assert.True(obstacle.CarveOnlyStationary);
        Assert.Equal(0.08f, obstacle.CarvingMoveThreshold);
        Assert.Equal(0.1f, obstacle.CarvingTimeToStationary);
    }

    [Fact]
    public void The_centre_follows_the_collider_and_the_height_gets_no_padding()
    {
        var obstacle = Build(FromTemplate("3", "Sofa", "Furniture/Sofa"));

        // The collider is centred 0.4 m above the piece's origin, and an obstacle left at the
        // origin would sit half below the floor.
        AssertNear(new Vector3(0, 0.4f, 0), obstacle.Center);
        Assert.Equal(0.8f, obstacle.Size.Y, 3);
    }

    [Fact]
    public void The_smallest_footprint_is_five_centimetres()
    {
        var obstacle = new GameObject("Tiny").AddComponent<NavMeshObstacle>();
        // Both paddings are cleared because the usual 0.1 m would lift 0.01 m to 0.11 m, above the
        // minimum, and hide it.
        Manager.navMeshObstaclePadding = 0f;
        Manager.roundObstacleAgentPadding = 0f;

        Manager.ApplyFurnitureObstacleSize(obstacle, new Bounds(Vector3.Zero, new Vector3(0.01f, 0.3f, 0.02f)), useCapsule: false);
        // Width and depth are raised to 0.05 m separately, while the height of 0.3 m is left as
        // given.
        AssertNear(new Vector3(0.05f, 0.3f, 0.05f), obstacle.Size);

        obstacle.Shape = NavMeshObstacleShape.Capsule;
        Manager.ApplyFurnitureObstacleSize(obstacle, new Bounds(Vector3.Zero, new Vector3(0.01f, 0.3f, 0.02f)), useCapsule: true);
        // The minimum applies to the diameter, so the radius is half of 0.05 m.
        Assert.Equal(0.025f, obstacle.Radius, 4);
    }

    [Fact]
    public void A_piece_with_renderers_only_is_sized_from_them_with_a_warning_and_one_with_neither_stays_unsized()
    {
        using var cap = Log.Capture();

        var lamp = Build(FromTemplate("5", "Lamp", "Furniture/Lamp"));
        var marker = Build(FromTemplate("6", "Marker", "Furniture/Empty"));

        // The lamp's 1 m cube mesh stands in for the missing collider and gets the ordinary box
        // padding.
        AssertNear(new Vector3(1.1f, 1f, 1.1f), lamp.Size);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[RoomManager] NavMeshObstacle used renderer bounds fallback: ", StringComparison.Ordinal));
        // The marker still gets an obstacle, but it keeps the component's own size of 1 m on each
        // axis.
        AssertNear(Vector3.One, marker.Size);
    }

    [Fact]
    public void Rugs_and_wall_pieces_get_no_active_obstacle()
    {
        var rug = Manager.CreateFurnitureFromNetData(FromTemplate("7", "Carpet_Big", "Furniture/ObstacleRug"))!.gameObject!;
        var picture = Manager.CreateFurnitureFromNetData(Record("8", "WallArt", new Vector3(0, 1.6f, 2.9f)))!.gameObject!;
        // "Mat" is not a rug by its type name, so the result for this piece rests on the object's
        // name.
        var byName = Manager.CreateFurnitureFromNetData(FromTemplate("9", "Mat", "Furniture/ObstacleRug"))!.gameObject!;

        var rugObstacle = rug.GetComponent<NavMeshObstacle>()!;
        Assert.False(rugObstacle.Enabled);
        Assert.False(rugObstacle.Carving);
        Assert.Null(picture.GetComponent<NavMeshObstacle>());
        // The template's object name "Rug(Clone)" makes a rug of a record that says nothing.
        Assert.False(byName.GetComponent<NavMeshObstacle>()!.Enabled);
    }

    [Fact]
    public void Switching_obstacles_leaves_rugs_off_and_brings_back_wall_obstacles_without_carving()
    {
        var sofa = Build(FromTemplate("1", "Sofa", "Furniture/Sofa"));
        var rug = Manager.CreateFurnitureFromNetData(FromTemplate("2", "Rug", "Furniture/ObstacleRug"))!.gameObject!.GetComponent<NavMeshObstacle>()!;
        // The window borrows the rug template to have an obstacle at all. Its type name counts
        // before the object's name, otherwise it would stay off like the rug below.
        var window = Manager.CreateFurnitureFromNetData(FromTemplate("3", "Window", "Furniture/ObstacleRug"))!.gameObject!.GetComponent<NavMeshObstacle>()!;

        Manager.SetFurnitureNavMeshObstaclesActive(false);
        Assert.False(sofa.Enabled);

        Manager.SetFurnitureNavMeshObstaclesActive(true);
        Assert.True(sofa.Enabled);
        Assert.False(rug.Enabled);
        Assert.True(window.Enabled);
        // An enabled obstacle without carving cuts no hole in the mesh, so switching back on does
        // not make wall pieces block the floor.
        Assert.False(window.Carving);
    }
}
