/*
 * Tags how the four-component default of a shader property is meant.
 */
namespace PetRoom.Engine;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Int,
    Texture,
}
