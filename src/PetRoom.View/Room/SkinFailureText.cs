namespace PetRoom.View;

/// <summary>The host's text for why a pet could not be dressed in a skin; shared by room initialisation and pet switches.</summary>
public static class SkinFailureText
{
    public static string For(int reason) => (PetSkinManager.FailureReason)reason switch
    {
        PetSkinManager.FailureReason.EmptyPetId => "empty_pet_id",
        PetSkinManager.FailureReason.SkinNotFound => "skin_not_found",
        PetSkinManager.FailureReason.MissingAnimator => "missing_animator",
        PetSkinManager.FailureReason.InstantiateFailed => "instantiate_failed",
        _ => "unknown",
    };
}
