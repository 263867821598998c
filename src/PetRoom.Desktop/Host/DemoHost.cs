using System.Text;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The built-in host for running the view on its own: it takes every outbound call, logs it, and answers
/// the view's "unity.ready" by furnishing the room with the packaged catalogue's in-scene pieces
/// ("furniture.generate"), so a plain run shows a furnished room. Without a world it only logs (replays).
/// </summary>
internal sealed class DemoHost : IHostEndpoint
{
    public const string CatalogPath = "FurniturePrefabCatalog";
    public const string DemoRoomUserId = "demo-owner";
    private const int LoggedChars = 300;

    private readonly FrameRecorder? _recorder;
    private readonly World? _world;

    public DemoHost(FrameRecorder? recorder, World? world = null)
    {
        _recorder = recorder;
        _world = world;
    }

    public void CallStatic(string className, string methodName, string argument)
    {
        _recorder?.Outbound(HostFrames.Outbound(className, methodName, argument));
        var shown = argument.Length > LoggedChars ? argument[..LoggedChars] + $"… ({argument.Length} chars)" : argument;
        Log.Info($"[DemoHost] {methodName}: {shown}");
        if (_world is not null && methodName == "ReceiveMessageFromUnity" && EventName(argument) == "unity.ready") FurnishRoom(_world);
    }

    private static string? EventName(string envelope)
    {
        try
        {
            using var doc = JsonDocument.Parse(envelope);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("event", out var e)
                && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Sends "furniture.generate" with every catalogue piece marked in scene; the items share the host item keys.</summary>
    private static void FurnishRoom(World world)
    {
        var catalog = world.Assets.Load<TextAsset>(CatalogPath);
        if (catalog is null)
        {
            Log.Warning($"[DemoHost] No catalogue at {CatalogPath}; the room stays empty");
            return;
        }
        var envelope = BuildGenerateEnvelope(catalog.Text, out var count);
        if (envelope is null) return;
        Log.Info($"[DemoHost] Furnishing the demo room with {count} catalogue pieces");
        world.PostHostCall(HostFrames.BridgeObject, HostFrames.BridgeMethod, envelope);
    }

    /// <summary>The "furniture.generate" envelope for the in-scene pieces of a catalogue text; null when unreadable.</summary>
    internal static string? BuildGenerateEnvelope(string catalogJson, out int count)
    {
        count = 0;
        try
        {
            using var doc = JsonDocument.Parse(catalogJson);
            var items = new StringBuilder();
            if (doc.RootElement.TryGetProperty("categories", out var categories) && categories.ValueKind == JsonValueKind.Array)
            {
                foreach (var category in categories.EnumerateArray())
                {
                    if (!category.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array) continue;
                    foreach (var item in list.EnumerateArray())
                    {
                        if (!item.TryGetProperty("isInScene", out var inScene) || inScene.ValueKind != JsonValueKind.True) continue;
                        if (count++ > 0) items.Append(',');
                        items.Append(item.GetRawText());
                    }
                }
            }
            return $"{{\"event\":\"furniture.generate\",\"data\":{{\"roomUserId\":\"{DemoRoomUserId}\",\"furnitureList\":[{items}]}}}}";
        }
        catch (JsonException ex)
        {
            Log.Warning($"[DemoHost] The catalogue is unreadable ({ex.Message}); the room stays empty");
            return null;
        }
    }
}
