namespace PetRoom.View;

/// <summary>The packaged type-mapping table "Data/FurnitureTypeMappings".</summary>
[Serializable]
public sealed class FurnitureTypeMappingList
{
    public List<FurnitureTypeMappingData> mappings = [];
}
