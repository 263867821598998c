namespace PetRoom.Engine;

/// <summary>A tinted sprite, or a plain panel without one, filling its element's rectangle.</summary>
public sealed class Image : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;
    public bool raycastTarget = true;
}
