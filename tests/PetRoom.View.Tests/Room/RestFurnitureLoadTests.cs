/*
 * Runs the room against a local loopback backend whose Body is the answer to the furniture
 * request. Start builds the room with the backend's address and the start-up option already set,
 * and Answered waits for the client's reply and lets the room settle before the furniture is
 * compared. Backend and room live as fields so that Dispose can release both.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.View.Tests.Furniture.Rest;

namespace PetRoom.View.Tests.Room;

// The room's furniture fetched from the backend instead of the host.
public sealed class RestFurnitureLoadTests : IDisposable
{
    private const string OneSofa = """{"code":200,"data":{"userId":"u1","categories":[{"items":[{"furnitureId":"s1","typeName":"Sofa","primitiveType":"Cube","position":{"x":1,"y":0,"z":1},"isInScene":true}]}]}}""";

    private readonly LoopbackBackend _backend = new() { Body = OneSofa };
    private GenerationRoom? _room;

    /// <summary>
    /// The room goes first, so its client is gone before the server it talks to. It is null if a
    /// test never got as far as building one.
    /// </summary>
    public void Dispose()
    {
        _room?.Dispose();
        _backend.Dispose();
    }

    private GenerationRoom Start(bool loadOnStart, bool withClient = true)
    {
        // These settings belong in the set-up callback because the start-up fetch depends on the
        // address, the option and the client being there when the room starts.
        _room = new GenerationRoom(world =>
        {
            world.Settings.SetString(CustomURL.DevBaseUrlKey, _backend.BaseUrl);
            world.GetSingleton<RoomManager>()!.loadFurnitureFromNetworkOnStart = loadOnStart;
            if (withClient) new GameObject("FurnitureNetworkManager", world).AddComponent<FurnitureNetworkManager>();
        });
        return _room;
    }

    /// <summary>
    /// Blocks until the client has its reply, then settles the room so the reply is applied. It
    /// needs the client, so the test without one does not call it.
    /// </summary>
    private static void Answered(GenerationRoom room)
    {
        room.Room.World.GetSingleton<FurnitureNetworkManager>()!.WhenAnswered().GetAwaiter().GetResult();
        room.Settle();
    }

    [Fact]
    public void With_the_start_up_fetch_on_the_room_is_built_from_the_backend_list()
    {
        var room = Start(loadOnStart: true);
        Answered(room);

        Assert.Equal(["s1"], room.Manager.GetAllFurniture().Select(f => f.id));
        Assert.Equal("/v1/room/furniture", Assert.Single(_backend.Seen).PathAndQuery);
    }

    [Fact]
    public void A_reload_answered_with_code_500_clears_the_room()
    {
        var room = Start(loadOnStart: false);
        // A piece is put in first, so that an empty room afterwards shows the failed reload
        // cleared it.
        room.Manager.CreateFurnitureFromNetData(GenerationRoom.Record("old", "Box", new Vector3(2, 0, 2)));
        _backend.Body = """{"code":500,"msg":"down"}""";

        room.Manager.ReloadFurnitureFromServer();
        Answered(room);

        Assert.Empty(room.Manager.GetAllFurniture());
    }

    [Fact]
    public void Without_the_client_the_start_up_fetch_warns_and_a_reload_errs()
    {
        // Capture starts before the room is built because the warning is logged during start-up;
        // the error comes from the explicit reload.
        using var log = Log.Capture();
        var room = Start(loadOnStart: true, withClient: false);
        room.Manager.ReloadFurnitureFromServer();

        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("FurnitureNetworkManager not found", StringComparison.Ordinal));
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("FurnitureNetworkManager not found", StringComparison.Ordinal));
        Assert.Empty(_backend.Seen);
    }
}
