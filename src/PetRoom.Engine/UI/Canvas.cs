namespace PetRoom.Engine;

/// <summary>
/// Root of a tree of interface elements, drawn over the scene (overlay) or placed in it (world space).
/// An overlay canvas covers the screen whatever its own rectangle says; a world canvas is its own
/// rectangle (<see cref="UIRect.sizeDelta"/> in canvas units) in the transform's xy plane, read from a
/// camera looking along the transform's +z. A canvas below another canvas draws as part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int sortingOrder;

    /// <summary>Enabled canvases on active objects of <paramref name="world"/>, roots and nested, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> InWorld(World world) => WorldRegistry<Canvas>.Of(world);

    /// <summary>
    /// The enabled root canvases of <paramref name="world"/> in drawing order: world canvases (drawn in the scene)
    /// before overlays, each kind by <see cref="sortingOrder"/>, ties in the order they were enabled. Hits are
    /// taken in the reverse order.
    /// </summary>
    public static void GetRootCanvasesInDrawOrder(World world, List<Canvas> into)
    {
        into.Clear();
        var all = WorldRegistry<Canvas>.Of(world);
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion keeps ties in registration order and allocates nothing.
            var at = into.Count;
            while (at > 0 && DrawsAfter(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The topmost canvas of this one's tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The root canvas drawing <paramref name="go"/>, or null outside any canvas.</summary>
    internal static Canvas? RootOf(GameObject go) => go.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;

    /// <summary>Screen pixels per canvas unit of an overlay root (1 without a scaler); 1 for world canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root.renderMode != CanvasRenderMode.ScreenSpaceOverlay) return 1f;
            if (root.GetComponent<CanvasScaler>() is not { } scaler) return 1f;
            var (width, height) = Screen.SizeFor(GameObject.World);
            return scaler.ScaleFactorFor(width, height);
        }
    }

    /// <summary>The graphics of this canvas's tree in drawing order with their group opacity and interactivity; see <see cref="CanvasItem"/>.</summary>
    public void CollectGraphics(List<CanvasItem> items)
    {
        items.Clear();
        if (!IsActiveAndEnabled) return;
        // Opacity groups above the canvas itself: a nested canvas inherits its parents' groups.
        var (alpha, interactable, blocks) = CanvasGroup.Combined(Transform.Parent);
        Visit(Transform, alpha, interactable, blocks, items);
    }

    protected override void OnEnable() => WorldRegistry<Canvas>.Add(GameObject.World!, this);

    protected override void OnDisable() => WorldRegistry<Canvas>.Remove(GameObject.World!, this);

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        var aOverlay = a.renderMode == CanvasRenderMode.ScreenSpaceOverlay;
        var bOverlay = b.renderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (aOverlay != bOverlay) return aOverlay;
        return a.sortingOrder > b.sortingOrder;
    }

    private static void Visit(Transform t, float alpha, bool interactable, bool blocks, List<CanvasItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsBeingDestroyed) return;
        if (go.GetComponent<Canvas>() is { Enabled: false }) return;
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            if (group.ignoreParentGroups) (alpha, interactable, blocks) = (1f, true, true);
            alpha *= MathX.Clamp01(group.alpha);
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        if (go.GetComponent<Graphic>() is { Enabled: true } graphic) items.Add(new CanvasItem(graphic, alpha, interactable, blocks));
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha, interactable, blocks, items);
    }
}
