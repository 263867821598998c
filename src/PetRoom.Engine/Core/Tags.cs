namespace PetRoom.Engine;

/// <summary>The tags the engine itself knows; a scene and its code name the rest.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
