/*
 * Checks how Json.FromJson, FromJsonOverwrite and ReadValue map JSON onto records. Inside a
 * well-formed object, a value that does not fit is skipped and the field keeps what it had; text
 * that is malformed, too deep or not a single object throws JsonMappingException. ReadValue has no
 * field to fall back on, so there a misfit throws as well. Several tests judge the result by
 * writing it back with Json.ToJson, so a change in the writer can fail them too.
 */
using System.Numerics;
using System.Text.Json;

namespace PetRoom.Engine.Tests.Services;

public class JsonReadTests
{
    /// <summary>
    /// The text of an untouched Kinds. Comparing whole texts catches a change to any mapped field,
    /// not just the one named in the input.
    /// </summary>
    private static readonly string Defaults = Json.ToJson(new Kinds());

    [Fact]
    public void Absent_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        var r = Json.FromJson<CallbackRecord>("""{"messageId":"x","unknown":{"deep":[1,2]},"Epoch":99,"playOrder":8}""");

        Assert.Equal("x", r.messageId);
        Assert.Equal(7, r.epoch); // keys are case-sensitive
        // playOrder is a private field marked [SerializeField], so its new value is visible only
        // through this property.
        Assert.Equal(8, r.PlayOrder);
        // An absent string stays null in the object, even though the writer would put it out as an
        // empty string.
        Assert.Null(r.roomUserId);
        Assert.Equal(9, r.Property);
    }

    /// <summary>
    /// Some rows have the right JSON kind but do not fit: 3.7 is not whole, 1e20 exceeds int, 1e30
    /// exceeds long, 1e300 exceeds float, and [1,2] is one element short for a Vector3. Null counts
    /// as a misfit here even for the string and the record.
    /// </summary>
    [Theory]
    [InlineData("""{"i":3.7}""")]
    [InlineData("""{"i":"3"}""")]
    [InlineData("""{"i":1e20}""")]
    [InlineData("""{"i":null}""")]
    [InlineData("""{"big":1e30}""")]
    [InlineData("""{"s":5}""")]
    [InlineData("""{"s":{}}""")]
    [InlineData("""{"s":null}""")]
    [InlineData("""{"f":"1"}""")]
    [InlineData("""{"f":1e300}""")]
    [InlineData("""{"b":1}""")]
    [InlineData("""{"mood":1.5}""")]
    [InlineData("""{"mood":"happy"}""")]
    [InlineData("""{"v":[1,2]}""")]
    [InlineData("""{"v":"1,2,3"}""")]
    [InlineData("""{"list":{}}""")]
    [InlineData("""{"names":"n"}""")]
    [InlineData("""{"inner":[]}""")]
    [InlineData("""{"inner":null}""")]
    public void A_value_of_the_wrong_kind_leaves_its_field_unchanged(string json)
    {
        Assert.Equal(Defaults, Json.ToJson(Json.FromJson<Kinds>(json)));
    }

    /// <summary>
    /// Numbers are judged by value, not spelling, so 3.0 and 1e2 fit an int. 9007199254740993 is
    /// 2^53 + 1, which a double cannot hold, so it would change if longs were read through one.
    /// List elements that do not fit become 0 or an empty string instead of being dropped, which
    /// keeps the later ones at their index: [1,"x",3.5,4] gives [1,0,0,4].
    /// </summary>
    [Theory]
    [InlineData("""{"i":3.0}""", "i", "3")]
    [InlineData("""{"i":1e2}""", "i", "100")]
    [InlineData("""{"i":-2147483648}""", "i", "-2147483648")]
    [InlineData("""{"big":9007199254740993}""", "big", "9007199254740993")]
    [InlineData("""{"f":3}""", "f", "3")]
    [InlineData("""{"mood":0}""", "mood", "0")]
    [InlineData("""{"mood":"Sleepy"}""", "mood", "2")]
    [InlineData("""{"v":[4,5,6]}""", "v", """{"x":4,"y":5,"z":6}""")]
    [InlineData("""{"v":{"y":9,"w":1}}""", "v", """{"x":1,"y":9,"z":3}""")]
    [InlineData("""{"c":[0.5,0.5,0.5]}""", "c", """{"r":0.5,"g":0.5,"b":0.5,"a":1}""")]
    [InlineData("""{"c":{"a":0}}""", "c", """{"r":1,"g":1,"b":1,"a":0}""")]
    [InlineData("""{"list":[1,"x",3.5,4]}""", "list", "[1,0,0,4]")]
    [InlineData("""{"names":["a",5,null]}""", "names", """["a","",""]""")]
    [InlineData("""{"inner":{"name":"n"}}""", "inner", """{"name":"n","value":42}""")]
    public void Values_convert_to_the_field_type(string json, string field, string expected)
    {
        var written = Json.ToJson(Json.FromJson<Kinds>(json));

        // The expected strings are the writer's form of the field, which is why the mood "Sleepy"
        // is compared with 2.
        using var doc = JsonDocument.Parse(written);
        Assert.Equal(expected, doc.RootElement.GetProperty(field).GetRawText());
    }

    [Fact]
    public void Nested_records_and_lists_round_trip()
    {
        var sync = new SyncRecord
        {
            roomUserId = "房主",
            actors =
            [
                new ActorRecord { actorUserId = "a", position = new Vec3Record { x = 0.1f, y = -7.25f, z = 1e-3f } },
                new ActorRecord { actorUserId = "b", position = new Vec3Record(), rotation = new Vec3Record { z = 359.9f } },
            ],
        };
        var json = Json.ToJson(sync);

        // The records define no equality of their own, so the two texts are compared instead of
        // the objects.
        Assert.Equal(json, Json.ToJson(Json.FromJson<SyncRecord>(json)));
    }

    /// <summary>
    /// Covers blank and cut-off text, characters after the object, other root kinds, and an
    /// unpaired surrogate escape in a value and in a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{")]
    [InlineData("""{"i":}""")]
    [InlineData("""{"i":1}x""")]
    [InlineData("[]")]
    [InlineData("""[{"i":1}]""")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("""{"s":"\ud800"}""")]
    [InlineData("""{"\udc00":1}""")]
    public void Text_that_is_not_one_json_object_throws_a_mapping_error(string json)
    {
        Assert.Throws<JsonMappingException>(() => Json.FromJson<Kinds>(json));
    }

    [Fact]
    public void Nesting_deeper_than_the_cap_throws_a_mapping_error()
    {
        // The outer object adds one level, so deep nests MaxDepth + 1 levels and ok nests MaxDepth
        // - 1. Exactly MaxDepth is not exercised.
        var deep = """{"inner":""" + new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth) + "}";
        var ok = """{"inner":""" + new string('[', Json.MaxDepth - 2) + new string(']', Json.MaxDepth - 2) + "}";

        var ex = Assert.Throws<JsonMappingException>(() => Json.FromJson<Kinds>(deep));
        Assert.Contains("malformed", ex.Message, StringComparison.Ordinal);
        // An array does not fit the inner record, so a successful parse leaves the defaults in
        // place.
        Assert.Equal(Defaults, Json.ToJson(Json.FromJson<Kinds>(ok)));
    }

    [Fact]
    public void Overwrite_fills_an_existing_object_and_keeps_what_the_text_leaves_out()
    {
        var target = new Kinds { i = 11, s = "kept" };
        target.inner.value = 1;

        Json.FromJsonOverwrite("""{"s":"new","inner":{"name":"x"}}""", target);

        // inner.value is still 1. A freshly created Inner would have brought back 42, so nested
        // records are filled in place.
        Assert.Equal((11, "new", "x", 1), (target.i, target.s, target.inner.name, target.inner.value));
        Assert.Throws<JsonMappingException>(() => Json.FromJsonOverwrite("[]", target));
    }

    [Fact]
    public void ReadValue_converts_one_value_and_reports_what_does_not_fit()
    {
        using var doc = JsonDocument.Parse("""[[1,2,3], {"x":5}, [0,0,0,1], "text", null, 2.5]""");
        var e = doc.RootElement;

        Assert.Equal(new Vector3(1f, 2f, 3f), Json.ReadValue(e[0], typeof(Vector3)));
        // With no existing vector to keep values from, the absent y becomes 0.
        Assert.Equal(new Vector2(5f, 0f), Json.ReadValue(e[1], typeof(Vector2)));
        Assert.Equal(Quaternion.Identity, Json.ReadValue(e[2], typeof(Quaternion)));
        Assert.Equal("text", Json.ReadValue(e[3], typeof(string)));
        // Null is a valid result for a string here, whereas a string field ignores it. For a float
        // it throws, as checked below.
        Assert.Null(Json.ReadValue(e[4], typeof(string)));
        // The key x is unknown to Inner and is ignored, so the defaults remain.
        Assert.Equal(42, ((Inner)Json.ReadValue(e[1], typeof(Inner))!).value);

        var ex = Assert.Throws<JsonMappingException>(() => Json.ReadValue(e[5], typeof(int)));
        Assert.Contains("2.5", ex.Message, StringComparison.Ordinal);
        Assert.Throws<JsonMappingException>(() => Json.ReadValue(e[4], typeof(float)));
        Assert.Throws<JsonMappingException>(() => Json.ReadValue(e[0], typeof(Dictionary<string, int>)));
    }
}
