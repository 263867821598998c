namespace PetRoom.Engine;

public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    WorldSpace,
}

/// <summary>Root of a tree of interface elements, drawn over the scene or placed in it.</summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder;
}
