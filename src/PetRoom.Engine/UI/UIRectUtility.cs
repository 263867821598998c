using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Conversions between screen points (pixels, y up), world points and the own space of an element.
/// For overlay canvases the camera is not needed (pass null); for world canvases it is the camera the
/// canvas is seen through.
/// </summary>
public static class UIRectUtility
{
    /// <summary>Screen position of a world point: through the camera, or the point's x and y as they are without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in world space. False when the
    /// element is on a world canvas and there is no camera, or the view ray runs along or away from its plane.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        UIRect.Resolve(rect.Transform, out _, out var m);
        return ScreenToWorld(m, IsOnWorldCanvas(rect), screenPoint, camera, out worldPoint);
    }

    /// <summary>The point under <paramref name="screenPoint"/> in <paramref name="rect"/>'s own space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        UIRect.Resolve(rect.Transform, out _, out var m);
        return ScreenToLocal(m, IsOnWorldCanvas(rect), screenPoint, camera, out localPoint);
    }

    /// <summary>As <see cref="ScreenPointToLocalPointInRectangle"/> for an element's resolved matrix.</summary>
    internal static bool ScreenToLocal(Matrix4x4 localToWorld, bool onWorldCanvas, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenToWorld(localToWorld, onWorldCanvas, screenPoint, camera, out var world)) return false;
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return false;
        var local = Vector3.Transform(world, worldToLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    private static bool ScreenToWorld(Matrix4x4 m, bool onWorldCanvas, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!onWorldCanvas)
        {
            worldPoint = new Vector3(screenPoint, 0f);
            return true;
        }
        if (camera is null) return false;
        // The view ray against the element's plane (its own xy plane carried into the world).
        var origin = m.Translation;
        var normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        var ray = camera.ScreenPointToRay(screenPoint);
        var denominator = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denominator) < 1E-12f) return false;
        var distance = Vector3.Dot(origin - ray.Origin, normal) / denominator;
        if (distance < 0f || !float.IsFinite(distance)) return false;
        worldPoint = ray.Origin + (ray.Direction * distance);
        return true;
    }

    /// <summary>True when <paramref name="screenPoint"/> falls inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.Rect, local);

    /// <summary>Inclusive of the edges, so a point on the border of a zero-inset element counts.</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private static bool IsOnWorldCanvas(UIRect rect) => rect.Canvas is { renderMode: CanvasRenderMode.WorldSpace };
}
