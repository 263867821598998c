/*
 * Carries three float components as public fields, zero until set.
 */
namespace PetRoom.View;

[Serializable]
public sealed class Vector3Response
{
    public float x;
    public float y;
    public float z;
}
