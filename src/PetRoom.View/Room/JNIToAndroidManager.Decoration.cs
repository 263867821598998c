/*
 * Moves the room in and out of decoration mode on the host's word. Each handler flushes a room
 * rebuild first, then works on RoomManager, which holds both the mode flag and the snapshot.
 * Entering takes the snapshot that a later cancel or lock restores, while an exit for any other
 * reason keeps the edits. Restoring comes before the mode is switched off, and is skipped when the
 * mode is not on.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// The host's decoration events: enter (snapshot first), exit, cancel and lock (both roll back to the snapshot).
public sealed partial class JNIToAndroidManager
{
    /// <summary>Data of "decorate.enter".</summary>
    [Serializable]
    public sealed class SimpleRoomData
    {
        public string? roomUserId;
    }

    /// <summary>Data of "decorate.exit": the reason is <c>reason</c>, else <c>action</c>.</summary>
    [Serializable]
    public sealed class DecorateExitData
    {
        public string? roomUserId;
        public string? reason;
        public string? action;
    }

    /// <summary>Data of "room.decorate.locked".</summary>
    [Serializable]
    public sealed class DecorateLockedData
    {
        public bool locked;
        public string? reason;
    }

    /// <summary>
    /// Compared exactly and case-sensitively with the exit reason: "cancel" rolls back, while
    /// "Cancel" leaves the room as edited.
    /// </summary>
    public const string CancelExitReason = "cancel";

    public void OnDecorateEnter(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnDecorateEnter: " + json);
        if (!TryReadData<SimpleRoomData>(json, Log.Error, "[JNI] OnDecorateEnter 失败: ", out _)) return;
        if (RoomManager.Instance is not { } room)
        {
            Log.Error("[JNI] OnDecorateEnter: RoomManager 不存在");
            return;
        }
        if (!room.IsInMyRoom())
        {
            Log.Warning("[JNI] OnDecorateEnter: 不在自己的房间，忽略进入装修");
            return;
        }
        // The snapshot has to hold the room as it was before any edit, so it is taken ahead of
        // enabling the mode.
        room.TakeDecorationSnapshot();
        room.SetDecorationEnabled(true);
    }

    public void OnDecorateExit(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnDecorateExit: " + json);
        if (!TryReadData<DecorateExitData>(json, Log.Error, "[JNI] OnDecorateExit 失败: ", out DecorateExitData data)) return;
        if (RoomManager.Instance is not { } room)
        {
            Log.Error("[JNI] OnDecorateExit: RoomManager 不存在");
            return;
        }
        var reason = ExitReason(data);
        // Outside decoration mode a cancel restores nothing, so an old snapshot cannot overwrite
        // the present room.
        if (reason == CancelExitReason && room.IsDecorationEnabled) room.RestoreDecorationSnapshot();
        room.SetDecorationEnabled(false);
        Log.Info("[JNI] OnDecorateExit: 退出装修, reason=" + reason);
    }

    /// <summary><c>reason</c> when given, else <c>action</c>, else "save".</summary>
    public static string ExitReason(DecorateExitData? data)
    {
        // An empty reason counts as missing, but action gives way to "save" only when it is null.
        // With reason "" and action "cancel" the result is "cancel", so the exit rolls back.
        if (!string.IsNullOrEmpty(data?.reason)) return data.reason;
        return data?.action ?? "save";
    }

    public void OnDecorateCancel(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnDecorateCancel: " + json);
        // The JSON is only logged: the mode alone decides, so unreadable data cannot stop a
        // cancel.
        if (RoomManager.Instance is not { IsDecorationEnabled: true } room)
        {
            Log.Info("[JNI] OnDecorateCancel: 不在装修模式，无需回滚");
            return;
        }
        room.RestoreDecorationSnapshot();
        room.SetDecorationEnabled(false);
    }

    public void OnDecorateLocked(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnDecorateLocked: " + json);
        // Blank text ends here quietly, before the parse could log a warning for it.
        if (string.IsNullOrWhiteSpace(json)) return;
        if (!TryReadData<DecorateLockedData>(json, Log.Warning, "[JNI] OnDecorateLocked 解析失败: ", out DecorateLockedData data)) return;
        if (RoomManager.Instance is not { } room) return;
        // Unlocking changes nothing in the room; in particular it does not bring decoration mode
        // back.
        if (!data.locked)
        {
            Log.Info("[JNI] OnDecorateLocked: locked=false");
            return;
        }
        if (!room.IsDecorationEnabled) return;
        room.RestoreDecorationSnapshot();
        room.SetDecorationEnabled(false);
        Log.Info("[JNI] OnDecorateLocked: 装修被锁定，已回滚, reason=" + data.reason);
    }
}
