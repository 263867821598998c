using System.Numerics;
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Network;

/// <summary>
/// A world without the scene on a manual clock: a bridge to a recording host, the local pet bound by its manager,
/// and guest pets as the tests add them (tagged "GuestPlayer", a <see cref="View.Player"/> with the owner's id).
/// </summary>
internal sealed class PositionSyncWorld : IDisposable
{
    private readonly RoomWorld _room = new(loadRoom: false);

    public PositionSyncWorld()
    {
        World.Host.Endpoint = Host;
        Bridge = new GameObject("AndroidRoomBridge", World).AddComponent<AndroidRoomBridge>();
        new GameObject(nameof(MyPlayerManager), World).AddComponent<MyPlayerManager>();
        Local = new GameObject("Pet", World) { Tag = RoomTags.Player };
        Local.AddComponent<View.Player>();
    }

    public World World => _room.World;

    public RecordingHost Host { get; } = new();

    public AndroidRoomBridge Bridge { get; }

    public GameObject Local { get; }

    /// <summary>The local pet's generated id (set when its manager binds it, on the first frame).</summary>
    public string LocalId => Local.GetComponent<View.Player>()!.PetId!;

    public PlayerPositionSync AddSync() => new GameObject(nameof(PlayerPositionSync), World).AddComponent<PlayerPositionSync>();

    public JNIToAndroidManager AddManager() => new GameObject(nameof(JNIToAndroidManager), World).AddComponent<JNIToAndroidManager>();

    public GameObject AddGuest(string userId, Vector3 position, float yaw = 0f)
    {
        var guest = new GameObject("Guest_" + userId, World) { Tag = RoomTags.GuestPlayer };
        guest.AddComponent<View.Player>().SetPetInfoWithId("pet of " + userId, 1, userId);
        guest.Transform.Position = position;
        guest.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        return guest;
    }

    public void Step(int frames = 1) => _room.Step(frames);

    /// <summary>Every "room.positions.sync" sent so far, each as its list of (actorUserId, position, euler).</summary>
    public List<List<(string Id, Vector3 Position, Vector3 Rotation)>> Reports()
    {
        var reports = new List<List<(string, Vector3, Vector3)>>();
        foreach (var arg in Host.Args)
        {
            using var doc = JsonDocument.Parse(arg);
            if (doc.RootElement.GetProperty("event").GetString() != "room.positions.sync") continue;
            var actors = new List<(string, Vector3, Vector3)>();
            foreach (var a in doc.RootElement.GetProperty("data").GetProperty("actors").EnumerateArray())
                actors.Add((a.GetProperty("actorUserId").GetString()!, Vec(a.GetProperty("position")), Vec(a.GetProperty("rotation"))));
            reports.Add(actors);
        }
        return reports;
    }

    private static Vector3 Vec(JsonElement e) => new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("z").GetSingle());

    public void Dispose() => _room.Dispose();
}
