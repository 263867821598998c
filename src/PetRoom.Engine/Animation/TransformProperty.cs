namespace PetRoom.Engine;

/// <summary>
/// The transform values a clip can animate. Their file names are "localPosition.x", "localEulerAngles.y",
/// "localScale.z" and so on; the order keeps each vector's three parts together.
/// </summary>
public enum TransformProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalEulerAnglesX,
    LocalEulerAnglesY,
    LocalEulerAnglesZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
}
