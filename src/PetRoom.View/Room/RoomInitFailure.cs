namespace PetRoom.View;

/// <summary>
/// One "room.init.failed" answer: the ids it names (the pet id as given) and its reason text, and for the log what
/// exactly was wrong (<paramref name="Why"/>: the missing field or record, the unreadable spot); the host hears only the reason.
/// </summary>
public readonly record struct RoomInitFailure(string RoomUserId, string TargetUserId, string PetId, string Reason, string Why = "");
