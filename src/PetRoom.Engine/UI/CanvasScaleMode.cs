namespace PetRoom.Engine;

public enum CanvasScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit (<see cref="CanvasScaler.scaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scaled so the reference resolution fills the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}
