using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// "room.init": record the room context, rebuild the furniture when the event carries a list, dress the pets,
// and answer the host with exactly one "room.init.success" or "room.init.failed".
public sealed partial class JNIToAndroidManager
{
    /// <summary>Data of "room.init".</summary>
    [Serializable]
    public sealed class RoomInitData
    {
        public string? roomUserId;
        public string? currentUserId;

        /// <summary>"owner" (exact case) is the viewer's own room; anything else is a visit.</summary>
        public string mode = "owner";

        /// <summary>Sent by the host; the view does not use it.</summary>
        public bool canDecorate;

        public List<FurnJsonItem>? furnitureList;
        public List<PlayerInitData>? actors;
        public PlayerInitData? roomOwner;
        public PlayerInitData? visitor;
    }

    /// <summary>One pet record of "room.init" (also read by position sync).</summary>
    [Serializable]
    public sealed class PlayerInitData
    {
        public string? actorUserId;
        public string? userId;

        /// <summary>The pet's skin id, any alias.</summary>
        public string? petId;

        public string? petName;
        public int level = 1;
        public Vec3Data position = new();

        /// <summary>Euler angles, degrees.</summary>
        public Vec3Data rotation = new();

        /// <summary><see cref="actorUserId"/> when non-empty, else <see cref="userId"/>, else "".</summary>
        public string ResolveUserId() => !string.IsNullOrEmpty(actorUserId) ? actorUserId : userId ?? string.Empty;
    }

    // The furniture list of the last visit's "room.init"; "room.leave" rebuilds the room from it.
    private List<FurnJsonItem> _savedOwnerFurniture = [];

    internal IReadOnlyList<FurnJsonItem> SavedOwnerFurniture => _savedOwnerFurniture;

    public void OnRoomInit(string json)
    {
        Log.Debug("[JNI] OnRoomInit: " + json);
        RoomInitData data;
        try
        {
            data = RoomInitReader.Read(json);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] OnRoomInit failed: " + ex.Message);
            SendRoomInitFailed(RoomInitReader.Unreadable(RoomInitReader.Describe(ex)));
            return;
        }
#pragma warning disable CA1031 // the host waits for an answer to every "room.init", whatever fails while it is set up
        try
        {
            if (RoomInitReader.CheckRoom(data) is { } noRoom)
            {
                Log.Error("[JNI] room.init 缺少 roomUserId");
                SendRoomInitFailed(noRoom);
                return;
            }
            if (FurnitureListCap.Refusal("room.init", data.furnitureList?.Count) is { } tooMany)
            {
                Log.Error(tooMany);
                SendRoomInitFailed(RoomInitReader.Unreadable(tooMany));
                return;
            }
            var isOwner = RoomInitReader.IsOwner(data);
            var furniture = RoomInitReader.Furniture(json, data);
            Log.Info($"[JNI] roomUserId={data.roomUserId}, mode={data.mode}, isOwner={isOwner}");
            AndroidRoomBridge.Instance?.SetRoomContext(data.roomUserId, data.currentUserId);
            SetRoomInteractionEnabled(false);
            SyncRoomAiContext(data);
            if (RoomInitReader.KeepsVisitedFurniture(json, data)) _savedOwnerFurniture = [.. data.furnitureList!];
            if (furniture == RoomInitReader.FurnitureStep.Rebuild)
            {
                if (RoomManager.Instance is not { } room)
                {
                    Log.Error("[JNI] OnRoomInit failed: RoomManager 不存在，无法生成家具");
                    SendRoomInitFailed(RoomInitReader.Unreadable("no RoomManager to build the furniture"));
                    return;
                }
                var list = ConvertToNetDataList(data.furnitureList);
                StartRoomRebuild(room, list, () => FinalizeAfterGeneration(data, isOwner), !isOwner);
                return;
            }
            // A rebuild still held would otherwise land after this event's own changes to the room.
            FlushRoomRebuild();
            if (furniture == RoomInitReader.FurnitureStep.Clear) RoomManager.Instance?.ClearAllFurniture();
            InitPlayersAndFinalize(data, isOwner);
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] OnRoomInit unexpected fault: " + ex);
            SendRoomInitFailed(RoomInitReader.Unreadable("unexpected fault: " + ex.Message));
        }
