namespace PetRoom.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels (scaled by a <see cref="CanvasScaler"/>).</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel in the scene, placed by the canvas object's transform; its units are scaled by that transform.</summary>
    WorldSpace,
}
