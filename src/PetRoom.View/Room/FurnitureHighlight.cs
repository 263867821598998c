using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The coloured outline of one piece: an extra outline material on each of its renderers, or, for a wall piece, a
/// stencil mask and a screen-space outline drawn by two child objects per renderer so the outline shows over the
/// wall. Keeps what was there before and everything it made, so taking the outline away gives back the exact
/// material lists and destroys only what it added. Built once per outlined spell; later refreshes only recolour.
/// </summary>
internal sealed class FurnitureHighlight
{
    public const string OutlineShaderPath = "Shaders/OutlineHighlight_URP";
    public const string OutlineShaderShortPath = "OutlineHighlight_URP";
    public const string WallMaskShaderPath = "Shaders/WallOutlineMask_URP";
    public const string MaskSuffix = "_WallOutlineMask";
    public const string OutlineSuffix = "_WallOutline";
    public const int MaskRenderQueue = 3999;
    public const int WallOutlineRenderQueue = 4000;
    public const float WallOutlinePixels = 5f;

    /// <summary>The base width is tuned for a phone screen; the piece is seen from farther away, so it is drawn nine times as wide.</summary>
    public const float WidthFactor = 6f * 1.5f;

    public static readonly Color SelectedColor = new(0f, 0.5f, 0f, 1f);
    public static readonly Color OverlapColor = new(1f, 0.1f, 0.1f, 1f);
    public static readonly Color FallbackColor = new(0f, 1f, 0f, 0.8f);

    private const string ColorProperty = "_OutlineColor";

    private readonly GameObject _piece;

    public FurnitureHighlight(GameObject piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        _piece = piece;
    }

    /// <summary>Preferred shader, tried before the packaged ones.</summary>
    public Shader? HighlightShader { get; set; }

    public float OutlineWidth { get; set; } = 0.001f;

    public Dictionary<Renderer, Material[]> OriginalMaterials { get; } = new(ReferenceEqualityComparer.Instance);

    public bool HasOriginalMaterials { get; private set; }

    public List<Material> HighlightMaterials { get; } = [];

    public List<GameObject> WallOutlineObjects { get; } = [];

    private string Name => _piece.Name;

    /// <summary>Outlines the piece while it is selected or overlapping: red for an overlap, green otherwise; takes the outline away when neither.</summary>
    public void Refresh(bool selected, bool overlapWarning, bool wallSurface)
    {
        if (!selected && !overlapWarning)
        {
            if (HasOriginalMaterials) RestoreOriginalMaterials();
            return;
        }
        if (!HasOriginalMaterials) ApplyHighlightMaterial(wallSurface);
        var color = overlapWarning ? OverlapColor : SelectedColor;
        foreach (var m in HighlightMaterials)
            if (m.HasProperty(ColorProperty)) m.SetColor(ColorProperty, color);
    }

    public void ApplyHighlightMaterial(bool wallSurface)
    {
        var renderers = ActiveRenderers();
        if (renderers.Count == 0)
        {
            Log.Warning("[材质] 物体 " + Name + " 没有找到渲染器");
            return;
        }
        if (!HasOriginalMaterials) SaveOriginalMaterials();
        var shader = FindShader();
        if (shader is null)
        {
            Log.Error("[材质] 物体 " + Name + " 未找到任何可用的高亮 Shader！");
            Log.Error("[材质] 请把描边 Shader 资源放在 assets/" + OutlineShaderPath + " (或注册名为 " + Shader.HighlightOutlineName + " 的 Shader)");
            return;
        }
        var width = OutlineWidth * WidthFactor;
        foreach (var renderer in renderers)
        {
            if (wallSurface && TryCreateWallOutlineRenderer(renderer, shader, width)) continue;
            var material = new Material(shader) { Name = Name + "_Highlight" };
            HighlightMaterials.Add(material);
            var current = renderer.SharedMaterials;
            var list = new Material[current.Length + 1];
            current.CopyTo(list, 0);
            list[^1] = material;
            renderer.SharedMaterials = list;
            if (IsOutlineShader(shader))
            {
                material.SetFloat("_OnOff", 1f);
                material.SetColor(ColorProperty, SelectedColor);
                material.SetFloat("_OutlineWidth", width);
                material.SetFloat("_OutlineZTest", wallSurface ? Shader.CompareAlways : Shader.CompareLessEqual);
            }
            else
            {
                material.Color = FallbackColor;
            }
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[材质] {0} 添加边缘高亮到 index {1}, 新材质数: {2}", renderer.Name, list.Length - 1, list.Length));
        }
    }

