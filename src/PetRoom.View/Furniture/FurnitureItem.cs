/*
 * Cycles one renderer through a list of shared materials. Each change goes through Apply, which
 * records the index and then assigns the material. OnEnable resolves the renderer, so a choice
 * made earlier is only remembered and shows once OnEnable applies it.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>A piece's alternative materials, cycled on request; the simple selection holds and releases it.</summary>
public sealed class FurnitureItem : Behaviour
{
    [SerializeField] private List<Material> materials = [];
    [SerializeField] private int currentMaterialIndex;
    /// <summary>The renderer whose material changes; the piece's own when unset.</summary>
    public Renderer? targetRenderer;

    private Renderer? meshRenderer;

    protected override void OnEnable()
    {
        meshRenderer = targetRenderer ?? GetComponent<Renderer>();
        // An empty list is seeded with the material already worn, so index 0 keeps the present
        // look.
        if (materials.Count == 0 && meshRenderer?.SharedMaterial is { } current) materials.Add(current);
        Apply(currentMaterialIndex);
    }

    public void ChangeMaterial()
    {
        if (materials.Count == 0) return;
        // With 3 materials, index 2 wraps to 0.
        Apply(MaterialCycle.Next(currentMaterialIndex, materials.Count));
        Log.Info($"[家具] {Name} 切换材质: {currentMaterialIndex}");
    }

    public void ChangeMaterial(int index)
    {
        if (index >= 0 && index < materials.Count) Apply(index);
    }

    public void SetMaterials(IEnumerable<Material>? newMaterials)
    {
        // Copies the sequence; null or empty leaves index and shown material unchanged.
        materials = newMaterials is null ? [] : [.. newMaterials];
        if (materials.Count > 0) Apply(0);
    }

    public void RandomMaterial()
    {
        if (materials.Count < 2) return;
        Apply(MaterialCycle.RandomOther(currentMaterialIndex, materials.Count));
    }

    public void OnSelect() => Log.Info("[家具] 选中: " + Name);

    public void OnDeselect() => Log.Info("[家具] 取消选中: " + Name);

    public int GetCurrentMaterialIndex() => currentMaterialIndex;

    private void Apply(int index)
    {
        // Stored even without a renderer, so OnEnable can apply it later.
        currentMaterialIndex = index;
        if (meshRenderer is not null && index >= 0 && index < materials.Count) meshRenderer.SharedMaterial = materials[index];
    }
}
