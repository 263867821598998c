/*
 * Builds catalogue JSON from one template, so a test can change the user, version, hash, sofa path
 * or chair order and keep everything else equal.
 */
namespace PetRoom.View.Tests.Furniture;

/// <summary>Small catalogue texts: two categories, one of them with a placed sofa and a chair, one without items.</summary>
internal static class CatalogText
{
    public const string SofaPath = "Assets/Resources/Furniture/Sofa.prefab";

    /// <summary>
    /// Arguments are inserted without escaping, so they must already be valid inside a JSON string.
    /// The chair leaves out scale, position and rotation, which gives readers an item with missing
    /// fields.
    /// </summary>
    public static string Of(string userId = "", string hash = "abc", string version = "1.0.0", string sofaPath = SofaPath, int chairSort = 2)
        => $$"""
        {"userId":"{{userId}}","catalogVersion":"{{version}}","catalogHash":"{{hash}}","categories":[
          {"categoryCode":"living","categoryName":"客厅","sort":1,"items":[
            {"furnitureId":"sofa_1","furnitureType":"Sofa","typeName":"沙发","prefabPath":"{{sofaPath}}","thumbnailBase64":"iVBO","thumbnailMime":"image/png",
             "localScale":{"x":1,"y":1,"z":1},"position":{"x":-1,"y":0,"z":1.5},"rotation":{"x":0,"y":90,"z":0},"defaultInScene":true,"isInScene":true,"isSelected":false,"sort":1},
            {"furnitureId":"chair_1","furnitureType":"Chair","typeName":"椅子","prefabPath":"","isInScene":false,"isSelected":true,"sort":{{chairSort}}}]},
          {"categoryCode":"empty","categoryName":"空","sort":2}]}
        """;
}
