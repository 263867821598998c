/*
 * Carries three float coordinates as public fields, zero until set.
 */
namespace PetRoom.View;

[Serializable]
public sealed class PositionResponse
{
    public float x;
    public float y;
    public float z;
}
