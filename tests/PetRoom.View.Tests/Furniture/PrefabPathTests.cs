/*
 * Pins two small parsers: the one that turns an asset path into the form the resource loader
 * takes, and the one that reads a primitive shape from text. Neither throws on null or blank
 * input: a path becomes empty and a shape becomes a cube.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture;

public sealed class PrefabPathTests
{
    /// <summary>
    /// Only the first "Resources/" folder is cut, with exact case, so
    /// "Resources/Resources/X.prefab" keeps one and "Furniture/resources/Bed" stays whole.
    /// "Deco/.prefab/" loses its slash, then the extension, then the slash that this uncovers.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/Furniture/Sofa.prefab", "Furniture/Sofa")]
    [InlineData("Assets/Art/Resources/Deco/Hua_01.PREFAB", "Deco/Hua_01")]
    [InlineData(@"  \Furniture\Bed  ", "Furniture/Bed")]
    [InlineData(@"Assets\Art\Resources\Models\Chair.PREFAB", "Models/Chair")]
    [InlineData("/Furniture/Lamp/", "Furniture/Lamp")]
    [InlineData("  Resources/Bed.prefab  ", "Bed")]
    [InlineData("assets/Resources/Bed", "Bed")]
    [InlineData("Resources/Resources/X.prefab", "Resources/X")]
    [InlineData("Furniture/resources/Bed", "Furniture/resources/Bed")]
    [InlineData("Deco/.prefab/", "Deco")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("   ", "")]
    public void Paths_are_normalised_to_the_loaders_form(string? input, string expected)
    {
        Assert.Equal(expected, RoomManager.NormalizeResourcesPrefabPath(input));
        // Both classes offer this function and must agree, so a change to one has to be made in
        // the other.
        Assert.Equal(expected, JNIToAndroidManager.NormalizeResourcesPrefabPath(input));
    }

    /// <summary>
    /// Numbers count only from 0 to 5, and names need exact case. Enum parsing in .NET would accept
    /// a list such as "Sphere, Capsule", so that row guards against relying on it alone.
    /// </summary>
    [Theory]
    [InlineData("Sphere", PrimitiveType.Sphere)]
    [InlineData("Quad", PrimitiveType.Quad)]
    [InlineData("2", PrimitiveType.Cylinder)]
    [InlineData("0", PrimitiveType.Sphere)]
    [InlineData("5", PrimitiveType.Quad)]
    [InlineData("6", PrimitiveType.Cube)]
    [InlineData("-1", PrimitiveType.Cube)]
    [InlineData("cylinder", PrimitiveType.Cube)]
    [InlineData("Sphere, Capsule", PrimitiveType.Cube)]
    [InlineData("", PrimitiveType.Cube)]
    [InlineData(null, PrimitiveType.Cube)]
    public void Shapes_parse_by_exact_name_or_number(string? text, PrimitiveType expected)
        => Assert.Equal(expected, RoomManager.ParsePrimitiveType(text));
}
