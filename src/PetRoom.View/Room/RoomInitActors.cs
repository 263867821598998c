namespace PetRoom.View;

/// <summary>
/// The pet records of a "room.init": the owner's and the viewer's, found by user id, and the answer each kind of
/// missing or incomplete record gets. The pet ids in the answers are as given; the sender puts them in canonical form.
/// </summary>
public static class RoomInitActors
{
    public const string InstantiateFailed = "instantiate_failed";

    /// <summary>The owner's and the viewer's records: matched in <c>actors</c> by user id (a later match wins), else the named fields.</summary>
    public static void Find(JNIToAndroidManager.RoomInitData data, out JNIToAndroidManager.PlayerInitData? owner, out JNIToAndroidManager.PlayerInitData? visitor)
    {
        ArgumentNullException.ThrowIfNull(data);
        owner = null;
        visitor = null;
        if (data.actors is not null)
        {
            foreach (var record in data.actors)
            {
                var userId = record?.ResolveUserId() ?? string.Empty;
                if (userId == data.roomUserId) owner = record;
                else if (userId == data.currentUserId) visitor = record;
            }
        }
        owner ??= data.roomOwner;
        visitor ??= data.visitor;
    }

    /// <summary>
    /// The first failure among the records this room needs: the viewer's pet record (the owner's in the own
    /// room), then, in a visit, the owner's; null when they are complete.
    /// </summary>
    public static RoomInitFailure? Check(JNIToAndroidManager.RoomInitData data, bool isOwner,
        JNIToAndroidManager.PlayerInitData? owner, JNIToAndroidManager.PlayerInitData? visitor)
    {
        ArgumentNullException.ThrowIfNull(data);
        var roomUserId = data.roomUserId ?? string.Empty;
        var actor = isOwner ? owner : visitor;
        if (actor is null)
        {
            return Invalid(roomUserId, data.currentUserId ?? string.Empty, string.Empty,
                isOwner ? $"no actor record for the room owner '{roomUserId}'" : $"no actor record for the visitor '{data.currentUserId}'");
        }
        if (!IsComplete(actor)) return Incomplete(roomUserId, actor);
        if (isOwner) return null;
        if (owner is null) return Invalid(roomUserId, roomUserId, string.Empty, $"no actor record for the room owner '{roomUserId}'");
        if (!IsComplete(owner)) return Incomplete(roomUserId, owner);
        return null;
    }

    /// <summary>A record with a user id and a pet id.</summary>
    public static bool IsComplete(JNIToAndroidManager.PlayerInitData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.ResolveUserId().Length > 0 && !string.IsNullOrEmpty(record.petId);
    }

    /// <summary>The answer when the visited owner's pet cannot be made at all.</summary>
    public static RoomInitFailure PetNotCreated(string roomUserId, JNIToAndroidManager.PlayerInitData owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new RoomInitFailure(roomUserId, owner.ResolveUserId(), owner.petId ?? string.Empty, InstantiateFailed);
    }

    /// <summary>The answer when a record's pet could not be dressed in its skin.</summary>
    public static RoomInitFailure SkinFailed(string roomUserId, JNIToAndroidManager.PlayerInitData record, int reason)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new RoomInitFailure(roomUserId, record.ResolveUserId(), record.petId ?? string.Empty, SkinFailureText.For(reason));
    }

    private static RoomInitFailure Incomplete(string roomUserId, JNIToAndroidManager.PlayerInitData record)
    {
        var userId = record.ResolveUserId();
        var noPet = string.IsNullOrEmpty(record.petId);
        var which = userId.Length > 0 ? $"of '{userId}'" : noPet ? "given" : $"with petId '{record.petId}'";
        var lacks = userId.Length > 0 ? "petId" : noPet ? "actorUserId or userId and no petId" : "actorUserId or userId";
        var why = $"the actor record {which} has no {lacks}";
        return Invalid(roomUserId, userId, record.petId ?? string.Empty, why);
    }

    private static RoomInitFailure Invalid(string roomUserId, string targetUserId, string petId, string why)
        => new(roomUserId, targetUserId, petId, RoomInitReader.InvalidPayload, why);
}
