/*
 * Checks the JSON that the room sends to its host when a save is requested, and what the host's
 * answer does. The first test calls the static builders with hand-made records; the others put
 * pieces in a live room, send the request message and read the documents sent back. Build creates
 * a piece as room data would, and MoveTo then shifts it without any placement check, which is how
 * overlaps are made. The last test sends a save result and checks the decoration mode and the
 * edited position.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Decoration;

/// <summary>The save document: its exact form, what the room puts in it, and the host's save result.</summary>
public sealed class FurnitureSaveDocumentTests : IDisposable
{
    /// <summary>
    /// The flag is true although the count is 0 and no id is listed. A document built from a list
    /// of overlaps does not look like this, as there the flag goes with the ids, so a reader can
    /// tell the two apart.
    /// </summary>
    private const string BlockedDocument = """{"furnitureList":[],"overlapDetected":true,"overlapCount":0,"overlapFurnitureIds":[]}""";

    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static RoomManager Rooms => RoomManager.Instance!;

    private static FurnitureInstance Build(string id, string typeName, float x, float z, float sx = 1f, float sy = 1f, float sz = 1f, float rotationY = 0f)
        => Rooms.CreateFurnitureFromNetData(new FurnitureNetData
        {
            id = id, typeName = typeName, primitiveType = "Cube", posX = x, posZ = z, scaleX = sx, scaleY = sy, scaleZ = sz, rotationY = rotationY,
        })!;

    /// <summary>
    /// Writes the transform directly, so nothing pushes the piece away from its neighbours; the
    /// height is kept as built.
    /// </summary>
    private static void MoveTo(FurnitureInstance piece, float x, float z)
    {
        var t = piece.gameObject!.Transform;
        t.Position = new System.Numerics.Vector3(x, t.Position.Y, z);
    }

    /// <summary>Asks for the document through the host and returns every answer sent.</summary>
    private List<string> RequestDocuments()
    {
        _scene.Send("room.decorate.save.request", "{}");
        return _scene.Sent("room.furniture.save");
    }

    /// <summary>
    /// Assert.Single fails on no answer as well as on two, so each test that uses this also checks
    /// that a request is answered once.
    /// </summary>
    private JsonElement RequestDocument() => JsonDocument.Parse(Assert.Single(RequestDocuments())).RootElement;

    private static JsonElement Item(JsonElement document, string id)
        => document.GetProperty("furnitureList").EnumerateArray().Single(e => e.GetProperty("furnitureId").GetString() == id);

    [Fact]
    public void A_record_is_written_compact_in_key_order_with_defaults_filled_and_records_without_id_left_out()
    {
        // The first record shows the conversions: "Assets/Resources/Deco/Hua.prefab" loses its
        // root and extension and becomes "Deco/Hua", the unset primitive type becomes "Cube",
        // unset category fields become empty strings, and a scale of 0 stays 0. The empty id and
        // the null entry must both be skipped without an error.
        FurnitureNetData?[] records =
        [
            new() { id = "hua_1", typeName = "Painting", prefabPath = "Assets/Resources/Deco/Hua.prefab", scaleX = 0, scaleY = 0, scaleZ = 0, posX = 1.5f, posY = 1.25f, posZ = -2, rotationY = 15, isInScene = false },
            new() { id = "", typeName = "Box" },
            null,
        ];

        var json = JNIToAndroidManager.BuildFurnitureSaveJson(records, ["hua_1"]);

        Assert.Equal(
            """{"furnitureList":[{"furnitureId":"hua_1","furnitureType":"Painting","categoryCode":"","categoryName":"","prefabPath":"Deco/Hua","primitiveType":"Cube","localScale":{"x":0,"y":0,"z":0},"scale":{"x":0,"y":0,"z":0},"position":{"x":1.5,"y":1.25,"z":-2},"rotation":{"x":0,"y":15,"z":0},"isInScene":false}],"overlapDetected":true,"overlapCount":1,"overlapFurnitureIds":["hua_1"]}""",
            json);
        // Null for both lists counts as empty, and with no overlap ids the flag is false.
        Assert.Equal("""{"furnitureList":[],"overlapDetected":false,"overlapCount":0,"overlapFurnitureIds":[]}""", JNIToAndroidManager.BuildFurnitureSaveJson(null, null));
        Assert.Equal(BlockedDocument, JNIToAndroidManager.BuildBlockedFurnitureSaveJson());
    }

    [Fact]
    public void An_empty_room_answers_one_document_without_pieces_or_overlaps()
    {
        Assert.Equal(["""{"furnitureList":[],"overlapDetected":false,"overlapCount":0,"overlapFurnitureIds":[]}"""], RequestDocuments());
        Assert.False(Rooms.IsDecorationEnabled);
    }

    [Fact]
    public void Overlapping_floor_pieces_are_reported_once_each_in_discovery_order_but_rugs_walls_and_hidden_pieces_never()
    {
        // Building keeps pieces apart, so they are pushed together afterwards, as a drag would.
        Build("rug", "Rug", 0f, 0f, 3f, 0.02f, 3f);
        // Sofa_b spans x from -1 to 1, sofa_a at 1.9 spans 0.9 to 2.9, and the chair lies inside
        // sofa_b. Sofa_b is therefore part of two overlaps and must still be listed once.
        MoveTo(Build("sofa_b", "Sofa", -2f, 2f, 2f, 0.8f, 1f), 0f, 0f);
        MoveTo(Build("sofa_a", "Sofa", 2f, 2f, 2f, 0.8f, 1f), 1.9f, 0f); // 10 cm into sofa_b
        MoveTo(Build("chair", "Chair", 2f, -2f, 0.5f, 0.5f, 0.5f), -0.5f, 0.2f); // inside sofa_b as well
        var hidden = Build("hidden", "Sofa", -2f, -2f, 2f, 0.8f, 1f);
        // This spot lies inside sofa_b, so the piece would be reported if hidden pieces counted.
        MoveTo(hidden, 0.2f, 0f);
        hidden.gameObject!.SetActive(false);
        Build("far", "Sofa", 0f, -2.5f, 0.5f, 0.5f, 0.5f);
        _scene.Room.Step();

        var document = RequestDocument();

        Assert.Equal(["sofa_b", "sofa_a", "chair"], document.GetProperty("overlapFurnitureIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(3, document.GetProperty("overlapCount").GetInt32());
        Assert.True(document.GetProperty("overlapDetected").GetBoolean());
        // Leaving a piece out of the overlap check does not leave it out of the save: the rug and
        // the hidden piece are listed too, in the order they were built.
        Assert.Equal(["rug", "sofa_b", "sofa_a", "chair", "hidden", "far"],
            document.GetProperty("furnitureList").EnumerateArray().Select(e => e.GetProperty("furnitureId").GetString()));
        Assert.False(Item(document, "hidden").GetProperty("isInScene").GetBoolean());
        Assert.True(Item(document, "far").GetProperty("isInScene").GetBoolean());
    }

    [Fact]
    public void Pieces_are_written_as_they_stand_now_with_the_scale_they_were_built_with()
    {
        // The scale of 0 is the value asked for. The document must repeat it, while position and
        // rotation come from the transform as it is at the time of the request.
        var box = Build("box", "Box", 1f, 1f, 0f, 0f, 0f);
        box.gameObject!.Transform.Position = new System.Numerics.Vector3(-1.25f, 0f, 0.5f);
        box.gameObject.Transform.EulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);

        var item = Item(RequestDocument(), "box");

        Assert.Equal(-1.25f, item.GetProperty("position").GetProperty("x").GetSingle(), 3);
        Assert.Equal(90f, item.GetProperty("rotation").GetProperty("y").GetSingle(), 2);
        Assert.Equal(0f, item.GetProperty("scale").GetProperty("y").GetSingle());
        Assert.Equal(0f, item.GetProperty("localScale").GetProperty("x").GetSingle());
    }

    [Fact]
    public void A_wall_picture_writes_its_turn_about_x_as_the_rotation()
    {
        var picture = Build("hua_1", "Painting", 0f, 0f);
        picture.gameObject!.Transform.EulerAngles = new System.Numerics.Vector3(15f, 0f, 0f);

        var rotation = Item(RequestDocument(), "hua_1").GetProperty("rotation");

        // The document holds the turn of a piece in y alone. For a painting that value is read
        // from the transform's x, so a turn of (15, 0, 0) is saved as y = 15 with x at 0.
        Assert.Equal(0f, rotation.GetProperty("x").GetSingle());
        Assert.Equal(15f, rotation.GetProperty("y").GetSingle(), 2);
    }

    [Fact]
    public void Without_a_room_manager_the_blocked_document_is_the_answer()
    {
        // The step runs a frame after the destroy, so the manager is gone by the time the request
        // arrives.
        EngineObject.Destroy(Rooms.GameObject);
        _scene.Room.Step();

        Assert.Equal([BlockedDocument], RequestDocuments());
    }

    /// <summary>
    /// A result without the success flag is treated like a failed one, so decoration goes on.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"message":"ok"}""", false)]
    [InlineData("""{"success":false,"message":"overlap"}""", true)]
    [InlineData("""{"message":"no flag"}""", true)]
    public void Only_a_successful_save_result_leaves_decoration_and_it_keeps_the_edits(string result, bool stillDecorating)
    {
        var box = Build("box", "Box", 1.5f, 1.5f);
        _scene.Send("decorate.enter", "{}");
        box.gameObject!.Transform.Position = new System.Numerics.Vector3(-1f, 0f, -1f);

        _scene.Send("room.furniture.save.result", result);
        // Leaving decoration may take some frames, and an edit could be undone on the way, so both
        // are checked only after 60 steps.
        _scene.Room.Step(60);

        Assert.Equal(stillDecorating, Rooms.IsDecorationEnabled);
        Assert.Equal(-1f, Rooms.GetFurnitureById("box")!.gameObject!.Transform.Position.X, 3);
    }
}