    /// <summary>A mask and a screen-space outline under the renderer, sharing its mesh; false when the renderer is no mesh renderer, has no mesh or the mask shader is missing.</summary>
    public bool TryCreateWallOutlineRenderer(Renderer sourceRenderer, Shader shader, float effectiveOutlineWidth)
    {
        ArgumentNullException.ThrowIfNull(sourceRenderer);
        ArgumentNullException.ThrowIfNull(shader);
        if (sourceRenderer is not MeshRenderer || sourceRenderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) return false;
        if (_piece.World?.Assets.Load<Shader>(WallMaskShaderPath) is not { } maskShader) return false;
        // Our meshes carry one sub-mesh each.
        const int slots = 1;

        var mask = new Material(maskShader) { Name = sourceRenderer.Name + MaskSuffix, RenderQueue = MaskRenderQueue };
        HighlightMaterials.Add(mask);
        WallOutlineObjects.Add(NewChild(sourceRenderer, mesh, MaskSuffix, mask, slots, sourceRenderer.SortingOrder));

        var outline = new Material(shader) { Name = sourceRenderer.Name + OutlineSuffix, RenderQueue = WallOutlineRenderQueue };
        outline.SetFloat("_OnOff", 1f);
        outline.SetColor(ColorProperty, SelectedColor);
        outline.SetFloat("_OutlineWidth", effectiveOutlineWidth);
        outline.SetFloat("_OutlineZTest", Shader.CompareAlways);
        outline.SetFloat("_ScreenSpaceOutline", 1f);
        outline.SetFloat("_OutlinePixels", WallOutlinePixels);
        var c = mesh.Bounds.Center;
        outline.SetVector("_OutlineCenterOS", new Vector4(c, 0f));
        outline.SetFloat("_CullMode", 0f);
        outline.SetFloat("_StencilRef", Shader.WallMaskStencilRef);
        outline.SetFloat("_StencilComp", Shader.CompareNotEqual);
        HighlightMaterials.Add(outline);
        WallOutlineObjects.Add(NewChild(sourceRenderer, mesh, OutlineSuffix, outline, slots, sourceRenderer.SortingOrder + 1));

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[材质] {0} 创建墙面全网格描边，subMeshCount={1}", sourceRenderer.Name, slots));
        return true;
    }

    public void SaveOriginalMaterials()
    {
        OriginalMaterials.Clear();
        foreach (var r in ActiveRenderers()) OriginalMaterials[r] = (Material[])r.SharedMaterials.Clone();
        HasOriginalMaterials = true;
    }

    public void RestoreOriginalMaterials()
    {
        if (HasOriginalMaterials && OriginalMaterials.Count > 0)
        {
            foreach (var (renderer, materials) in OriginalMaterials)
                if (EngineObject.IsAlive(renderer)) renderer.SharedMaterials = materials;
            OriginalMaterials.Clear();
            HasOriginalMaterials = false;
        }
        ReleaseHighlightMaterials();
    }

    public void ReleaseHighlightMaterials()
    {
        foreach (var go in WallOutlineObjects)
        {
            if (!EngineObject.IsAlive(go)) continue;
            // Inactive at once, so a rebuild in the same frame neither draws nor collects it.
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
        WallOutlineObjects.Clear();
        foreach (var m in HighlightMaterials) EngineObject.Destroy(m);
        HighlightMaterials.Clear();
    }

    /// <summary>The component is going away with its renderers: release what was made, forget the rest.</summary>
    public void Dispose()
    {
        ReleaseHighlightMaterials();
        OriginalMaterials.Clear();
        HasOriginalMaterials = false;
    }

    /// <summary>The first shader found, in order of preference; logged lookups for the diagnostic.</summary>
    public Shader? FindShader(Action<string, bool>? report = null)
    {
        if (HighlightShader is { } preferred && EngineObject.IsAlive(preferred)) return preferred;
        var assets = _piece.World?.Assets;
        var found = assets?.Load<Shader>(OutlineShaderPath);
        report?.Invoke(OutlineShaderPath, found is not null);
        if (found is not null) return found;
        found = assets?.Load<Shader>(OutlineShaderShortPath);
        report?.Invoke(OutlineShaderShortPath, found is not null);
        if (found is not null) return found;
        Log.Warning("[材质] Resources.Load未找到shader，尝试Shader.Find...");
        found = Shader.Find(Shader.HighlightOutlineName);
        report?.Invoke(Shader.HighlightOutlineName, found is not null);
        return found ?? Shader.Find(Shader.UnlitName) ?? Shader.Find(Shader.UnlitColorName);
    }

    public static bool IsOutlineShader(Shader shader) => shader.Name.Contains("OutlineHighlight", StringComparison.Ordinal);

    private List<Renderer> ActiveRenderers()
    {
        var all = _piece.GetComponentsInChildren<Renderer>();
        all.RemoveAll(r => !r.IsActiveAndEnabled);
        return all;
    }

    private static GameObject NewChild(Renderer source, Mesh mesh, string suffix, Material material, int slots, int sortingOrder)
    {
        var owner = source.GameObject;
        var go = new GameObject(source.Name + suffix, owner.World!) { Layer = owner.Layer };
        go.Transform.SetParent(owner.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.ReceiveShadows = false;
        r.SortingOrder = sortingOrder;
        var list = new Material[slots];
        Array.Fill(list, material);
        r.SharedMaterials = list;
        return go;
    }
}
