/*
 * Groups one category's furniture; FurnitureListReader reads null items as empty.
 */
namespace PetRoom.View;

[Serializable]
public sealed class CategoryResponse
{
    public string? categoryCode;
    public string? categoryName;
    public int sort;
    public List<FurnitureItemResponse?>? items;
}