#pragma warning restore CA1031
    }

    /// <summary>True when <paramref name="json"/> holds <paramref name="fieldName"/> in double quotes (exact case) anywhere.</summary>
    public static bool JsonContainsField(string? json, string? fieldName) => RoomInitReader.JsonContainsField(json, fieldName);

    /// <summary>User control of the local pet on or off; switching it off also leaves decoration mode.</summary>
    public void SetRoomInteractionEnabled(bool enabled)
    {
        World.GetSingleton<MyPlayerManager>()?.MyPlayer?.GetComponent<PlayerController>()?.SetControllable(enabled);
        if (!enabled) RoomManager.Instance?.SetDecorationEnabled(false);
    }

    /// <summary>The viewer's id for playback and chat: <c>currentUserId</c>, else <c>roomUserId</c>, else "".</summary>
    public static string ResolvePlaybackUserId(RoomInitData? data) => RoomInitReader.PlaybackUserId(data);

    /// <summary>The active chat session's epoch when it is for the same room and viewer, else 0.</summary>
    public static int ResolveRoomInitEpoch(RoomInitData? data)
    {
        if (data is null || ChatSessionManager.Instance is not { } chat) return 0;
        return RoomInitReader.Epoch(data, chat.GetActiveSession());
    }

    /// <summary>Brings playback and the chat session in line with the room and viewer of the event.</summary>
    public void SyncRoomAiContext(RoomInitData? data)
    {
        if (data is null || string.IsNullOrEmpty(data.roomUserId)) return;
        var userId = ResolvePlaybackUserId(data);
        if (PlaybackQueue.Instance is { } playback && !string.IsNullOrEmpty(userId))
        {
            playback.SetCurrentUserId(userId);
            Log.Debug("[JNI] PlaybackQueue currentUserId=" + userId);
        }
        if (ChatSessionManager.Instance is not { } chat)
        {
            Log.Warning("[JNI] ChatSessionManager missing, skip room.init AI context sync");
            return;
        }
        var session = chat.InitializeSession(data.roomUserId, userId, ResolveRoomInitEpoch(data));
        Log.Debug($"[JNI] room.init synced AI context roomUserId={data.roomUserId}, currentUserId={userId}, epoch={session.epoch}");
    }

    /// <summary>The skin failure's text for the host.</summary>
    public static string ToPetSwitchFailureReason(int reason) => SkinFailureText.For(reason);

    // Runs from the furniture task, outside OnRoomInit's handler: a failure here must still reach the host.
    private void FinalizeAfterGeneration(RoomInitData data, bool isOwner)
    {
#pragma warning disable CA1031 // no dispatcher stands around the furniture task, and the host still waits for its answer
        try
        {
            InitPlayersAndFinalize(data, isOwner);
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] room.init finalize unexpected fault: " + ex);
            SendRoomInitFailed(RoomInitReader.Unreadable("unexpected fault: " + ex.Message));
        }
