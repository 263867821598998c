/*
 * Shadow setting of a Light; None is zero, hence its default.
 */
namespace PetRoom.Engine;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
