/*
 * Builds single furniture records through the room manager and inspects the resulting game
 * objects, then exercises lookup, deletion, adding and replacing on the manager's list. Each test
 * owns a GenerationRoom, whose temporary asset folder holds only the templates the test writes, so
 * a prefab path resolves only after WriteTemplate. Building is visible at once, but destroyed
 * objects go at the end of a frame; tests therefore step or settle the room before they check
 * IsDestroyed. The manager is reached through a static instance, which the room sets up and
 * disposes.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.GenerationRoom;

namespace PetRoom.View.Tests.Room;

// Building one piece: grounding, wall hanging, scale, names, layers, editor component, curtains, refusals.
public sealed class GenerationPieceTests : IDisposable
{
    private readonly GenerationRoom _room = new();

    public void Dispose() => _room.Dispose();

    private RoomManager Manager => _room.Manager;

    /// <summary>
    /// The default tolerance of a millimetre absorbs float error from placement; angles are
    /// compared with a wider 0.01.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    // A sofa whose pivot sits at its bottom and a stool whose pivot sits at its centre: both must stand on the floor.
    private const string BottomPivotSofa = """
        {"name": "Sofa", "components": [
          {"type": "BoxCollider", "fields": {"Center": [0, 0.4, 0], "Size": [2, 0.8, 0.9]}},
          {"type": "MeshFilter", "fields": {"SharedMesh": "Cube"}},
          {"type": "MeshRenderer"}]}
        """;

    /// <summary>
    /// The record height of 5 must be ignored. A cube scaled to 2 reaches 1 below its central pivot
    /// and has to be raised by 1, while the sofa's collider spans 0 to 0.8 (0 to 1.2 at scale 1.5)
    /// and needs no lift. Placing by pivot alone would fail one of the two.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(null, 0.5f)]
    [InlineData(null, 2f)]
    [InlineData("Furniture/Sofa", 1f)]
    [InlineData("Furniture/Sofa", 1.5f)]
    public void A_floor_piece_stands_on_the_floor_whatever_its_record_height_and_scale(string? prefabPath, float scaleY)
    {
        _room.WriteTemplate("Furniture/Sofa", BottomPivotSofa);
        // Away from the scene pet, which a floor piece must not cover.
        var record = Record("1", "Sofa", new Vector3(1, 5, 1.5f), scale: new Vector3(1, scaleY, 1));
        record.prefabPath = prefabPath;

        var piece = Manager.CreateFurnitureFromNetData(record)!.gameObject!;

        var bounds = piece.GetComponent<Collider>()!.Bounds;
        // The width tells which object was built: 1 for the placeholder cube, 2 for the template's
        // collider. A template that failed to load would be caught here.
        AssertNear(prefabPath is null ? 1f : 2f, bounds.Size.X);
        AssertNear(0f, bounds.Min.Y);
        AssertNear(1f, piece.Transform.Position.X);
        AssertNear(1.5f, piece.Transform.Position.Z);
        Assert.True(Manager.ValidateGroundPlacement(piece));
    }

    [Fact]
    public void A_wall_picture_keeps_its_height_and_turns_about_x()
    {
        var record = Record("2", "Painting", new Vector3(0, 1.8f, 2.9f), rotationY: 90f);

        var instance = Manager.CreateFurnitureFromNetData(record)!;
        var piece = instance.gameObject!;

        Assert.Equal(new Vector3(0, 1.8f, 2.9f), piece.Transform.Position);
        // A quarter turn about the vertical would swing Right away from the x axis. Turning about
        // x leaves Right alone and tips Forward to straight up or down, which is why the next
        // check takes the absolute value of its Y.
        Assert.True(Vector3.Distance(Vector3.UnitX, piece.Transform.Right) < 1e-4f, "the turn is about the x axis");
        AssertNear(1f, MathF.Abs(piece.Transform.Forward.Y));
        Assert.Equal(LayerMask.NameToLayer("FurnitureALayer"), piece.Layer);
        Assert.Equal(FurniturePlacementSurface.Wall, instance.moveComponent!.GetPlacementSurface());
        // Passes both when the picture has no obstacle component and when it has a disabled one.
        Assert.False(piece.GetComponent<NavMeshObstacle>() is { Enabled: true });
    }

    [Fact]
    public void A_floor_piece_turns_about_the_vertical_and_takes_the_floor_layer()
    {
        _room.WriteTemplate("Furniture/Sofa", BottomPivotSofa);
        var record = Record("3", "Sofa", new Vector3(0, 0, 0), rotationY: 30f);
        // The record gives the long form, with the folder prefix and extension, of the path the
        // template was written under.
        record.prefabPath = "Assets/Resources/Furniture/Sofa.prefab";

        var piece = Manager.CreateFurnitureFromNetData(record)!.gameObject!;

        AssertNear(30f, piece.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(LayerMask.NameToLayer("FurnitureLayer"), piece.Layer);
        Assert.NotNull(piece.GetComponent<MeshRenderer>());
        Assert.Equal(3, piece.GetComponent<MeshRenderer>()!.LightProbeUsage);
    }

    [Fact]
    public void A_zero_scale_builds_at_unit_scale_but_the_instance_keeps_the_record_scale()
    {
        // Two scales are kept apart: the object gets 1 on each axis in place of 0, while the
        // instance still reports the 0 it was given.
        var instance = Manager.CreateFurnitureFromNetData(Record("4", "Box", Vector3.Zero, scale: Vector3.Zero))!;

        Assert.Equal(Vector3.One, instance.gameObject!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, instance.localScale);
    }

    [Fact]
    public void A_missing_template_gives_a_named_placeholder_with_its_editor_component_and_obstacle()
    {
        using var cap = Log.Capture();
        // Cylinder is chosen because it leads to a capsule, both as collider and as navigation
        // obstacle, so the checks below can tell it from the default cube.
        var record = Record("7", "Stool", new Vector3(1, 0, 1), primitiveType: "Cylinder");
        record.prefabPath = "Furniture/DoesNotExist";

        var instance = Manager.CreateFurnitureFromNetData(record)!;
        var piece = instance.gameObject!;

        Assert.Equal("Furniture_7_Stool", piece.Name);
        Assert.NotNull(piece.GetComponent<CapsuleCollider>());
        // The instance must hold the very component attached to the object; a second copy would
        // carry its own state.
        Assert.Same(piece.GetComponent<EditRoomMoveObject>(), instance.moveComponent);
        Assert.Equal("7", instance.moveComponent!.GetFurnitureId());
        Assert.Equal(FurniturePlacementSurface.Floor, instance.moveComponent.GetPlacementSurface());
        // GetGroundLayer returns a bit mask and NameToLayer an index, hence the shift: index 3,
        // for example, gives mask 8.
        Assert.Equal(1 << LayerMask.NameToLayer("GroundLayer"), (int)instance.moveComponent.GetGroundLayer());
        Assert.Equal(NavMeshObstacleShape.Capsule, piece.GetComponent<NavMeshObstacle>()!.Shape);
        Assert.Same(Manager.GetFurnitureById("7"), instance);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("resourcePath=Furniture/DoesNotExist", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each record has one reason to be refused. The last has a valid id and type, so only
    /// isInScene can stop it.
    /// </summary>
    public static TheoryData<FurnitureNetData> RefusedRecords => new()
    {
        Record("", "Sofa", Vector3.Zero),
        Record(null!, "Sofa", Vector3.Zero),
        Record("9", "", Vector3.Zero),
        Record("9", null!, Vector3.Zero),
        new FurnitureNetData { id = "9", typeName = "Sofa", isInScene = false },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void Records_without_id_or_type_or_not_in_the_scene_are_not_built(FurnitureNetData record)
    {
        // Counting the world's objects as well as the manager's list catches a refused record that
        // leaves an unlisted object behind.
        var objectsBefore = _room.Room.World.Objects.Count;

        Assert.Null(Manager.CreateFurnitureFromNetData(record));

        Assert.Empty(Manager.GetAllFurniture());
        Assert.Equal(objectsBefore, _room.Room.World.Objects.Count);
    }

    [Fact]
    public void A_second_curtain_replaces_the_first_and_any_curtain_of_the_scene()
    {
        // The two records use different type names, "Curtain" and "窗帘", and both must count as
        // curtains for the second to displace the first.
        var first = Manager.CreateFurnitureFromNetData(Record("c1", "Curtain", new Vector3(-1, 1.5f, 2.9f)))!.gameObject!;
        // This curtain is made directly, without a record, so the manager's furniture list cannot
        // lead to it.
        var sceneCurtain = new GameObject("Curtain_Scene");
        var rod = new GameObject("CurtainRod");
        rod.Transform.SetParent(sceneCurtain.Transform, false);
        using var cap = Log.Capture();

        Manager.CreateFurnitureFromNetData(Record("c2", "窗帘", new Vector3(1, 1.5f, 2.9f)));
        // Removal from the list is immediate, but the objects are only destroyed once the frame
        // has ended.
        _room.Room.Step();

        Assert.Equal(["c2"], Manager.GetAllFurniture().Select(f => f.id));
        Assert.True(first.IsDestroyed);
        Assert.True(sceneCurtain.IsDestroyed);
        Assert.True(rod.IsDestroyed);
        // The first curtain and the scene's curtain; the rod goes with its parent.
        Assert.Contains("[RoomManager] Removed existing curtain objects before generation: count=2, id=c2", cap.Messages);
    }

    [Fact]
    public void Duplicate_ids_are_both_built_found_first_and_deleted_together()
    {
        var first = Manager.CreateFurnitureFromNetData(Record("d", "Chair", new Vector3(-1, 0, 0)));
        var second = Manager.CreateFurnitureFromNetData(Record("d", "Table", new Vector3(1, 0, 0)));

        Assert.Equal(2, Manager.GetAllFurniture().Count);
        // With a shared id, lookup returns the piece built earlier, whereas the deletion below
        // removes both in one call.
        Assert.Same(first, Manager.GetFurnitureById("d"));

        Assert.True(Manager.DeleteFurnitureById("d"));
        _room.Room.Step();

        Assert.Empty(Manager.GetAllFurniture());
        Assert.True(first!.gameObject!.IsDestroyed);
        Assert.True(second!.gameObject!.IsDestroyed);
        // Nothing with this id is left, so a repeated delete reports false and does not throw.
        Assert.False(Manager.DeleteFurnitureById("d"));
    }

    [Fact]
    public void Lookups_find_pieces_by_object_above_or_below_and_by_exact_type()
    {
        var chair = Manager.CreateFurnitureFromNetData(Record("1", "Chair", new Vector3(-1, 0, 0)))!;
        Manager.CreateFurnitureFromNetData(Record("2", "Chair", new Vector3(1, 0, 0)));
        // The cushion has no record of its own; the lookup can reach the chair only through the
        // parent link.
        var cushion = new GameObject("Cushion");
        cushion.Transform.SetParent(chair.gameObject!.Transform, false);

        Assert.Same(chair, Manager.GetFurnitureByGameObject(cushion));
        Assert.Same(chair, Manager.GetFurnitureByGameObject(chair.gameObject));
        Assert.Null(Manager.GetFurnitureByGameObject(new GameObject("Elsewhere")));
        Assert.Equal(["1", "2"], Manager.GetFurnitureByType("Chair").Select(f => f.id));
        // Type comparison is case-sensitive, so "chair" does not match the two pieces of type
        // "Chair".
        Assert.Empty(Manager.GetFurnitureByType("chair"));
    }

    [Fact]
    public void Replacing_a_piece_keeps_its_place_and_turn_and_adding_an_existing_id_replaces_it()
    {
        var old = Manager.CreateFurnitureFromNetData(Record("r", "Chair", new Vector3(1, 0, -1), rotationY: 90f))!.gameObject!;

        // The call passes only an id and a type, so the position (1, -1) and the turn of 90
        // checked below can have come only from the old piece.
        var replaced = Manager.AddFurniture("r", "Table")!;
        _room.Settle();

        Assert.True(old.IsDestroyed);
        Assert.Equal("Table", replaced.typeName);
        Assert.Single(Manager.GetAllFurniture());
        var position = replaced.gameObject!.Transform.Position;
        AssertNear(1f, position.X);
        AssertNear(-1f, position.Z);
        AssertNear(90f, replaced.gameObject.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Replacing_the_first_of_two_duplicates_returns_the_new_piece()
    {
        var first = Manager.CreateFurnitureFromNetData(Record("d", "Chair", new Vector3(-1, 0, 0)))!;
        var second = Manager.CreateFurnitureFromNetData(Record("d", "Stool", new Vector3(1, 0, 0)))!;

        var replaced = Manager.ReplaceFurniture("d", "Table")!;

        Assert.Equal("Table", replaced.typeName);
        // The new piece goes to the end of the list, behind the remaining duplicate. Finding the
        // result again by id would meet "second" first, so ReplaceFurniture has to return the
        // piece it built.
        Assert.Equal([second, replaced], Manager.GetAllFurniture());
        Assert.DoesNotContain(first, Manager.GetAllFurniture());
    }

    [Fact]
    public void Adding_and_replacing_need_an_id_and_a_type()
    {
        Assert.Null(Manager.AddFurniture("", "Chair"));
        Assert.Null(Manager.AddFurniture("1", null));
        Assert.Null(Manager.ReplaceFurniture(null, "Chair"));
        Assert.Empty(Manager.GetAllFurniture());

        // Replacing an id that is not in the room is not refused: it builds a new piece.
        Assert.Equal("Chair", Manager.ReplaceFurniture("new", "Chair")!.typeName);
    }
}
