using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Inbound "room.positions.sync": the host relays where other users' pets stand; the matching guest pets go there.
public sealed partial class JNIToAndroidManager
{
    /// <summary>Data of the inbound "room.positions.sync".</summary>
    [Serializable]
    public sealed class PositionsSyncData
    {
        public string? roomUserId;
        public List<PlayerInitData> actors = [];
        public long serverTime;
    }

    public void OnPositionsSync(string json)
    {
        FlushRoomRebuild();
#pragma warning disable CA1031 // a bad sync is the host's: warn and keep the room running, whatever it breaks
        try
        {
            ApplyActorPositions(Json.FromJson<PositionsSyncData>(json).actors);
        }
        catch (Exception ex)
        {
            Log.Warning("[JNI] OnPositionsSync failed: " + ex.Message);
        }
#pragma warning restore CA1031
    }

    /// <summary>The first guest pet whose id is <paramref name="actorUserId"/>; none for an empty id.</summary>
    public GameObject? FindGuestPlayerByUserId(string? actorUserId) => GuestPlayerSearch.WithUserId(World, actorUserId);

    private void ApplyActorPositions(List<PlayerInitData>? actors)
    {
        if (actors is null || actors.Count == 0)
        {
            Log.Debug("[JNI] OnPositionsSync: no actors");
            return;
        }
        var bridge = World.GetSingleton<AndroidRoomBridge>();
        var viewer = bridge?.CurrentUserId ?? string.Empty;
        var room = bridge?.CurrentRoomUserId ?? string.Empty;
        foreach (var actor in actors)
        {
            // An entry that was not an object reads as none.
            if (actor is null) continue;
            var id = actor.ResolveUserId();
            if (!SyncedActorRule.MayMove(id, viewer, room)) continue;
            var guest = FindGuestPlayerByUserId(id);
            if (guest is null) continue;
            // The record mapping keeps numbers beyond float range out, so every value here is finite.
            var p = actor.position ?? new Vec3Data();
            var r = actor.rotation ?? new Vec3Data();
            ApplyActorTransform(guest, new Vector3(p.x, p.y, p.z), SyncEuler.FromDegrees(r.x, r.y, r.z));
        }
    }

    private void ApplyActorTransform(GameObject actor, Vector3 position, Quaternion rotation)
    {
        if (actor.GetComponent<PlayerMove>() is { } move)
        {
            move.WarpToSyncedPosition(position, rotation);
            return;
        }
        var agent = actor.GetComponent<NavMeshAgent>();
        if (agent is { IsActiveAndEnabled: true })
        {
            if (agent.IsOnNavMesh)
            {
                agent.Warp(position);
            }
            else if (World.Navigation.SamplePosition(position, out var hit, 1f, NavMesh.AllAreas))
            {
                actor.Transform.Position = hit.Position;
                agent.Warp(hit.Position);
            }
            else
            {
                actor.Transform.Position = position;
            }
        }
        else
        {
            actor.Transform.Position = position;
        }
        actor.Transform.Rotation = rotation;
    }
}
