/*
 * Checks how a furniture catalogue is flattened into the test harness's item list, and how that
 * list is reduced to one placeable piece per type. One small JSON catalogue feeds the tests, with
 * gaps that force each fallback. Every build parses it again, so no test sees another's items.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Test;

public sealed class HarnessCatalogTests
{
    /// <summary>
    /// The first sofa has empty names and zero scales, "hidden" is out of the scene, and sofa2
    /// repeats the type Sofa with a category of its own.
    /// </summary>
    private const string Catalog = """
        {"catalogVersion":"1","catalogHash":"x","categories":[
          {"categoryCode":"living","categoryName":"客厅","items":[
            {"furnitureId":"sofa","typeName":"","furnitureType":"Sofa","categoryCode":"","prefabPath":"Assets/Resources/Furniture/Sofa.prefab",
             "primitiveType":"","localScale":{"x":0,"y":2,"z":0},"position":{"x":1,"y":0.5,"z":-2},"rotation":{"x":0,"y":90,"z":0},"isInScene":true},
            {"furnitureId":"hidden","typeName":"Lamp","isInScene":false},
            {"furnitureId":"sofa2","typeName":"Sofa","categoryCode":"own","categoryName":"Own","primitiveType":"Cylinder","isInScene":true}]},
          {"categoryCode":"bed","categoryName":"卧室","items":[
            {"furnitureId":"bed","typeName":"Bed","isInScene":true}]}]}
        """;

    private static List<RoomAPITest.TestFurnitureItem> Build() => TestCatalogList.Build(Json.FromJson<FurnitureCatalogData>(Catalog));

    [Fact]
    public void Only_in_scene_pieces_become_test_items_in_category_and_item_order()
        => Assert.Equal(["sofa", "sofa2", "bed"], Build().Select(i => i.id));

    [Fact]
    public void Empty_names_fall_back_and_zero_scale_components_become_one_in_both_forms()
    {
        // The type name comes from furnitureType, the category from the enclosing group, and the
        // shape defaults to Cube. Scale (0, 2, 0) becomes (1, 2, 1), since only the zero
        // components are replaced.
        var sofa = Build()[0];

        Assert.Equal(("Sofa", "living", "客厅", "Cube"), (sofa.typeName, sofa.categoryCode, sofa.categoryName, sofa.primitiveType));
        Assert.Equal("Assets/Resources/Furniture/Sofa.prefab", sofa.prefabPath);
        Assert.Equal((1f, 2f, 1f), (sofa.localScale.x, sofa.localScale.y, sofa.localScale.z));
        Assert.Equal((1f, 2f, 1f), (sofa.scaleX, sofa.scaleY, sofa.scaleZ));
        Assert.Equal((1f, 0.5f, -2f), (sofa.position.x, sofa.position.y, sofa.position.z));
        Assert.Equal((1f, 0.5f, -2f, 90f), (sofa.posX, sofa.posY, sofa.posZ, sofa.rotationY));
        Assert.True(sofa.isInScene);
    }

    [Fact]
    public void An_item_keeps_its_own_category_and_shape_when_it_has_them()
    {
        var sofa2 = Build()[1];
        // sofa2 sits inside the "living" group, yet its own code "own" wins over the group's.
        Assert.Equal(("own", "Own", "Cylinder"), (sofa2.categoryCode, sofa2.categoryName, sofa2.primitiveType));
    }

    [Fact]
    public void The_placeable_list_holds_the_first_piece_of_each_type()
        => Assert.Equal(["sofa", "bed"], TestCatalogList.Placeable(Build()).Select(i => i.id));

    [Fact]
    public void No_catalogue_gives_empty_lists()
    {
        // A null catalogue is accepted and gives an empty list, not null or an exception.
        Assert.Empty(TestCatalogList.Build(null));
        Assert.Empty(TestCatalogList.Placeable([]));
    }
}
