namespace PetRoom.Engine;

/// <summary>How texture coordinates outside 0..1 (and pixel reads outside the image) are resolved.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
