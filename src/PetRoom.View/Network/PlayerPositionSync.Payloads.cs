namespace PetRoom.View;

// Data records of the outbound "room.positions.sync"; the host reads them by these exact field names, in this order.
public sealed partial class PlayerPositionSync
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
