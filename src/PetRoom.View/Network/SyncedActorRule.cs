namespace PetRoom.View;

/// <summary>Which pets an inbound position sync may move.</summary>
public static class SyncedActorRule
{
    /// <summary>
    /// False for the viewer's own pet, which only the viewer moves, and, in a visit, for the visited owner's pet,
    /// which this view places itself.
    /// </summary>
    public static bool MayMove(string actorUserId, string viewerUserId, string roomUserId)
    {
        if (viewerUserId.Length > 0 && actorUserId == viewerUserId) return false;
        var visiting = viewerUserId.Length > 0 && roomUserId.Length > 0 && viewerUserId != roomUserId;
        return !(visiting && actorUserId == roomUserId);
    }
}
