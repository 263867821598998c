/*
 * Checks what a furniture save sends and how the answer is turned into a success flag and a
 * message. Each test sets the backend's body, runs FurnitureRestWorld.Save, and reads the single
 * callback or the request the backend saw. Sofa() builds a new record per call, so a test may
 * alter its copy freely.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture.Rest;

public sealed class FurnitureSaveTests : IDisposable
{
    private readonly FurnitureRestWorld _rest = new();

    public void Dispose() => _rest.Dispose();

    /// <summary>
    /// scaleY, scaleZ and posY are left unset on purpose, and the expected body further down shows
    /// their defaults: 1, 1 and 0.
    /// </summary>
    private static FurnitureNetData Sofa() => new()
    {
        id = "f1", typeName = "Sofa", categoryCode = "seat", categoryName = "座椅", prefabPath = "Prefabs/Sofa", primitiveType = "",
        scaleX = 2, posX = 1.5f, posZ = -2, rotationY = 270, isInScene = true,
    };

    /// <summary>
    /// On success the message is a fixed text and the server's "ok" is dropped. On failure the
    /// server's msg is passed on, with a fixed text in its place when there is none.
    /// </summary>
    [Theory]
    [InlineData("""{"request_id":"r","current_time":1,"code":200,"msg":"ok"}""", true, "保存成功")]
    [InlineData("""{"request_id":"r","current_time":1,"code":400}""", false, "保存失败")]
    [InlineData("""{"code":409,"msg":"版本冲突"}""", false, "版本冲突")]
    public void The_envelope_code_decides_the_outcome_and_an_absent_msg_reads_as_a_plain_failure(string answer, bool success, string message)
    {
        _rest.Backend.Body = answer;

        Assert.Equal([(success, message)], _rest.Save([Sofa()]));
    }

    [Fact]
    public void Posts_every_record_as_compact_json_in_the_declared_key_order_with_the_headers()
    {
        _rest.Backend.Body = """{"code":200}""";
        // A record that is not in the scene is still posted, with isInScene false, and not
        // filtered out.
        var hidden = new FurnitureNetData { id = "f2", typeName = "Lamp", isInScene = false };

        _rest.Save([Sofa(), hidden]);

        var seen = Assert.Single(_rest.Backend.Seen);
        Assert.Equal(("POST", "/v1/room/furniture/save"), (seen.Method, seen.PathAndQuery));
        Assert.Equal(FurnitureRestWorld.Token, seen.Headers["Authorization"]);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        // Comparing the whole string fixes the key order, the lack of spaces and the number
        // format, so 2f is written as 2. The record's typeName goes out as furnitureType, its
        // scale under "scale", and unset texts as empty strings.
        Assert.Equal(
            """{"furnitureList":[""" +
            """{"furnitureId":"f1","furnitureType":"Sofa","categoryCode":"seat","categoryName":"座椅","prefabPath":"Prefabs/Sofa","primitiveType":"","position":{"x":1.5,"y":0,"z":-2},"rotation":{"x":0,"y":270,"z":0},"scale":{"x":2,"y":1,"z":1},"isInScene":true},""" +
            """{"furnitureId":"f2","furnitureType":"Lamp","categoryCode":"","categoryName":"","prefabPath":"","primitiveType":"","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0},"scale":{"x":1,"y":1,"z":1},"isInScene":false}]}""",
            seen.Body);
    }

    [Fact]
    public void A_record_json_cannot_carry_fails_the_save_without_sending()
    {
        var broken = Sofa();
        // JSON has no way to write NaN, so the record fails when it is serialised, before a
        // request exists. The caller must still get its one callback.
        broken.posX = float.NaN;

        var result = Assert.Single(_rest.Save([broken]));

        Assert.False(result.Success);
        Assert.Empty(_rest.Backend.Seen);
    }
}
