namespace PetRoom.View;

/// <summary>The data of an outbound "room.positions.sync": every pet that has an id, in check order.</summary>
public static class PositionsSyncReport
{
    /// <summary>The report, or null when no pet has an id (then nothing is sent).</summary>
    public static PlayerPositionSync.PositionsSyncPayload? Build(string roomUserId, IReadOnlyList<PlayerPositionSync.ActorPosition> actors)
    {
        var payload = new PlayerPositionSync.PositionsSyncPayload { roomUserId = roomUserId };
        for (var i = 0; i < actors.Count; i++)
        {
            var actor = actors[i];
            // A pet without an id still counts for change detection; the host could not place it.
            if (string.IsNullOrEmpty(actor.userId)) continue;
            var euler = SyncEuler.ToDegrees(actor.rotation);
            payload.actors.Add(new PlayerPositionSync.ActorPositionPayload
            {
                actorUserId = actor.userId,
                position = new PlayerPositionSync.Vec3Payload { x = actor.position.X, y = actor.position.Y, z = actor.position.Z },
                rotation = new PlayerPositionSync.Vec3Payload { x = euler.X, y = euler.Y, z = euler.Z },
            });
        }
        return payload.actors.Count > 0 ? payload : null;
    }
}
