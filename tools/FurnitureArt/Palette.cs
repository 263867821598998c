/*
 * Holds the named colours that the furniture pieces share, three channels each from 0 to 1. The
 * piece files import them with a static using, so changing a value here recolours every primitive
 * that names it.
 */
namespace PetRoom.Tools.FurnitureArt;

/// <summary>Warm colours that sit well on the room's wood floor and cream walls.</summary>
internal static class Palette
{
    /// <summary>
    /// The four woods run from light to dark, with every channel falling at each step, so parts in
    /// neighbouring tones stay distinguishable.
    /// </summary>
    public static readonly Rgb WoodOak = new(0.78f, 0.6f, 0.4f);
    public static readonly Rgb WoodHoney = new(0.7f, 0.5f, 0.3f);
    public static readonly Rgb WoodWalnut = new(0.5f, 0.33f, 0.21f);
    public static readonly Rgb WoodDark = new(0.34f, 0.22f, 0.14f);
    public static readonly Rgb Cream = new(0.96f, 0.92f, 0.84f);
    public static readonly Rgb Linen = new(0.88f, 0.82f, 0.72f);
    public static readonly Rgb WhitePaint = new(0.97f, 0.95f, 0.92f);
    public static readonly Rgb Sage = new(0.5f, 0.62f, 0.5f);
    public static readonly Rgb SageLight = new(0.6f, 0.71f, 0.58f);
    public static readonly Rgb Terracotta = new(0.78f, 0.44f, 0.32f);
    public static readonly Rgb Rose = new(0.85f, 0.6f, 0.56f);
    public static readonly Rgb Apricot = new(0.9f, 0.66f, 0.52f);
    /// <summary>
    /// Apricot lowered in all three channels, so it reads as the same hue in shadow.
    /// </summary>
    public static readonly Rgb ApricotShade = new(0.8f, 0.55f, 0.44f);
    public static readonly Rgb Mustard = new(0.9f, 0.7f, 0.32f);
    public static readonly Rgb DustyBlue = new(0.48f, 0.6f, 0.7f);
    public static readonly Rgb SkyBlue = new(0.7f, 0.83f, 0.9f);
    /// <summary>
    /// The three leaf greens also darken step by step, and green stays the largest channel in each.
    /// </summary>
    public static readonly Rgb LeafLight = new(0.46f, 0.67f, 0.36f);
    public static readonly Rgb Leaf = new(0.32f, 0.56f, 0.3f);
    public static readonly Rgb LeafDark = new(0.22f, 0.44f, 0.22f);
    public static readonly Rgb Clay = new(0.76f, 0.46f, 0.34f);
    public static readonly Rgb Soil = new(0.3f, 0.21f, 0.15f);
    public static readonly Rgb Brass = new(0.8f, 0.64f, 0.36f);
    public static readonly Rgb Charcoal = new(0.16f, 0.16f, 0.18f);
    public static readonly Rgb Screen = new(0.14f, 0.18f, 0.24f);
    public static readonly Rgb Glass = new(0.66f, 0.83f, 0.93f);
    /// <summary>
    /// Both lamp shades built from this colour are drawn unlit, so it appears there without scene
    /// shading.
    /// </summary>
    public static readonly Rgb LampGlow = new(1f, 0.9f, 0.7f);
}
