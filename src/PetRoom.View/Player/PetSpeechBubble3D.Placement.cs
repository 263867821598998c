using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Where the bubble goes: over the pet's anchor on screen (kept inside the screen, BubbleScreenPlacement's rules),
// or at the anchor in the world.
public sealed partial class PetSpeechBubble3D
{
    private const float FacingMinimumSquaredDistance = 0.001f;

    private Transform? foundAnchor;

    /// <summary>The point the bubble follows: the anchor transform, the named descendant, or the local offset.</summary>
    private Vector3 ResolveAnchorPoint()
    {
        if (IsAlive(anchor)) return anchor!.Position;
        if (!IsAlive(foundAnchor)) foundAnchor = FindNamedDescendant(Transform, anchorName);
        return foundAnchor is not null ? foundAnchor.Position : Transform.TransformPoint(localOffset);
    }

    /// <summary>Depth first, inactive objects included, <paramref name="root"/> itself excluded.</summary>
    private static Transform? FindNamedDescendant(Transform root, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindNamedDescendant(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private Camera? ResolveCamera()
    {
        if (!IsAlive(mainCamera)) mainCamera = Camera.MainOf(World);
        return mainCamera;
    }

    private void UpdateOverlayBubblePosition()
    {
        var panel = bubblePanel;
        if (panel is null || ResolveCamera() is not { } camera) return;
        var point = ResolveAnchorPoint();
        var viewport = camera.WorldToViewportPoint(point);
        var visible = BubbleScreenPlacement.IsAnchorInView(viewport, offscreenViewportPadding);
        if (panel.GameObject.ActiveSelf != visible) panel.GameObject.SetActive(visible);
        if (!visible) return;
        var screen = camera.WorldToScreenPoint(point);
        panel.Position = new Vector3(ClampToScreen(panel, new Vector2(screen.X, screen.Y)), 0f);
    }

    /// <summary>Keeps the whole panel (its size and pivot at its scale on screen) <see cref="screenEdgePadding"/> inside the screen.</summary>
    private Vector2 ClampToScreen(UIRect panel, Vector2 screenPoint)
    {
        var (width, height) = Screen.SizeOf(World);
        return BubbleScreenPlacement.ClampToScreen(screenPoint, bubbleSize * panel.LossyScale, panel.pivot, new Vector2(width, height), screenEdgePadding);
    }

    private void UpdateWorldBubblePosition()
    {
        if (bubbleRoot is null) return;
        var root = bubbleRoot.Transform;
        root.Position = ResolveAnchorPoint();
        if (ResolveCamera() is not { } camera) return;
        var away = root.Position - camera.Transform.Position;
        if (away.LengthSquared() > FacingMinimumSquaredDistance) root.Rotation = QuaternionX.LookRotation(away, Vector3.UnitY);
    }
}
