using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

public sealed class DemoHostTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "petroom-demo-" + Guid.NewGuid().ToString("N"));

    public DemoHostTests()
    {
        Directory.CreateDirectory(_assets);
        _world.Assets = new AssetDatabase(_assets);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    public sealed class Bridge : Behaviour
    {
        public List<string> Got = [];

        public void OnNativeRoomMessage(string text) => Got.Add(text);
    }

    private const string Catalog = """
        {"userId":"","catalogVersion":"1","catalogHash":"x","categories":[
          {"categoryCode":"sofa","categoryName":"沙发","sort":1,"items":[
            {"furnitureId":"sofa_01","typeName":"沙发","thumbnailBase64":"iVBOR","sort":1,"isInScene":true,"position":{"x":0,"y":0,"z":2}},
            {"furnitureId":"sofa_02","typeName":"沙发","isInScene":false}]},
          {"categoryCode":"plant","categoryName":"植物","sort":2,"items":[
            {"furnitureId":"plant_01","typeName":"绿植","isInScene":true}]}]}
        """;

    private static JsonElement Data(string envelope, string expectedEvent)
    {
        using var doc = JsonDocument.Parse(envelope);
        Assert.Equal(expectedEvent, doc.RootElement.GetProperty("event").GetString());
        return doc.RootElement.GetProperty("data").Clone();
    }

    [Fact]
    public void Unity_ready_is_answered_with_an_own_room_init_holding_the_in_scene_pieces_as_host_items_and_the_demo_pet()
    {
        File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), Catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        var host = new DemoHost(null, _world);
        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"room.init.success","data":{}}""");
        _world.Step(0.1);
        Assert.Empty(bridge.Got);

        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);

        var data = Data(Assert.Single(bridge.Got), "room.init");
        Assert.Equal(("demo-owner", "demo-owner", "owner"),
            (data.GetProperty("roomUserId").GetString(), data.GetProperty("currentUserId").GetString(), data.GetProperty("mode").GetString()));
        var items = data.GetProperty("furnitureList").EnumerateArray().ToList();
        Assert.Equal(["sofa_01", "plant_01"], items.Select(i => i.GetProperty("furnitureId").GetString()));
        // Catalogue bookkeeping (thumbnails, sort order) is not part of a host item.
        Assert.Equal(["furnitureId", "typeName", "isInScene", "position"], items[0].EnumerateObject().Select(p => p.Name));
        var converted = JNIToAndroidManager.ConvertSingleToNetData(Json.FromJson<JNIToAndroidManager.FurnJsonItem>(items[0].GetRawText()));
        Assert.Equal(("sofa_01", 2f), (converted.id, converted.posZ));
        var actor = Assert.Single(data.GetProperty("actors").EnumerateArray());
        Assert.Equal(("demo-owner", "default_b"), (actor.GetProperty("actorUserId").GetString(), actor.GetProperty("petId").GetString()));
        Assert.False(string.IsNullOrEmpty(actor.GetProperty("petName").GetString()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void Without_a_readable_catalogue_the_demo_room_opens_empty_with_a_warning(string? catalog)
    {
        if (catalog is not null) File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        using var cap = Log.Capture();
        new DemoHost(null, _world).CallStatic("c", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);
        var data = Data(Assert.Single(bridge.Got), "room.init");
        Assert.Empty(data.GetProperty("furnitureList").EnumerateArray());
        Assert.Single(data.GetProperty("actors").EnumerateArray());
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("[DemoHost]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("room.init.success", LogLevel.Info)]
    [InlineData("room.init.failed", LogLevel.Warning)]
    [InlineData("room.pet.switch.success", LogLevel.Info)]
    [InlineData("room.pet.switch.failed", LogLevel.Warning)]
    public void The_views_answers_are_logged_with_their_data(string answer, LogLevel level)
    {
        using var cap = Log.Capture();
        new DemoHost(null, _world).CallStatic("c", "ReceiveMessageFromUnity", "{\"event\":\"" + answer + "\",\"data\":{\"reason\":\"x\"}}");
        Assert.Equal([$"[DemoHost] {answer}: {{\"reason\":\"x\"}}"], cap.Of(level));
    }

    [Fact]
    public void Only_a_host_that_answers_keys_shows_their_help()
    {
        Assert.Null(HelpOverlay.For(new DemoHost(null)));
        Assert.Null(HelpOverlay.For(null));
        Assert.Contains("P", HelpOverlay.For(new DemoHost(null, _world))!.Text, StringComparison.Ordinal);
    }
}
