/*
 * Names the shadow-casting choices; Off is zero, hence the enum's default.
 */
namespace PetRoom.Engine;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
