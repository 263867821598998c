/*
 * Moves the session between unconnected, connected and in a room, with delays played by
 * coroutines. Connect comes first, since JoinRoom refuses without a connection; Disconnect leaves
 * the room on its way out. In simulated mode SimulateJoin puts one invented player into
 * remotePlayers and starts WanderRemotePlayer, which keeps changing that same record and raising
 * its states until the session drops it. The flags, ids and remotePlayers are shared with the
 * class's per-frame Update, which syncs only while connected and in a room.
 */
using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Connecting, joining and leaving, and the simulated remote player's wandering.
public sealed partial class NetworkSyncManager
{
    private static readonly Vector3 RemoteSpawn = new(3f, 0f, 3f);

    public void Connect()
    {
        if (isConnected)
        {
            Log.Info("[Network] 已经连接到服务器");
            return;
        }
        if (_pendingConnect is not null) return;
        _pendingConnect = StartCoroutine(useSimulateMode ? SimulateConnect() : RealConnect());
    }

    /// <summary>
    /// Does nothing unless connected, so a connect still waiting out its delay is not cancelled
    /// here. The room is left first, while isConnected is still true for the handlers LeaveRoom
    /// calls.
    /// </summary>
    public void Disconnect()
    {
        if (!isConnected) return;
        if (isInRoom) LeaveRoom();
        // A join left waiting would otherwise set isInRoom after the connection is gone.
        StopPending(ref _pendingJoin);
        Log.Info("[Network] 断开连接");
        isConnected = false;
        StartCoroutine(NotifyDisconnectedNextFrame());
    }

    public void JoinRoom(string? roomId, Player.PlayerType playerType)
    {
        if (!isConnected)
        {
            Log.Error("[Network] 未连接到服务器");
            OnError?.Invoke("未连接到服务器");
            return;
        }
        // Checked before the fields below are written, so a second request cannot change the room
        // id or player id of the join under way.
        if (_pendingJoin is not null) return;
        currentRoomId = roomId ?? string.Empty;
        localPlayerType = playerType;
        // A new id per join replaces the one given on connecting; later heartbeats and states
        // carry it.
        localPlayerId = SessionIds.NewLocal();
        if (useSimulateMode)
        {
            Log.Info($"[Network] 模拟加入房间: {currentRoomId}, 类型={playerType}");
            _pendingJoin = StartCoroutine(SimulateJoin());
            return;
        }
        SendMessage("join_room", Json.ToJson(new JoinRoomData { roomId = currentRoomId, playerId = localPlayerId, playerType = (int)playerType }));
    }

    public void LeaveRoom()
    {
        if (!isInRoom) return;
        if (!useSimulateMode) SendMessage("leave_room", Json.ToJson(new PlayerIdData { playerId = localPlayerId }));
        isInRoom = false;
        remotePlayers.Clear();
        Log.Info("[Network] 离开房间: " + currentRoomId);
        NotifyRemotePlayerLeft(localPlayerId);
        // Cleared last, because the log line and the handlers of the leave event may still read
        // the room id.
        currentRoomId = string.Empty;
    }

    private IEnumerator SimulateConnect()
    {
        Log.Info("[Network] 模拟连接服务器...");
        yield return new WaitForSeconds(ConnectDelay);
        _pendingConnect = null;
        isConnected = true;
        localPlayerId = SessionIds.NewLocal();
        Log.Info("[Network] 模拟连接成功, 本地玩家ID: " + localPlayerId);
        OnConnected?.Invoke();
    }

    private IEnumerator RealConnect()
    {
        Log.Info("[Network] 连接服务器: " + serverUrl);
        // Waits a frame so that Connect has stored the coroutine in _pendingConnect before it is
        // cleared below.
        yield return null;
        // No transport is attached: the attempt ends here, still unconnected.
        _pendingConnect = null;
        Log.Warning("[Network] 未接入网络传输, 连接未建立: " + serverUrl);
    }

    private IEnumerator NotifyDisconnectedNextFrame()
    {
        yield return null;
        OnDisconnected?.Invoke();
    }

    private IEnumerator SimulateJoin()
    {
        yield return new WaitForSeconds(JoinDelay);
        _pendingJoin = null;
        isInRoom = true;
        remotePlayers.Clear();
        var remote = new PlayerStateData
        {
            playerId = SessionIds.NewRemote(),
            playerType = (int)(localPlayerType == Player.PlayerType.Owner ? Player.PlayerType.Guest : Player.PlayerType.Owner),
            posX = RemoteSpawn.X,
            posY = RemoteSpawn.Y,
            posZ = RemoteSpawn.Z,
            rotY = 0f,
            timestamp = NowMilliseconds(),
        };
        // Stored before the event is raised, so a join handler can look up the starting placement.
        remotePlayers[remote.playerId] = remote;
        OnRemotePlayerJoined?.Invoke(remote.playerId);
        Log.Info($"[Network] 模拟加入房间成功: {currentRoomId}, 远程玩家: {remote.playerId}");
        StartCoroutine(WanderRemotePlayer(remote));
    }

    /// <summary>
    /// Alternates a pause with a hop that reports once per frame. Only X, Z and the timestamp
    /// change, in the very object remotePlayers holds, so a handler wanting an earlier state must
    /// copy it.
    /// </summary>
    private IEnumerator WanderRemotePlayer(PlayerStateData remote)
    {
        while (true)
        {
            yield return new WaitForSeconds(RemoteWanderHop.Pause);
            if (!IsStillHere(remote)) yield break;
            var hop = new RemoteWanderHop(remote.ToVector3(), RandomX.Value, RandomX.Value);
            while (!hop.Done)
            {
                // Leaving mid-hop ends the walk too: no states for a player the session no longer knows.
                if (!IsStillHere(remote)) yield break;
                var p = hop.Advance(World.Time.DeltaTime);
                remote.posX = p.X;
                remote.posZ = p.Z;
                remote.timestamp = NowMilliseconds();
                OnRemotePlayerStateReceived?.Invoke(remote);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Compares the record, not just the id: a record replaced under the same id also ends the old
    /// walk.
    /// </summary>
    private bool IsStillHere(PlayerStateData remote)
        => isInRoom && remotePlayers.TryGetValue(remote.playerId, out var known) && ReferenceEquals(known, remote);

    /// <summary>
    /// Takes the field by reference to null it; a stale value would make JoinRoom ignore later
    /// requests.
    /// </summary>
    private void StopPending(ref Coroutine? pending)
    {
        StopCoroutine(pending);
        pending = null;
    }
}
