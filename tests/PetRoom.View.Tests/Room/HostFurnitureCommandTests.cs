/*
 * Posts furniture commands as JSON to the bridge and checks which pieces the room manager then
 * holds, where they stand and what was logged. Building and removing can take several frames, so
 * the tests step on after a command before they look. Generate fills the room from a list, and the
 * place tests then add a piece or put one where another stood. In those swaps the position of the
 * old piece wins over the one in the command.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

/// <summary>The host's furniture commands driven through the bridge in the packaged room, with the packaged templates.</summary>
public sealed class HostFurnitureCommandTests : IDisposable
{
    private const string Sofa = """{"furnitureId":"sofa_1","typeName":"沙发","prefabPath":"Prefabs/Furniture/Living/Sofa","position":{"x":-1,"y":0,"z":1.5}}""";
    private const string Chair = """{"furnitureId":"chair_1","typeName":"椅子","prefabPath":"Prefabs/Furniture/Living/Chair","position":{"x":1.5,"y":0,"z":-1}}""";

    private readonly RoomWorld _room = new();

    public HostFurnitureCommandTests() => _room.Step();

    public void Dispose() => _room.Dispose();

    private static RoomManager Rooms => RoomManager.Instance!;

    /// <summary>
    /// The data goes into the envelope as it is, so it must be valid JSON text of its own, whether
    /// object or array. The call is only posted, and the step lets the room act on it.
    /// </summary>
    private void Send(string eventName, string data)
    {
        _room.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", $$"""{"event":"{{eventName}}","data":{{data}}}""");
        _room.Step();
    }

    /// <summary>
    /// Waits until the number of pieces equals the number of items, then steps on so the pieces
    /// settle. It is meant for an empty room: if that many pieces already stood there, the wait
    /// would end at once.
    /// </summary>
    private void Generate(params string[] items)
    {
        Send("furniture.generate", $$"""{"roomUserId":"","furnitureList":[{{string.Join(",", items)}}]}""");
        _room.StepUntil(() => Rooms.GetAllFurniture().Count == items.Length, 10);
        _room.Step(60);
    }

    /// <summary>
    /// Throws when the id is unknown or the piece has no object yet, so step until it is built
    /// before calling this.
    /// </summary>
    private Vector3 PositionOf(string id) => Rooms.GetFurnitureById(id)!.gameObject!.Transform.Position;

    [Fact]
    public void Generate_builds_the_list_and_fades_the_loading_overlay_but_an_empty_list_changes_nothing()
    {
        Generate(Sofa, Chair);
        Assert.Equal(["sofa_1", "chair_1"], Rooms.GetAllFurniture().Select(f => f.id));
        _room.StepUntil(() => GameObject.Find("loading") is null, 5); // faded out and hidden once built

        using var cap = Log.Capture();
        Send("furniture.generate", """{"roomUserId":"","furnitureList":[]}""");
        _room.Step(90);
        Assert.Equal(2, Rooms.GetAllFurniture().Count);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[JNI]", StringComparison.Ordinal));
    }

    [Fact]
    public void Updated_with_an_empty_list_removes_all_furniture()
    {
        Generate(Sofa);
        // The list is missing altogether, and that counts as an empty one. Unlike generate, which
        // ignores an empty list, this event then clears the room.
        Send("room.furniture.updated", """{"roomUserId":""}""");
        _room.StepUntil(() => Rooms.GetAllFurniture().Count == 0, 10);
        _room.Step(60);
        // Looks at the world's objects too, since a piece could be gone from the manager's list
        // and still stand in the scene.
        Assert.DoesNotContain(_room.World.Objects, o => o.Name.StartsWith("Sofa", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("furniture.place")]
    [InlineData("room.furniture.place")]
    public void Place_with_a_flat_item_adds_that_piece(string eventName)
    {
        Send(eventName, Chair);
        _room.Step(60);
        var chair = Rooms.GetFurnitureById("chair_1");
        Assert.NotNull(chair?.gameObject);
        Assert.True(MathF.Abs(PositionOf("chair_1").X - 1.5f) < 0.05f);
    }

    [Fact]
    public void Place_with_a_replace_id_swaps_the_piece_in_place_under_the_new_id()
    {
        Generate(Sofa);
        var where = PositionOf("sofa_1");
        // The chair's own data asks for x 1.5 and z -1, but it must appear where the sofa stood.
        Send("furniture.place", $$"""{"replaceId":"sofa_1","furniture":{{Chair}}}""");
        _room.Step(60);
        Assert.Null(Rooms.GetFurnitureById("sofa_1"));
        Assert.Equal("椅子", Rooms.GetFurnitureById("chair_1")!.typeName);
        var now = PositionOf("chair_1");
        // Height is left out of the comparison; only the place on the floor has to match.
        Assert.True(Vector2.Distance(new Vector2(where.X, where.Z), new Vector2(now.X, now.Z)) < 1e-3f, $"{where} vs {now}");
    }

    [Fact]
    public void Place_with_an_existing_id_rebuilds_it_where_it_stands()
    {
        Generate(Sofa);
        var where = PositionOf("sofa_1");
        // The command asks for x 2 and z -2, far from where the sofa stands. The known id makes
        // this a rebuild, so that position is ignored and the count stays at one.
        Send("furniture.place", """{"furnitureId":"sofa_1","typeName":"沙发","prefabPath":"Prefabs/Furniture/Living/Sofa","position":{"x":2,"y":0,"z":-2}}""");
        _room.Step(60);
        Assert.Single(Rooms.GetAllFurniture());
        Assert.True(Vector3.Distance(where, PositionOf("sofa_1")) < 1e-3f);
    }

    [Theory]
    [InlineData("""{"furnitureId":"x_1","prefabPath":"Prefabs/Furniture/Living/Chair"}""")]
    [InlineData("""{"typeName":"椅子"}""")]
    [InlineData("""[1,2]""")]
    public void Place_without_a_type_or_id_or_with_unreadable_data_builds_nothing(string data)
    {
        using var cap = Log.Capture();
        Send("furniture.place", data);
        _room.Step(30);
        Assert.Empty(Rooms.GetAllFurniture());
        // The rows fail at different points, so a warning or an error from either the manager or
        // the room manager is accepted.
        Assert.Contains(cap.Of(LogLevel.Warning).Concat(cap.Of(LogLevel.Error)), m => m.Contains("[JNI]", StringComparison.Ordinal) || m.Contains("[RoomManager]", StringComparison.Ordinal));
    }
}
