using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The piece's selection outline: green while selected, red while it overlaps another piece.</summary>
public sealed partial class EditRoomMoveObject
{
    [SerializeField] private Shader? highlightShader;

    /// <summary>Shown in the diagnostic only; the outline's colours follow the selection and overlap state.</summary>
    [SerializeField] private Color outlineColor = new(1f, 0f, 0f, 1f);

    [SerializeField] private float outlineWidth = 0.001f;

    private FurnitureHighlight? highlight;

    /// <summary>Preferred outline shader, tried before the packaged one.</summary>
    public Shader? HighlightShader
    {
        get => highlightShader;
        set => highlightShader = value;
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Base outline width in metres; the drawn width is nine times as much.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = value;
    }

    internal FurnitureHighlight Highlight => highlight ??= new FurnitureHighlight(GameObject);

    /// <summary>Makes the outline match <see cref="isSelected"/> and <see cref="isOverlapWarning"/>.</summary>
    public void RefreshHighlight()
    {
        var h = Highlight;
        h.HighlightShader = highlightShader;
        h.OutlineWidth = outlineWidth;
        h.Refresh(isSelected, isOverlapWarning, placementSurface == FurniturePlacementSurface.Wall);
    }

    public void SetOverlapWarning(bool on)
    {
        if (isOverlapWarning == on) return;
        isOverlapWarning = on;
        RefreshHighlight();
    }

    /// <summary>Diagnostic: logs the outline settings, the shader lookups and every renderer's materials, then selects the piece.</summary>
    public void TestHighlight()
    {
        var h = Highlight;
        h.HighlightShader = highlightShader;
        Log.Info($"[材质测试] {Name} highlightShader={highlightShader?.Name ?? "null"}, outlineColor={outlineColor}, outlineWidth={outlineWidth}");
        h.FindShader((path, found) => Log.Info($"[材质测试] 查找 {path}: {(found ? "找到" : "未找到")}"));
        LogMaterials(withOutline: false);
        SetSelected(true);
        LogMaterials(withOutline: true);
    }

    protected override void OnDestroy()
    {
        highlight?.Dispose();
        base.OnDestroy();
    }

    private void LogMaterials(bool withOutline)
    {
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var materials = r.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                var line = $"[材质测试] {r.Name}[{i}] material={m.Name}, shader={m.Shader.Name}";
                if (withOutline && m.HasProperty("_OnOff"))
                    line += $", _OnOff={m.GetFloat("_OnOff")}, _OutlineColor={m.GetColor("_OutlineColor")}";
                Log.Info(line);
            }
        }
    }
}
