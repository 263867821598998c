using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Keeping exactly one generated guest: reuse before making, destroy duplicates, and never touch the local pet.
public sealed partial class RoomEntry
{
    /// <summary>Every active pet tagged "GuestPlayer" in <paramref name="world"/> (the local pet too, should it carry the tag).</summary>
    public static List<GameObject> FindAllGuestPlayers(World world) => GuestPlayerSearch.All(world);

    /// <summary>
    /// The guest to use: the kept one, else the first generated guest in the scene, else a new one from the template
    /// at <paramref name="position"/>. Every other generated guest is destroyed. A kept or reused guest is not moved here.
    /// </summary>
    public GameObject? GetOrCreateGuestPlayer(Vector3 position, Quaternion rotation)
    {
        if (otherPlayer is not null)
        {
            if (IsGeneratedGuest(otherPlayer))
            {
                NormalizeGuestPlayers(otherPlayer);
                return otherPlayer;
            }
            var stale = otherPlayer;
            otherPlayer = null;
            if (IsAlive(stale)) ClearGeneratedGuestPlayerObject(stale, "GetOrCreateGuestPlayer invalid reference");
        }
        GameObject? guest = null;
        foreach (var candidate in FindAllGuestPlayers(World))
        {
            if (!IsGeneratedGuest(candidate)) continue;
            guest = candidate;
            Log.Info("[RoomEntry] Reusing existing GuestPlayer: " + guest.Name);
            break;
        }
        if (guest is null)
        {
            if (otherPlayerPrefab is null) return null;
            guest = Instantiate(otherPlayerPrefab, position, rotation, World);
            guest.Tag = RoomTags.GuestPlayer;
            Log.Info("[RoomEntry] Instantiated GuestPlayer: " + guest.Name);
        }
        NormalizeGuestPlayers(guest);
        return guest;
    }

    /// <summary>Makes <paramref name="target"/> a generated guest standing at the place given; the local pet is refused.</summary>
    public void ConfigureOtherPlayerInstance(GameObject? target, Vector3 position, Quaternion rotation)
    {
        if (target is null) return;
        if (IsLocalPet(target))
        {
            Log.Error("[RoomEntry] Refused to configure scene Player as GuestPlayer: " + target.Name);
            return;
        }
        target.Tag = RoomTags.GuestPlayer;
        if (target.GetComponent<PlayerMove>() is { } move)
        {
            move.ConfigureGeneratedPlayer(true);
            move.WarpToSyncedPosition(position, rotation);
            return;
        }
        target.Transform.Position = position;
        target.Transform.Rotation = rotation;
    }

    /// <summary>Destroys every generated guest other than <paramref name="primary"/>.</summary>
    public void NormalizeGuestPlayers(GameObject? primary)
    {
        foreach (var guest in FindAllGuestPlayers(World))
        {
            if (guest == primary || !IsGeneratedGuest(guest)) continue;
            ClearGeneratedGuestPlayerObject(guest, "Duplicate GuestPlayer while keeping " + (primary?.Name ?? "null"));
        }
    }

    /// <summary>Destroys a generated guest; the local pet and objects not tagged "GuestPlayer" are refused.</summary>
    public void ClearGeneratedGuestPlayerObject(GameObject? target, string reason)
    {
        if (!IsAlive(target)) return;
        if (IsLocalPet(target!))
        {
            Log.Error("[RoomEntry] Refused to destroy scene Player from otherPlayer. reason=" + reason + ", object=" + target!.Name);
            return;
        }
        if (!target!.CompareTag(RoomTags.GuestPlayer))
        {
            Log.Warning("[RoomEntry] Refused to destroy non-GuestPlayer from otherPlayer. reason=" + reason + ", tag=" + target.Tag + ", object=" + target.Name);
            return;
        }
        Log.Info("[RoomEntry] Destroy generated GuestPlayer. reason=" + reason + ", object=" + target.Name);
        Destroy(target);
    }

    /// <summary>Forgets the current guest, then destroys it under the rules of <see cref="ClearGeneratedGuestPlayerObject"/>.</summary>
    public void ClearGeneratedOtherPlayer(string reason)
    {
        var guest = otherPlayer;
        otherPlayer = null;
        ClearGeneratedGuestPlayerObject(guest, reason);
    }

    private bool IsLocalPet(GameObject target) => target == LocalPet;

    // Destroyed this frame or not, a guest on its way out is no longer one.
    private bool IsGeneratedGuest(GameObject target) => IsAlive(target) && target.CompareTag(RoomTags.GuestPlayer) && !IsLocalPet(target);
}
