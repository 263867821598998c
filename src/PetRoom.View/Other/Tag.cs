namespace PetRoom.View;

/// <summary>Tag names the pet code compares against.</summary>
public static class Tag
{
    public const string ENEMY = "Enemy";
    public const string PLAYER = "Player";
    public const string INTERACTABLE = "Interactable";
}
