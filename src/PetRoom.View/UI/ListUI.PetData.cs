namespace PetRoom.View;

public sealed partial class ListUI
{
    /// <summary>One pet of the list: whose room it stands for, its name and level and whether its owner is online.</summary>
    [Serializable]
    public sealed class PetData
    {
        public string? roomUserId;
        public string? userId;
        public string? petName;
        public int level;
        public bool isOnline;

        /// <summary>The room's user id: <see cref="roomUserId"/>, else <see cref="userId"/>, else <see cref="petName"/> (empty when all are).</summary>
        public string ResolveRoomUserId()
            => !string.IsNullOrEmpty(roomUserId) ? roomUserId : !string.IsNullOrEmpty(userId) ? userId : petName ?? string.Empty;
    }
}
