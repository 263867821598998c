using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

/// <summary>
/// The built-in host for running the view on its own: it takes every outbound call and logs it, answers the
/// view's "unity.ready" with an own-room "room.init" furnished with the packaged catalogue's in-scene pieces,
/// on <see cref="SwitchKey"/> dresses the demo pet in the next skin ("room.pet.switch"), and on
/// <see cref="SpeakKey"/> or a typed chat message streams a spoken reply of the demo pet, and drives decoration
/// (enter or leave, save, cancel) and visits (a friend's room, home again, the friend's pet walking), so a plain run
/// shows a furnished room with a pet to play and talk with. Without a world it only logs (replays).
/// </summary>
internal sealed partial class DemoHost : IHostEndpoint
{
    public const string CatalogPath = "FurniturePrefabCatalog";
    public const string DemoRoomUserId = "demo-owner";
    public const string DemoPetName = "小番茄";
    public const KeyCode SwitchKey = KeyCode.P;

    /// <summary>The on-screen line naming the demo host's keys.</summary>
    public const string KeyHelp = "P: pet skin   S: speak   Enter: chat   D: decorate   V: save   X: cancel   F: visit friend   H: home   G: friend walks";

    /// <summary>The demo host's keys and what each does, for the full help.</summary>
    public static readonly (string Key, string What)[] KeyLines =
    [
        ("P", "the pet puts on the next skin (its name shows for a moment)"),
        ("S", "the pet speaks a demo reply"),
        ("D", "decoration on or off"),
        ("V", "while decorating: save (the demo host accepts it when no pieces overlap)"),
        ("X", "while decorating: cancel, the furniture goes back"),
        ("R", "while decorating: turn the selected piece a quarter turn"),
        ("F", "visit a friend: the friend's room, with the friend's pet as a guest beside yours"),
        ("H", "go home: leave the visit and open your own room again"),
        ("G", "the friend's pet walks a circle (sent as position syncs; moves it wherever it is a guest)"),
    ];

    private const string SendMethod = "ReceiveMessageFromUnity";
    private const int LoggedChars = 300;

    /// <summary>The skins <see cref="SwitchKey"/> walks through, starting from the one the room is opened with.</summary>
    internal static readonly string[] PetCycle =
    [
        PetSkinManager.DefaultPetId, "dress_pajamas", "dress_pig", "dress_shark", "dress_dinosaur", "dress_capybara", "dress_tiger", "dress_panda",
    ];

    // Only the keys the view reads from a host furniture item go out; thumbnails and catalogue bookkeeping stay home.
    private static readonly HashSet<string> ItemKeys = typeof(JNIToAndroidManager.FurnJsonItem)
        .GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    private readonly FrameRecorder? _recorder;
    private readonly World? _world;
    private int _petIndex;

    public DemoHost(FrameRecorder? recorder, World? world = null)
    {
        _recorder = recorder;
        _world = world;
        world?.AddHook(FramePhase.Update, OnUpdate);
    }

    /// <summary>Hears the skin id each time the view reports a pet dressed ("room.pet.switch.success").</summary>
    public Action<string>? SkinSwitched { get; set; }

    /// <summary>True when the host answers the view and the keys (not a replay's log-only host).</summary>
    public bool IsInteractive => _world is not null;

    public void CallStatic(string className, string methodName, string argument)
    {
        _recorder?.Outbound(HostFrames.Outbound(className, methodName, argument));
        var (name, data) = methodName == SendMethod ? ReadEnvelope(argument) : (null, null);
        switch (name)
        {
            case "room.init.success" or "room.pet.switch.success" or "room.ai.chat.human.message":
                Log.Info($"[DemoHost] {name}: {data}");
                if (name == "room.pet.switch.success" && SkinSwitched is { } heard && ReadPetId(data) is { } petId) heard(petId);
                break;
            case "room.init.failed" or "room.pet.switch.failed":
                Log.Warning($"[DemoHost] {name}: {data}");
                break;
            case "room.positions.sync":
                // The pets' positions come whenever one moves: detail, not news.
                Log.Debug($"[DemoHost] {name}: {data}");
                break;
            default:
                var shown = argument.Length > LoggedChars ? argument[..LoggedChars] + $"… ({argument.Length} chars)" : argument;
                Log.Info($"[DemoHost] {methodName}: {shown}");
                break;
        }
        if (_world is null || name is null) return;
        if (name == "unity.ready") OpenRoom(_world);
        else if (name == "room.furniture.save") AnswerSaveDocument(data);
        else OnChatEvent(name, data);
    }

