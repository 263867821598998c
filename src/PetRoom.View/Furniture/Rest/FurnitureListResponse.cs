/*
 * Carries the list envelope's payload; FurnitureListReader treats null categories as empty.
 */
namespace PetRoom.View;

[Serializable]
public sealed class FurnitureListResponse
{
    public string? userId;
    public List<CategoryResponse?>? categories;
}
