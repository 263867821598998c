using System.Numerics;

namespace PetRoom.Engine;

// Rectangles and matrices, resolved from the element up to its canvas each time they are asked for.
public sealed partial class UIRect
{
    private static readonly Vector2 DefaultWorldCanvasSize = new(100f, 100f);

    /// <summary>The rectangle of <paramref name="t"/>'s element in its own space and its own-to-world matrix.</summary>
    internal static void Resolve(Transform t, out Rect rect, out Matrix4x4 localToWorld)
    {
        var go = t.GameObject;
        var r = go.GetComponent<UIRect>();
        var pivot = r?.pivot ?? new Vector2(0.5f, 0.5f);
        if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            if (canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                // An overlay canvas is the screen, whatever its own numbers say.
                var (width, height) = Screen.SizeFor(go.World);
                var screen = new Vector2(width, height);
                var scale = canvas.ScaleFactor;
                var size = screen / scale;
                rect = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
                localToWorld = Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(pivot.X * screen.X, pivot.Y * screen.Y, 0f);
            }
            else
            {
                var size = r?.sizeDelta ?? DefaultWorldCanvasSize;
                rect = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
                localToWorld = t.LocalToWorldMatrix;
            }
            return;
        }

        ResolveParent(t, out var parentRect, out var parentToWorld);
        Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One, anchored = Vector2.Zero, delta = Vector2.Zero;
        if (r is not null) (anchorMin, anchorMax, anchored, delta) = (r.anchorMin, r.anchorMax, r.anchoredPosition, r.sizeDelta);
        var own = (parentRect.Size * (anchorMax - anchorMin)) + delta;
        rect = new Rect(-own.X * pivot.X, -own.Y * pivot.Y, own.X, own.Y);
        var at = PivotIn(parentRect, anchorMin, anchorMax, pivot) + anchored;
        localToWorld = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(at.X, at.Y, 0f) * parentToWorld;
    }

    /// <summary>The parent's rectangle and matrix; the screen for an element with no parent.</summary>
    private static void ResolveParent(Transform t, out Rect rect, out Matrix4x4 localToWorld)
    {
        if (t.Parent is { } parent)
        {
            Resolve(parent, out rect, out localToWorld);
            return;
        }
        var (screenWidth, screenHeight) = Screen.SizeFor(t.GameObject.World);
        rect = new Rect(0f, 0f, screenWidth, screenHeight);
        localToWorld = Matrix4x4.Identity;
    }

    /// <summary>Where the pivot's anchor reference lies in the parent's space.</summary>
    private static Vector2 PivotIn(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
        => parent.Position + (parent.Size * Vector2.Lerp(anchorMin, anchorMax, pivot));

    private bool IsRoot => GetComponent<Canvas>() is { } c && c.IsRootCanvas;

    private Matrix4x4 ParentToWorld(out Rect parentRect)
    {
        ResolveParent(Transform, out parentRect, out var m);
        return m;
    }

    private Rect ParentRect()
    {
        if (IsRoot)
        {
            var (width, height) = Screen.SizeFor(GameObject.World);
            return new Rect(0f, 0f, width, height);
        }
        ParentToWorld(out var rect);
        return rect;
    }

    /// <summary>The pivot's position in the parent's space.</summary>
    private Vector2 PivotInParent()
    {
        ParentToWorld(out var parent);
        return PivotIn(parent, anchorMin, anchorMax, pivot) + anchoredPosition;
    }
}
