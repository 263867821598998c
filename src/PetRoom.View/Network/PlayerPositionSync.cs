using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The pets' positions exchanged with the host. Only its payload records exist so far; the sync behaviour
/// comes later, and until then JNIToAndroidManager does not create it at start-up.
/// </summary>
public sealed partial class PlayerPositionSync : Behaviour
{
    [Serializable]
    public sealed class PositionsSyncPayload
    {
        public string roomUserId = string.Empty;
        public List<ActorPositionPayload> actors = [];
    }

    [Serializable]
    public sealed class ActorPositionPayload
    {
        public string actorUserId = string.Empty;
        public Vec3Payload position = new();
        public Vec3Payload rotation = new();
    }

    [Serializable]
    public sealed class Vec3Payload
    {
        public float x;
        public float y;
        public float z;
    }
}
