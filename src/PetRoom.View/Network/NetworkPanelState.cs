namespace PetRoom.View;

/// <summary>What the session panel shows for a session state: which buttons are usable and the two texts.</summary>
public readonly record struct NetworkPanelState(bool CanConnect, bool CanDisconnect, bool CanJoin, bool CanLeave, string Status, string RemoteCount)
{
    public static NetworkPanelState For(bool connected, bool inRoom, string? roomId, int remoteCount) => new(
        CanConnect: !connected,
        CanDisconnect: connected,
        CanJoin: connected && !inRoom,
        CanLeave: inRoom,
        Status: "状态: " + (!connected ? "未连接" : inRoom ? "已连接 | 房间: " + roomId : "已连接"),
        RemoteCount: $"远程玩家数: {remoteCount}");
}
