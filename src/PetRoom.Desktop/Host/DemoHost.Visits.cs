using System.Numerics;
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

// Visits from the demo host: a key takes the viewer to a friend's room ("room.init" in visit mode), one brings it
// home ("room.leave", then the own room's "room.init" as at start-up), and one has a second participant report the
// friend's pet walking a circle ("room.positions.sync"), as a host relays other users' positions.
internal sealed partial class DemoHost
{
    public const KeyCode VisitKey = KeyCode.F;
    public const KeyCode HomeKey = KeyCode.H;
    public const KeyCode FriendWalkKey = KeyCode.G;

    public const string FriendUserId = "demo-friend";
    public const string FriendPetName = "小橘子";
    public const string FriendPetId = "dress_tiger";
    public const int FriendPetLevel = 3;

    /// <summary>Seconds of game time between the second participant's position reports.</summary>
    public const float FriendSyncInterval = 0.2f;

    /// <summary>The friend's room: other pieces from the catalogue, and some of the own room's placed differently.</summary>
    internal static readonly FriendPiece[] FriendRoom =
    [
        new("bed_001", -2.0f, 0f, 1.95f, 180f),
        new("sofa_002", 1.3f, 0f, 2.52f, 180f),
        new("tv_001", 2.76f, 0f, -0.5f, 270f),
        new("bookshelf_001", -2.8f, 0f, -1.6f, 90f),
        new("lamp_001", 2.68f, 0f, 2.68f, 0f),
        new("rug_001", 0.9f, 0f, 0.3f, 0f),
        new("hua_001", -1.0f, 2.1f, 2.995f, 0f),
    ];

    internal static readonly Vector3 FriendPetPosition = new(1.2f, 0f, -1.2f);
    internal const float FriendPetYaw = 225f;

    // A slow circle in the free middle of the room.
    internal static readonly FriendWalkCircle FriendWalk = new(new Vector3(0.3f, 0f, -0.6f), 1.2f, 0.5f);

    private bool _visiting;
    private bool _friendWalking;
    private double _friendWalkStart;
    private double _nextFriendSync;

    /// <summary>One piece of the friend's room: a catalogue piece by id and where it stands.</summary>
    internal readonly record struct FriendPiece(string Id, float X, float Y, float Z, float Yaw);

    /// <summary>Whether the second participant is reporting the friend's pet's walk.</summary>
    public bool FriendWalking => _friendWalking;

    /// <summary>Opens the friend's room: a visit "room.init" with the friend's furniture, the friend's pet and the viewer's.</summary>
    public void VisitFriend()
    {
        if (_world is null) return;
        var catalog = _world.Assets.Load<TextAsset>(CatalogPath);
        var envelope = BuildVisitInitEnvelope(catalog?.Text, out var count);
        // Like any "room.init", the visit dresses the viewer's pet in its own model again.
        _petIndex = 0;
        _visiting = true;
        Log.Info($"[DemoHost] Visiting {FriendUserId}: {count} pieces, the friend's pet {FriendPetName} ({FriendPetId})");
        Post(envelope);
    }

    /// <summary>Leaves the friend's room and shows the own room again, as a host does when the user goes back.</summary>
    public void GoHome()
    {
        if (_world is null) return;
        if (!_visiting)
        {
            Log.Info("[DemoHost] Already at home");
            return;
        }
        _visiting = false;
        Log.Info($"[DemoHost] Leaving {FriendUserId}'s room for home");
        // The view rebuilds the furniture it kept from the visit on "room.leave"; the own room's init replaces it.
        Post(BuildEnvelope("room.leave", ("roomUserId", FriendUserId), ("reason", "user_exit")));
        OpenRoom(_world);
    }

    /// <summary>Starts or stops the second participant's position reports.</summary>
    public void ToggleFriendWalk()
    {
        if (_world is null) return;
        _friendWalking = !_friendWalking;
        if (!_friendWalking)
        {
            Log.Info("[DemoHost] The friend stops walking");
            return;
        }
        _friendWalkStart = _world.Time.GameTimeAsDouble;
        _nextFriendSync = _friendWalkStart;
        Log.Info($"[DemoHost] The friend walks a circle: \"room.positions.sync\" for {FriendUserId} every {FriendSyncInterval} s "
            + "(it moves the friend's pet where the view has it as a guest; in the friend's own room or at home nothing moves)");
    }