    /// <summary>Asks the view to dress the demo pet in the next skin of <see cref="PetCycle"/>.</summary>
    public void SwitchPet()
    {
        if (_world is null) return;
        _petIndex = (_petIndex + 1) % PetCycle.Length;
        var petId = PetCycle[_petIndex];
        Log.Info($"[DemoHost] Switching the demo pet to {petId}");
        Post(BuildPetSwitchEnvelope(petId));
    }

    private void OnUpdate()
    {
        if (_world!.Input.GetKeyDown(SwitchKey)) SwitchPet();
        if (_world.Input.GetKeyDown(SpeakKey)) Speak();
        PollDecorationKeys();
        PollVisitKeys();
        SendDueUtteranceFrames();
    }

    private static (string? Name, string? Data) ReadEnvelope(string envelope)
    {
        try
        {
            using var doc = JsonDocument.Parse(envelope);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var e) || e.ValueKind != JsonValueKind.String) return (null, null);
            return (e.GetString(), root.TryGetProperty("data", out var data) ? data.GetRawText() : string.Empty);
        }
        catch (JsonException)
        {
            return (null, null);
        }
    }

    private static string? ReadPetId(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        try
        {
            using var doc = JsonDocument.Parse(data);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("petId", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Sends the own-room "room.init" with every catalogue piece marked in scene and the demo pet.</summary>
    private void OpenRoom(World world)
    {
        var catalog = world.Assets.Load<TextAsset>(CatalogPath);
        if (catalog is null) Log.Warning($"[DemoHost] No catalogue at {CatalogPath}; the room stays empty");
        var envelope = BuildRoomInitEnvelope(catalog?.Text, out var count);
        // A new room.init puts the pet back in its own model, so the cycle starts over.
        _petIndex = 0;
        _visiting = false;
        Log.Info($"[DemoHost] Furnishing the demo room with {count} catalogue pieces");
        Post(envelope);
    }

    /// <summary>
    /// The own-room "room.init" envelope for the demo user, with the in-scene pieces of a catalogue text as host
    /// furniture items and the demo pet in its own model. A missing or unreadable catalogue opens the room empty
    /// (the view still needs its answer to drop the loading overlay).
    /// </summary>
    internal static string BuildRoomInitEnvelope(string? catalogJson, out int count)
    {
        using var catalog = ParseCatalog(catalogJson);
        var pieces = 0;
        var envelope = WriteEnvelope("room.init", 4096, w =>
        {
            w.WriteString("roomUserId", DemoRoomUserId);
            w.WriteString("currentUserId", DemoRoomUserId);
            w.WriteString("mode", "owner");
            w.WriteStartArray("furnitureList");
            if (catalog is not null) pieces = WriteInSceneItems(w, catalog.RootElement);
            w.WriteEndArray();
            w.WriteStartArray("actors");
            WriteViewerPet(w);
            w.WriteEndArray();
        });
        count = pieces;
        return envelope;
    }

    /// <summary>One host envelope, <c>{"event":…,"data":{…}}</c>, with the data's members written by <paramref name="writeData"/>.</summary>
    private static string WriteEnvelope(string eventName, int capacity, Action<Utf8JsonWriter> writeData)
    {
        var buffer = new ArrayBufferWriter<byte>(capacity);
        using (var w = new Utf8JsonWriter(buffer, HostFrames.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteStartObject("data");
            writeData(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static JsonDocument? ParseCatalog(string? catalogJson)
    {
        if (catalogJson is null) return null;
        try
        {
            return JsonDocument.Parse(catalogJson);
        }
        catch (JsonException ex)
        {
            Log.Warning($"[DemoHost] The catalogue is unreadable ({ex.Message}); the room stays empty");
            return null;
        }
    }

    internal static string BuildPetSwitchEnvelope(string petId) => WriteEnvelope("room.pet.switch", 160, w =>
    {
        w.WriteString("roomUserId", DemoRoomUserId);
        w.WriteString("targetUserId", DemoRoomUserId);
        w.WriteString("petId", petId);
    });

    private static int WriteInSceneItems(Utf8JsonWriter w, JsonElement catalog)
    {
        var count = 0;
        if (catalog.ValueKind != JsonValueKind.Object || !catalog.TryGetProperty("categories", out var categories) || categories.ValueKind != JsonValueKind.Array) return 0;
        foreach (var category in categories.EnumerateArray())
        {
            if (category.ValueKind != JsonValueKind.Object || !category.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array) continue;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("isInScene", out var inScene) || inScene.ValueKind != JsonValueKind.True) continue;
                w.WriteStartObject();
                foreach (var property in item.EnumerateObject())
                {
                    if (!ItemKeys.Contains(property.Name)) continue;
                    w.WritePropertyName(property.Name);
                    property.Value.WriteTo(w);
                }
                w.WriteEndObject();
                count++;
            }
        }
        return count;
    }
}
