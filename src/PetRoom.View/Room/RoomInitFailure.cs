namespace PetRoom.View;

/// <summary>One "room.init.failed" answer: the ids it names (the pet id as given) and its reason text.</summary>
public readonly record struct RoomInitFailure(string RoomUserId, string TargetUserId, string PetId, string Reason);
