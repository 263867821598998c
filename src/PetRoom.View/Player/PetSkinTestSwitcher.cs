using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Development aid: dresses the owner pet in a random configured skin, never the same one twice in a row.</summary>
public sealed class PetSkinTestSwitcher : Behaviour
{
    public List<string> petIds = [];

    /// <summary>The manager to switch; the owner pet's (added when missing) when unset.</summary>
    public PetSkinManager? targetSkinManager;

    [SerializeField] private int lastIndex = -1;

    public void SwitchRandomLocalPlayerSkin()
    {
        var manager = ResolveTargetManager();
        if (manager is null)
        {
            Log.Warning("[PetSkinTestSwitcher] Local PetSkinManager not found.");
            return;
        }
        if (petIds.Count == 0)
        {
            Log.Warning("[PetSkinTestSwitcher] No test petIds configured.");
            return;
        }
        var index = RandomX.Range(0, petIds.Count);
        while (petIds.Count > 1 && index == lastIndex) index = RandomX.Range(0, petIds.Count);
        lastIndex = index;
        var petId = petIds[index];
        var success = manager.SwitchSkin(petId, out var reason);
        Log.Info($"[PetSkinTestSwitcher] Random skin switch petId={petId}, success={success}, reason={reason}");
    }

    private PetSkinManager? ResolveTargetManager()
    {
        if (IsAlive(targetSkinManager)) return targetSkinManager;
        var pet = MyPlayerManager.Instance?.MyPlayer ?? World.FindWithTag(RoomTags.Player);
        if (pet is null) return null;
        return pet.GetComponent<PetSkinManager>() ?? pet.AddComponent<PetSkinManager>();
    }
}
