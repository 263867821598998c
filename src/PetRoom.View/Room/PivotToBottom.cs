using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// How far, in an object's local units, its pivot stands above its bottom, so a floor piece can be stood on the
/// floor whatever height its record gives: from a box collider, else the shared meshes, else the renderers.
/// </summary>
public static class PivotToBottom
{
    /// <summary>Used when the object has nothing to measure.</summary>
    public const float Fallback = 0.5f;

    /// <summary>
    /// The distance for <paramref name="obj"/> (0 for none); <paramref name="guessed"/> when it had no box
    /// collider, mesh or renderer bounds and <see cref="Fallback"/> was taken.
    /// </summary>
    public static float Distance(GameObject? obj, out bool guessed)
    {
        guessed = false;
        if (obj is null) return 0f;
        var box = obj.GetComponent<BoxCollider>() ?? obj.GetComponentInChildren<BoxCollider>();
        if (box is not null) return (box.Size.Y * 0.5f) - box.Center.Y;
        // Mesh-space centre height minus bottom: half the combined height.
        if (HierarchyBounds.TryGetSharedMeshes(obj, out var meshBounds)) return meshBounds.Center.Y - meshBounds.Min.Y;
        var rendererBounds = HierarchyBounds.Renderers(obj);
        if (rendererBounds.Size == Vector3.Zero)
        {
            guessed = true;
            return Fallback;
        }
        var scaleY = obj.Transform.LossyScale.Y;
        if (scaleY == 0f) scaleY = 1f;
        return (obj.Transform.Position.Y - rendererBounds.Min.Y) / scaleY;
    }
}
