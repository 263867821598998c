using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Placement of an interface element in its parent's rectangle. Anchors are fractions of the parent
/// (0,0 bottom-left, 1,1 top-right); the pivot is a fraction of the element's own rectangle; the element's
/// size is the anchors' span plus <see cref="sizeDelta"/> and its pivot sits <see cref="anchoredPosition"/>
/// from the anchors' reference point. Rotation and scale come from the object's transform (its local
/// position is not used below a canvas). An object under a canvas without a UIRect fills its parent.
/// "World" space here is screen pixels (y up, z 0) for overlay canvases and the scene's metres for world
/// canvases; the element's own space has its pivot at the origin. Layout is computed when asked, from the
/// current values, so it is never stale. See Layout.cs for the maths.
/// </summary>
public sealed partial class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The element's rectangle in its own space (pivot at the origin), in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(Transform, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Own space to world space (see the class summary), row-vector form.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Resolve(Transform, out _, out var m);
            return m;
        }
    }

    /// <summary>The pivot in world space; setting it moves the element by its anchored position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (IsRoot)
            {
                // A world canvas is placed by its transform; an overlay canvas is the screen and stays.
                if (GetComponent<Canvas>()!.renderMode == CanvasRenderMode.WorldSpace) Transform.Position = value;
                return;
            }
            var parentToWorld = ParentToWorld(out _);
            if (!Matrix4x4.Invert(parentToWorld, out var worldToParent)) return;
            var inParent = Vector3.Transform(value, worldToParent);
            anchoredPosition += new Vector2(inParent.X, inParent.Y) - PivotInParent();
        }
    }

    /// <summary>World size of one unit of this element along its x and y axes (canvas scale and every local scale above).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector2(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
        }
    }

    /// <summary>The canvas this element belongs to (the root of its tree), or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    /// <summary>Fills <paramref name="corners"/> (four) with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    /// <exception cref="ArgumentException">Fewer than four places.</exception>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        Resolve(Transform, out var r, out var m);
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the anchors: the span they give plus the difference.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        if (axis == 0) sizeDelta.X = size - (parent.width * (anchorMax.X - anchorMin.X));
        else sizeDelta.Y = size - (parent.height * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>
    /// Anchors the element to its parent's left (axis 0) or top (axis 1) edge, <paramref name="inset"/> from it,
    /// with <paramref name="size"/> along that axis: how layout groups place children.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            anchoredPosition.X = inset + (size * pivot.X);
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchoredPosition.Y = -inset - (size * (1f - pivot.Y));
        }
    }
}
