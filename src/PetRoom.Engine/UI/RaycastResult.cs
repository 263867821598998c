using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A graphic under a screen point, with the point in the graphic's own space; results come topmost first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 LocalPoint, bool Interactable)
{
    public GameObject GameObject => Graphic.GameObject;
}
