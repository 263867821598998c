using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The animator that drives a pet: the worn skin's when there is one, else the first one below the pet.</summary>
public static class PetAnimatorLookup
{
    public static Animator? Find(GameObject pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        return pet.GetComponent<PetSkinManager>()?.CurrentAnimator ?? pet.GetComponentInChildren<Animator>(includeInactive: true);
    }
}
