/*
 * Kinds of Light; a new one starts as Point, not the zero value Directional.
 */
namespace PetRoom.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
