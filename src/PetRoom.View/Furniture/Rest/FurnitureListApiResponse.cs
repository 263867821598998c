namespace PetRoom.View;

/// <summary>The envelope of the furniture list, with its <c>data</c>.</summary>
[Serializable]
public sealed class FurnitureListApiResponse : ApiResponse
{
    public FurnitureListResponse? data;
}
