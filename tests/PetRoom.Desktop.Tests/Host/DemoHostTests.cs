using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;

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
            {"furnitureId":"sofa_01","typeName":"沙发","isInScene":true,"position":{"x":0,"y":0,"z":2}},
            {"furnitureId":"sofa_02","typeName":"沙发","isInScene":false}]},
          {"categoryCode":"plant","categoryName":"植物","sort":2,"items":[
            {"furnitureId":"plant_01","typeName":"绿植","isInScene":true}]}]}
        """;

    [Fact]
    public void Unity_ready_is_answered_with_the_catalogue_pieces_that_are_in_scene()
    {
        File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), Catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        var host = new DemoHost(null, _world);
        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"room.init.success","data":{}}""");
        _world.Step(0.1);
        Assert.Empty(bridge.Got);

        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);
        using var doc = JsonDocument.Parse(Assert.Single(bridge.Got));
        Assert.Equal("furniture.generate", doc.RootElement.GetProperty("event").GetString());
        var ids = doc.RootElement.GetProperty("data").GetProperty("furnitureList").EnumerateArray()
            .Select(i => i.GetProperty("furnitureId").GetString()).ToList();
        Assert.Equal(["sofa_01", "plant_01"], ids);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void Without_a_readable_catalogue_the_demo_room_stays_empty_with_a_warning(string? catalog)
    {
        if (catalog is not null) File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        using var cap = Log.Capture();
        new DemoHost(null, _world).CallStatic("c", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);
        Assert.Empty(bridge.Got);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("[DemoHost]", StringComparison.Ordinal));
    }
}
