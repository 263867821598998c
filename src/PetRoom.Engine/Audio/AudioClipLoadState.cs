namespace PetRoom.Engine;

/// <summary>Whether a clip's sample data is available.</summary>
public enum AudioClipLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
