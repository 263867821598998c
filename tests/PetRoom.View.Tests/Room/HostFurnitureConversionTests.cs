/*
 * Checks how a furniture item from the host's JSON becomes the record the room works with, without
 * building any scene. The host may give the same value under several names or shapes, and each
 * theory fixes which source wins and when the next is tried. Empty text, an all-zero vector and a
 * scale that is not wholly positive count as not given. The later tests cover the remaining
 * fields, whole lists, the two helpers behind these choices, and the exact JSON a record is
 * written as.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class HostFurnitureConversionTests
{
    /// <summary>
    /// Parses real JSON instead of filling an item by hand, so a field that is absent goes through
    /// the parser's defaults just as host data does.
    /// </summary>
    private static FurnitureNetData Convert(string itemJson)
        => JNIToAndroidManager.ConvertSingleToNetData(Json.FromJson<JNIToAndroidManager.FurnJsonItem>(itemJson));

    /// <summary>
    /// An empty furnitureId counts as missing, so "12" is taken from id. With neither, the result
    /// is an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData("""{"furnitureId":"","id":"12"}""", "12")]
    [InlineData("""{"furnitureId":"7","id":"12"}""", "7")]
    [InlineData("""{"id":"12"}""", "12")]
    [InlineData("""{}""", "")]
    public void Id_prefers_furniture_id_then_id(string json, string expected) => Assert.Equal(expected, Convert(json).id);

    [Theory]
    [InlineData("""{"furnitureType":"sofa"}""", "sofa")]
    [InlineData("""{"typeName":"","furnitureType":"sofa"}""", "sofa")]
    [InlineData("""{"typeName":"bed","furnitureType":"sofa"}""", "bed")]
    [InlineData("""{}""", "")]
    public void Type_name_prefers_type_name_then_furniture_type(string json, string expected) => Assert.Equal(expected, Convert(json).typeName);

    /// <summary>
    /// The object is taken whole or not at all. With only y 0.5 it is no longer zero, so x stays 0
    /// and posX 5 is ignored; an all-zero object gives way to the flat 5, 0, 5.
    /// </summary>
    [Theory]
    [InlineData("""{"position":{"x":1,"y":0,"z":2},"posX":5,"posZ":5}""", 1, 0, 2)]
    [InlineData("""{"position":{"x":0,"y":0,"z":0},"posX":5,"posZ":5}""", 5, 0, 5)]
    [InlineData("""{"posX":5,"posZ":5}""", 5, 0, 5)]
    [InlineData("""{"position":{"x":0,"y":0,"z":0}}""", 0, 0, 0)]
    [InlineData("""{"position":{"y":0.5},"posX":5}""", 0, 0.5, 0)]
    [InlineData("""{}""", 0, 0, 0)]
    public void Position_object_wins_unless_absent_or_zero_against_flat_values(string json, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), Convert(json).GetPosition());

    /// <summary>
    /// A non-zero part on any axis makes the object count, but only its y is used. With x 10 and y
    /// 0 the result is therefore 0, not the flat 45; only an all-zero or absent object lets 45
    /// through.
    /// </summary>
    [Theory]
    [InlineData("""{"rotation":{"x":0,"y":90,"z":0},"rotationY":45}""", 90)]
    [InlineData("""{"rotationY":45}""", 45)]
    [InlineData("""{"rotation":{"x":0,"y":0,"z":0},"rotationY":45}""", 45)]
    [InlineData("""{"rotation":{"x":10,"y":0,"z":0},"rotationY":45}""", 0)]
    [InlineData("""{"rotation":{"x":0,"y":0,"z":-3},"rotationY":45}""", 0)]
    [InlineData("""{"rotation":{"x":0,"y":30,"z":0}}""", 30)]
    public void Rotation_takes_the_objects_y_when_it_says_something_or_the_flat_value_is_zero(string json, float expected)
        => Assert.Equal(expected, Convert(json).rotationY);

    /// <summary>
    /// The order is localScale, scale, the flat values, then one on every axis, and axes are never
    /// mixed between sources. In the third row y is -1 in the first and 0 in the second, so the
    /// flat 4, 5, 6 is used.
    /// </summary>
    [Theory]
    [InlineData("""{"localScale":{"x":2,"y":2,"z":2},"scale":{"x":3,"y":3,"z":3}}""", 2, 2, 2)]
    [InlineData("""{"localScale":{"x":2,"y":0,"z":2},"scale":{"x":3,"y":3,"z":3}}""", 3, 3, 3)]
    [InlineData("""{"localScale":{"x":2,"y":-1,"z":2},"scale":{"x":3,"y":0,"z":3},"scaleX":4,"scaleY":5,"scaleZ":6}""", 4, 5, 6)]
    [InlineData("""{"scaleX":2,"scaleY":2,"scaleZ":0}""", 1, 1, 1)]
    [InlineData("""{"scaleX":-2,"scaleY":2,"scaleZ":2}""", 1, 1, 1)]
    [InlineData("""{}""", 1, 1, 1)]
    public void Scale_takes_the_first_wholly_positive_source(string json, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), Convert(json).GetScale());

    [Fact]
    public void Other_fields_are_copied_with_their_fallbacks()
    {
        var bare = Convert("{}");
        // "Cube" is used only when the field is absent. The full item below gives an empty
        // primitiveType, and that stays empty.
        Assert.Equal("Cube", bare.primitiveType);
        Assert.Equal("", bare.categoryCode);
        Assert.Equal("", bare.categoryName);
        Assert.Equal("", bare.prefabPath);
        Assert.True(bare.isInScene);

        var full = Convert("""
            {"categoryCode":"SF","categoryName":"沙发","primitiveType":"","isInScene":false,
             "prefabPath":"Assets/Resources/Furniture/Sofa.prefab"}
            """);
        Assert.Equal("", full.primitiveType);
        Assert.Equal("SF", full.categoryCode);
        Assert.Equal("沙发", full.categoryName);
        // The leading "Assets/Resources/" and the ".prefab" ending are cut off, which leaves a
        // path relative to the resources folder.
        Assert.Equal("Furniture/Sofa", full.prefabPath);
        Assert.False(full.isInScene);
    }

    [Fact]
    public void Lists_convert_every_item_in_order_without_filtering()
    {
        Assert.Empty(JNIToAndroidManager.ConvertToNetDataList(null));

        // Holds a repeated item, one without an id, one without a type and a null entry. Each must
        // give one record at its own index, because the checks below go by position; the null
        // becomes a record with empty texts.
        JNIToAndroidManager.FurnJsonItem?[] items =
        [
            new() { id = "1", typeName = "Sofa" },
            new() { id = "1", typeName = "Sofa" },
            new() { typeName = "Bed" },
            new() { id = "3" },
            new() { id = "4", typeName = "Rug", isInScene = false, scaleX = 0, scaleY = -1, scaleZ = 2 },
            null,
        ];
        var list = JNIToAndroidManager.ConvertToNetDataList(items);

        Assert.Equal(["1", "1", "", "3", "4", ""], list.Select(d => d.id));
        Assert.Equal(["Sofa", "Sofa", "Bed", "", "Rug", ""], list.Select(d => d.typeName));
        Assert.False(list[4].isInScene);
        // The flat scale of 0, -1 and 2 is not wholly positive, so it falls back to one on every
        // axis.
        Assert.Equal(Vector3.One, list[4].GetScale());
    }

    [Fact]
    public void Zero_and_scale_helpers_treat_missing_vectors_as_nothing()
    {
        Assert.False(JNIToAndroidManager.HasAnyNonZero(null));
        Assert.False(JNIToAndroidManager.HasAnyNonZero(0f, -0f, 0f));
        // The smallest positive float still counts as zero while 1e-30 does not, so the helper
        // compares against a tiny threshold and not with exact zero.
        Assert.False(JNIToAndroidManager.HasAnyNonZero(float.Epsilon, 0f, 0f));
        Assert.True(JNIToAndroidManager.HasAnyNonZero(0f, 1e-30f, 0f));
        Assert.True(JNIToAndroidManager.HasAnyNonZero(new JNIToAndroidManager.Vec3Raw { z = -1 }));
        Assert.False(JNIToAndroidManager.HasValidScale(null));
        Assert.False(JNIToAndroidManager.HasValidScale(1f, 1f, 0f));
        // NaN is not greater than zero, so one such axis makes the whole scale invalid.
        Assert.False(JNIToAndroidManager.HasValidScale(1f, float.NaN, 1f));
        Assert.True(JNIToAndroidManager.HasValidScale(new JNIToAndroidManager.Vec3Raw { x = 1, y = 0.01f, z = 3 }));
    }

    [Fact]
    public void Converted_records_write_every_field_in_declaration_order()
    {
        // The full text is compared, so renaming, adding or reordering a field of the record
        // breaks this test.
        var json = Json.ToJson(Convert("""{"id":"5","typeName":"Bed"}"""));
        Assert.Equal(
            """{"id":"5","typeName":"Bed","categoryCode":"","categoryName":"","prefabPath":"","primitiveType":"Cube","scaleX":1,"scaleY":1,"scaleZ":1,"posX":0,"posY":0,"posZ":0,"rotationY":0,"isInScene":true}""",
            json);
    }
}
