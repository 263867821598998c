/*
 * Changes the skin of a pet already in the room, either for a host switch request or for the local
 * pet during room initialisation. A switch request is parsed, checked for completeness and for the
 * current room, matched to a pet object, and handed to that pet's PetSkinManager; the first step
 * that fails ends it with its own reason. Both paths add a PetSkinManager when the pet has none,
 * but only the switch path answers the host itself. The initialisation path returns its failure
 * reason, which the caller puts into its own answer.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// "room.pet.switch": the host asks for a pet's skin; every request gets exactly one success or failed answer.
public sealed partial class JNIToAndroidManager
{
    /// <summary>Data of "room.pet.switch".</summary>
    [Serializable]
    public sealed class PetSwitchData
    {
        /// <summary>The room the host believes is shown.</summary>
        public string? roomUserId;

        /// <summary>The user whose pet changes.</summary>
        public string? targetUserId;

        /// <summary>Requested skin, any alias.</summary>
        public string? petId;
    }

    public void OnPetSwitch(string json)
    {
        // Starts a rebuild held from an earlier host call first, so that request goes ahead of the
        // pet lookup and skin change below.
        FlushRoomRebuild();
        Log.Info("[JNI] OnPetSwitch: " + json);
        PetSwitchRequest request;
        try
        {
            request = PetSwitchRequest.Read(json);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] OnPetSwitch parse failed: " + ex.Message);
            // Nothing could be read from the payload, so the answer carries empty ids.
            SendPetSwitchFailed(string.Empty, string.Empty, string.Empty, PetSwitchRequest.InvalidPayload);
            return;
        }
        // Unpacked before the try block so that the catch below can still name the room, user and
        // skin in its answer.
        var (roomUserId, targetUserId, requested) = request;
#pragma warning disable CA1031 // every switch request gets exactly one answer, also when dressing the pet faults
        try
        {
            if (!request.IsComplete)
            {
                Log.Warning($"[JNI] room.pet.switch refused ({PetSwitchRequest.InvalidPayload}): missing {request.MissingFields}");
                SendPetSwitchFailed(roomUserId, targetUserId, requested, PetSwitchRequest.InvalidPayload);
                return;
            }
            var petId = request.PetId;
            if (!request.IsForRoom(AndroidRoomBridge.Instance?.CurrentRoomUserId))
            {
                SendPetSwitchFailed(roomUserId, targetUserId, petId, PetSwitchRequest.RoomMismatch);
                return;
            }
            var target = ResolvePetSwitchTarget(targetUserId);
            if (target is null)
            {
                SendPetSwitchFailed(roomUserId, targetUserId, petId, PetSwitchRequest.TargetNotFound);
                return;
            }
            var skins = target.GetComponent<PetSkinManager>() ?? target.AddComponent<PetSkinManager>();
            if (!skins.SwitchSkin(petId, out var reason))
            {
                SendPetSwitchFailed(roomUserId, targetUserId, petId, ToPetSwitchFailureReason((int)reason));
                return;
            }
            // Guest pets get their overlay applied again once the new skin is on; other pets skip
            // this.
            if (target.CompareTag(RoomTags.GuestPlayer)) World.FindObjectOfType<RoomEntry>()?.ReapplyGuestOverlay(target);
            // Reports the skin the manager now holds rather than the text the host asked for.
            SendPetSwitchSuccess(roomUserId, targetUserId, skins.CurrentPetId ?? string.Empty);
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] OnPetSwitch unexpected fault: " + ex);
            // An exception brings no skin failure reason with it, so None is what gets translated
            // into the host's text.
            SendPetSwitchFailed(roomUserId, targetUserId, requested, ToPetSwitchFailureReason((int)PetSkinManager.FailureReason.None));
        }
#pragma warning restore CA1031
    }

    /// <summary>
    /// The pet of <paramref name="targetUserId"/>: the owner pet when the id is the viewer's or the owner pet's own
    /// id, else the first guest pet of that user; null when there is none.
    /// </summary>
    public GameObject? ResolvePetSwitchTarget(string? targetUserId)
    {
        if (string.IsNullOrEmpty(targetUserId)) return null;
        var mine = MyPlayerManager.Instance;
        var viewer = AndroidRoomBridge.Instance?.CurrentUserId ?? string.Empty;
        // A match on the viewer's id is final: if the viewer is "u1", the target is "u1" and there
        // is no local pet, the result is null and guests are not searched.
        if (viewer.Length > 0 && viewer == targetUserId) return mine?.MyPlayer;
        if (mine?.MyPlayer is { } own && mine.PlayerComponent?.PetId == targetUserId) return own;
        return FindGuestPlayerByUserId(targetUserId);
    }

    /// <summary>Dresses the local pet in the skin of the viewer's record from "room.init".</summary>
    public bool ApplyLocalPlayerSkinFromRoomInit(PlayerInitData? actorData, out PetSkinManager.FailureReason failureReason)
    {
        failureReason = PetSkinManager.FailureReason.None;
        if (actorData is null || string.IsNullOrEmpty(actorData.petId))
        {
            // A missing record and a record without a skin id are reported alike.
            failureReason = PetSkinManager.FailureReason.EmptyPetId;
            return false;
        }
        var pet = MyPlayerManager.Instance?.MyPlayer;
        if (pet is null)
        {
            // With no local pet to dress, the caller still needs a reason: InitPlayersAndFinalize
            // turns a false result into "room.init.failed".
            failureReason = PetSkinManager.FailureReason.InstantiateFailed;
            return false;
        }
        var skins = pet.GetComponent<PetSkinManager>() ?? pet.AddComponent<PetSkinManager>();
        return skins.SwitchSkin(actorData.petId, out failureReason);
    }

    /// <summary>
    /// Null ids go out as empty strings and the pet id in normalised form; without a bridge
    /// instance nothing is sent.
    /// </summary>
    public void SendPetSwitchSuccess(string? roomUserId, string? targetUserId, string? petId)
        => AndroidRoomBridge.Instance?.SendPetSwitchSuccess(roomUserId ?? string.Empty, targetUserId ?? string.Empty, PetSkinManager.NormalizePetId(petId));

    public void SendPetSwitchFailed(string? roomUserId, string? targetUserId, string? petId, string reason)
        => AndroidRoomBridge.Instance?.SendPetSwitchFailed(roomUserId ?? string.Empty, targetUserId ?? string.Empty, PetSkinManager.NormalizePetId(petId), reason);
}
