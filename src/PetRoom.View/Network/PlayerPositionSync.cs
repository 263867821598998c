using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Reports the pets' positions to the host as "room.positions.sync" whenever one of them has moved or turned
/// noticeably, at most once per <see cref="syncInterval"/>. The visited owner's pet is left out during a visit.
/// </summary>
public sealed partial class PlayerPositionSync : SingletonBehaviour<PlayerPositionSync>
{
    private const string EventName = "room.positions.sync";

    /// <summary>Least seconds between two reports.</summary>
    public float syncInterval = 0.15f;

    /// <summary>Metres of movement between two checks that count as a change.</summary>
    public float positionThreshold = 0.05f;

    /// <summary>Degrees of turn between two checks that count as a change.</summary>
    public float rotationThreshold = 3f;

    public bool enableSync = true;

    // Game-clock seconds of the last report.
    private float _lastSyncTime;

    private readonly ActorPlacementTracker _lastKnownStates = new();

    // Refilled at every check, so a check allocates nothing for its list.
    private readonly List<ActorPosition> _actors = [];

    /// <summary>One pet in a check.</summary>
    public readonly record struct ActorPosition(int instanceId, string userId, string name, bool isLocal, Vector3 position, Quaternion rotation);

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => Log.Debug("[PositionSync] 初始化完成, 同步间隔=" + syncInterval + "s");

    protected override void Update()
    {
        if (!enableSync) return;
        var now = World.Time.GameTime;
        if (now - _lastSyncTime < syncInterval) return;
        var actors = CollectActorPositions();
        if (!_lastKnownStates.Check(actors, positionThreshold, rotationThreshold)) return;
        _lastSyncTime = now;
        SendPositionsSync(actors);
    }

    /// <summary>Lets the next frame check at once; a report still needs a change.</summary>
    public void ForceSyncNow() => _lastSyncTime = 0f;

    // The local pet first, then the guests in the order found, without the visited owner's pet.
    // The guest pets found by the last check, kept: the check runs in every frame once its interval has passed.
    private readonly List<GameObject> _guests = [];

    private List<ActorPosition> CollectActorPositions()
    {
        _actors.Clear();
        var world = World;
        if (world.GetSingleton<MyPlayerManager>()?.MyPlayer is { } local)
        {
            var player = local.GetComponent<Player>();
            _actors.Add(new ActorPosition(local.InstanceId, player?.PetId ?? string.Empty, player?.PetName ?? local.Name, true,
                local.Transform.Position, local.Transform.Rotation));
        }
        var visitedOwner = world.GetSingleton<AndroidRoomBridge>()?.CurrentRoomUserId ?? string.Empty;
        GuestPlayerSearch.All(world, _guests);
        foreach (var guest in _guests)
        {
            var player = guest.GetComponent<Player>();
            var id = player?.PetId ?? string.Empty;
            if (visitedOwner.Length > 0 && id == visitedOwner) continue;
            var name = string.IsNullOrEmpty(player?.PetName) ? guest.Name : player.PetName;
            _actors.Add(new ActorPosition(guest.InstanceId, id, name, false, guest.Transform.Position, guest.Transform.Rotation));
        }
        return _actors;
    }

    private void SendPositionsSync(List<ActorPosition> actors)
    {
        var bridge = World.GetSingleton<AndroidRoomBridge>();
        var payload = PositionsSyncReport.Build(bridge?.ResolveCurrentRoomUserId() ?? string.Empty, actors);
        if (payload is null) return;
        string data;
        try
        {
            data = Json.ToJson(payload);
        }
        catch (JsonMappingException ex)
        {
            // A pet placed at a non-finite position cannot be written; the next change is reported again.
            Log.Warning("[PositionSync] Cannot write the positions: " + ex.Message);
            return;
        }
        bridge?.SendJsonToAndroid(AndroidRoomBridge.BuildEnvelope(EventName, data));
    }
}