#pragma warning restore CA1031
    }

    private void InitPlayersAndFinalize(RoomInitData data, bool isOwner)
    {
        var room = World.FindObjectOfType<RoomEntry>();
        var roomUserId = data.roomUserId ?? string.Empty;
        var playbackUserId = ResolvePlaybackUserId(data);
        if (PlaybackQueue.Instance is { } playback && !string.IsNullOrEmpty(playbackUserId)) playback.SetCurrentUserId(playbackUserId);
        RoomInitActors.Find(data, out var owner, out var visitor);
        if (RoomInitActors.Check(data, isOwner, owner, visitor) is { } incomplete)
        {
            SendRoomInitFailed(incomplete);
            return;
        }
        var actor = isOwner ? owner! : visitor!;
        if (!isOwner && !PrepareVisit(roomUserId, owner!, visitor, ref room)) return;
        if (isOwner && RoomManager.Instance is { } own)
        {
            var comingHome = own.CurrentVisitedRoom is not null;
            own.ClearCurrentVisitedRoom();
            own.SetDecorationEnabled(false);
            // The own room's furniture was built while the visit was still marked, which leaves the pet wherever
            // the visit had it, possibly inside a piece of this room: check its place now that it is home.
            if (comingHome) own.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        }
        if (!ApplyLocalPlayerSkinFromRoomInit(actor, out var reason))
        {
            SendRoomInitFailed(RoomInitActors.SkinFailed(roomUserId, actor, (int)reason));
            return;
        }

        if (ChatSessionManager.Instance is { } chat) chat.InitializeSession(roomUserId, playbackUserId, ResolveRoomInitEpoch(data));
        else Log.Warning("[JNI] ChatSessionManager missing, room.init chat session not initialised");
        if (isOwner && MyPlayerManager.Instance is { } mine) mine.UnlockMyPlayer(null);
        else SetRoomInteractionEnabled(true);
        AndroidRoomBridge.Instance?.SendRoomInitSuccess(roomUserId);
        FadeOutLoadingOverlay();
        if (!isOwner && room is not null) room.StartCoroutine(room.MutualGreetingRoutine());
    }

    /// <summary>
    /// The visit half, for a complete owner's record: the visited room is set and the room owner's pet joins as the
    /// guest, dressed in the owner's skin. False once a failure has been answered.
    /// </summary>
    private bool PrepareVisit(string roomUserId, PlayerInitData owner, PlayerInitData? visitor, ref RoomEntry? room)
    {
        var rooms = RoomManager.Instance;
        if (room is null)
        {
            Log.Warning("[JNI] RoomEntry not found in scene; trying the RoomManager's object");
            room = rooms?.GetComponent<RoomEntry>();
        }
        if (rooms is not null)
        {
            rooms.ClearCurrentVisitedRoom();
            if (room is not null) rooms.SetCurrentVisitedRoom(room);
        }
        if (visitor is not null) Log.Info("[JNI] Visit room.init received visitorData; local Player transform/control state is preserved.");
        if (room is null)
        {
            Log.Error("[JNI] RoomEntry missing; cannot create the room owner's pet for the visit");
            SendRoomInitFailed(RoomInitActors.PetNotCreated(roomUserId, owner));
            return false;
        }
        var position = owner.position is { } p ? new Vector3(p.x, p.y, p.z) : Vector3.Zero;
        var rotation = owner.rotation is { } r ? QuaternionX.Euler(r.x, r.y, r.z) : Quaternion.Identity;
        if (!room.TryCreateOtherPlayerFromData(owner.ResolveUserId(), owner.petName, owner.level, position, rotation, owner.petId,
                out _, out var reason))
        {
            SendRoomInitFailed(RoomInitActors.SkinFailed(roomUserId, owner, (int)reason));
            return false;
        }
        rooms?.SetDecorationEnabled(false);
        return true;
    }

    private void SendRoomInitFailed(RoomInitFailure failure) => SendRoomInitFailed(failure.RoomUserId, failure.TargetUserId, failure.PetId, failure.Reason, failure.Why);

    /// <summary>
    /// Leaves room interaction off and answers "room.init.failed" (the pet id in canonical form); the log also says
    /// <paramref name="why"/>, which the answer does not carry.
    /// </summary>
    private void SendRoomInitFailed(string roomUserId, string targetUserId, string petId, string reason, string why = "")
    {
        SetRoomInteractionEnabled(false);
        Log.Warning($"[JNI] room.init failed: roomUserId={roomUserId}, targetUserId={targetUserId}, petId={petId}, reason={reason}"
            + (why.Length > 0 ? $" ({why})" : string.Empty));
        AndroidRoomBridge.Instance?.SendRoomInitFailed(roomUserId, targetUserId, PetSkinManager.NormalizePetId(petId), reason);
    }
}
