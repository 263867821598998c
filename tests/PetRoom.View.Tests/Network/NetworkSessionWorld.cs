using PetRoom.Engine;
using PlayerType = PetRoom.View.Player.PlayerType;

namespace PetRoom.View.Tests;

/// <summary>A world with one session manager on a manual clock, and every notification it gives recorded in order.</summary>
internal sealed class NetworkSessionWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public NetworkSessionWorld(bool simulated = true)
    {
        World = new World(new ManualClock());
        Session = new GameObject(nameof(NetworkSyncManager), World).AddComponent<NetworkSyncManager>();
        Session.useSimulateMode = simulated;
        Session.OnConnected += () => Heard.Add("connected");
        Session.OnDisconnected += () => Heard.Add("disconnected");
        Session.OnError += m => Heard.Add("error " + m);
        Session.OnRemotePlayerJoined += id =>
        {
            Heard.Add("joined " + id);
            JoinedAt = World.Time.GameTime;
        };
        Session.OnRemotePlayerLeft += id => Heard.Add("left " + id);
        Session.OnRemotePlayerStateReceived += s => States.Add((World.Time.GameTime, Copy(s)));
        Step();
    }

    public World World { get; }

    public NetworkSyncManager Session { get; }

    public List<string> Heard { get; } = [];

    /// <summary>Game time of the last remote player's arrival.</summary>
    public float JoinedAt { get; private set; }

    /// <summary>Every state notified, with the game time it came at (copied: the session updates its records in place).</summary>
    public List<(float Time, PlayerStateData State)> States { get; } = [];

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Connects and joins a simulated room, past both delays.</summary>
    public string JoinSimulated(string roomId = "room_t", PlayerType type = PlayerType.Owner)
    {
        Session.Connect();
        StepSeconds(0.6f);
        Session.JoinRoom(roomId, type);
        StepSeconds(0.35f);
        return Assert.Single(Session.RemotePlayers.Keys);
    }

    private static PlayerStateData Copy(PlayerStateData s) => new()
    {
        playerId = s.playerId, playerType = s.playerType, posX = s.posX, posY = s.posY, posZ = s.posZ, rotY = s.rotY, action = s.action, timestamp = s.timestamp,
    };

    public void Dispose() => World.Dispose();
}