    /// <summary>
    /// The visit "room.init" for the demo user in the friend's room: the friend's pieces taken from a catalogue text
    /// (missing ones left out), the friend's pet record as owner and the viewer's demo pet as visitor.
    /// </summary>
    internal static string BuildVisitInitEnvelope(string? catalogJson, out int count)
    {
        using var catalog = ParseCatalog(catalogJson);
        var pieces = 0;
        var envelope = WriteEnvelope("room.init", 4096, w =>
        {
            w.WriteString("roomUserId", FriendUserId);
            w.WriteString("currentUserId", DemoRoomUserId);
            w.WriteString("mode", "visit");
            w.WriteBoolean("canDecorate", false);
            w.WriteStartArray("furnitureList");
            if (catalog is not null) pieces = WriteFriendPieces(w, catalog.RootElement);
            w.WriteEndArray();
            w.WriteStartArray("actors");
            WriteFriendPet(w);
            WriteViewerPet(w);
            w.WriteEndArray();
            w.WritePropertyName("roomOwner");
            WriteFriendPet(w);
            w.WritePropertyName("visitor");
            WriteViewerPet(w);
        });
        count = pieces;
        return envelope;
    }

    /// <summary>One report of the second participant: the friend's pet at its place on the circle after <paramref name="seconds"/>.</summary>
    internal static string BuildFriendSyncEnvelope(string roomUserId, double seconds, long serverTime)
    {
        var (position, yaw) = FriendWalk.At(seconds);
        return WriteEnvelope("room.positions.sync", 256, w =>
        {
            w.WriteString("roomUserId", roomUserId);
            w.WriteStartArray("actors");
            w.WriteStartObject();
            w.WriteString("actorUserId", FriendUserId);
            WriteVector(w, "position", position);
            WriteVector(w, "rotation", new Vector3(0f, yaw, 0f));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteNumber("serverTime", serverTime);
        });
    }

    private void PollVisitKeys()
    {
        var input = _world!.Input;
        if (input.GetKeyDown(VisitKey)) VisitFriend();
        if (input.GetKeyDown(HomeKey)) GoHome();
        if (input.GetKeyDown(FriendWalkKey)) ToggleFriendWalk();
        SendDueFriendSync();
    }

    private void SendDueFriendSync()
    {
        if (!_friendWalking) return;
        var now = _world!.Time.GameTimeAsDouble;
        if (now < _nextFriendSync) return;
        // One report per due time; a long frame sends the latest place, not a burst.
        while (_nextFriendSync <= now) _nextFriendSync += FriendSyncInterval;
        Post(BuildFriendSyncEnvelope(_visiting ? FriendUserId : DemoRoomUserId, now - _friendWalkStart, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    private static int WriteFriendPieces(Utf8JsonWriter w, JsonElement catalog)
    {
        var items = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (catalog.ValueKind == JsonValueKind.Object && catalog.TryGetProperty("categories", out var categories) && categories.ValueKind == JsonValueKind.Array)
        {
            foreach (var category in categories.EnumerateArray())
            {
                if (category.ValueKind != JsonValueKind.Object || !category.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array) continue;
                foreach (var item in list.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("furnitureId", out var id) && id.ValueKind == JsonValueKind.String)
                        items.TryAdd(id.GetString()!, item);
                }
            }
        }
        var count = 0;
        foreach (var piece in FriendRoom)
        {
            if (!items.TryGetValue(piece.Id, out var item)) continue;
            w.WriteStartObject();
            foreach (var property in item.EnumerateObject())
            {
                // The placement is the friend's own; the rest (template, type, category) is the catalogue's.
                if (!ItemKeys.Contains(property.Name) || property.Name is "position" or "rotation" or "isInScene") continue;
                w.WritePropertyName(property.Name);
                property.Value.WriteTo(w);
            }
            WriteVector(w, "position", new Vector3(piece.X, piece.Y, piece.Z));
            WriteVector(w, "rotation", new Vector3(0f, piece.Yaw, 0f));
            w.WriteBoolean("isInScene", true);
            w.WriteEndObject();
            count++;
        }
        return count;
    }

    private static void WriteFriendPet(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("actorUserId", FriendUserId);
        w.WriteString("petId", FriendPetId);
        w.WriteString("petName", FriendPetName);
        w.WriteNumber("level", FriendPetLevel);
        WriteVector(w, "position", FriendPetPosition);
        WriteVector(w, "rotation", new Vector3(0f, FriendPetYaw, 0f));
        w.WriteEndObject();
    }

    private static void WriteViewerPet(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("actorUserId", DemoRoomUserId);
        w.WriteString("petId", PetCycle[0]);
        w.WriteString("petName", DemoPetName);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", Round(v.X));
        w.WriteNumber("y", Round(v.Y));
        w.WriteNumber("z", Round(v.Z));
        w.WriteEndObject();
    }

    // Three decimals (millimetres, thousandths of a degree) are plenty and keep the frames short and readable.
    private static double Round(float value) => Math.Round(value, 3, MidpointRounding.AwayFromZero);
}
