namespace PetRoom.View;

/// <summary>A vector as packaged JSON writes it.</summary>
[Serializable]
public sealed class Vector3Wrapper
{
    public float x;
    public float y;
    public float z;
}
