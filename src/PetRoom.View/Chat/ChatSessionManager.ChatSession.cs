namespace PetRoom.View;

public sealed partial class ChatSessionManager
{
    /// <summary>One pair of users' conversation state, owned by the manager's session map.</summary>
    public sealed class ChatSession
    {
        public string sessionKey = string.Empty;
        public string roomUserId = string.Empty;

        /// <summary>The user talking in the room: the visitor, or the current user.</summary>
        public string visitorUserId = string.Empty;

        public int epoch;

        /// <summary>Game clock seconds of the last creation, reset, validation or increment.</summary>
        public float lastActivityTime;
    }
}
