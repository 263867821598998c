namespace PetRoom.Engine;

/// <summary>
/// A graphic of a canvas as drawn this frame: the product of the opacity groups above it (itself included),
/// and whether those groups let it be used and hit.
/// </summary>
public readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool Interactable, bool BlocksRaycasts);
