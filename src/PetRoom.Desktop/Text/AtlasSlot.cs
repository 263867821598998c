namespace PetRoom.Desktop;

/// <summary>A rectangle of an atlas page, in pixels from the page's first row.</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);
