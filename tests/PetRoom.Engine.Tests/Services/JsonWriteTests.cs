/*
 * Compares the exact text Json.ToJson produces, so field order, number form and the absence of
 * whitespace are all under test. The float and Chinese text tests also read the result back with
 * Json.FromJson to show that nothing is lost. Numbers JSON cannot hold and reference cycles end in
 * JsonMappingException, while a root object that cannot be mapped gives ArgumentException.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.Services;

public class JsonWriteTests
{
    [Fact]
    public void Writes_every_data_field_base_first_in_declaration_order_with_unset_strings_empty()
    {
        var json = Json.ToJson(new CallbackRecord { roomUserId = "u1" });

        // Properties, private fields without [SerializeField], [NonSerialized] ones and dictionaries are not data.
        Assert.Equal("""{"roomUserId":"u1","epoch":7,"messageId":"m","playOrder":3,"reason":""}""", json);
    }

    [Fact]
    public void Writes_nested_records_and_lists_as_objects_and_arrays()
    {
        var sync = new SyncRecord
        {
            roomUserId = "r",
            actors = [new ActorRecord { actorUserId = "a", position = new Vec3Record { x = 1f, y = 2.5f, z = -3f } }],
        };

        Assert.Equal(
            """{"roomUserId":"r","actors":[{"actorUserId":"a","position":{"x":1,"y":2.5,"z":-3},"rotation":{"x":0,"y":90,"z":0}}]}""",
            Json.ToJson(sync));
    }

    [Fact]
    public void Writes_unset_records_as_their_defaults_and_unset_lists_as_empty()
    {
        // A null list becomes [] and a null string becomes "", so neither is written as null.
        Assert.Equal("""{"roomUserId":"","actors":[]}""", Json.ToJson(new SyncRecord()));
        // position is null and is written as a new Vec3Record would be, all zeros; rotation shows
        // its own initialiser.
        Assert.Equal("""{"actorUserId":"","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":90,"z":0}}""", Json.ToJson(new ActorRecord()));
    }

    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(2f, "2")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(16777216f, "16777216")]
    public void Writes_floats_in_shortest_round_trip_form(float value, string expected)
    {
        var json = Json.ToJson(new Vec3Record { x = value });

        // With two dollar signs, single braces are literal and {{expected}} is the inserted value.
        Assert.Equal($$"""{"x":{{expected}},"y":0,"z":0}""", json);
        // The short form must still give the same float. Widening 0.1f to a double before writing
        // would print 0.10000000149011612 instead.
        Assert.Equal(value, Json.FromJson<Vec3Record>(json).x);
    }

    [Fact]
    public void Writes_engine_values_enums_and_wide_integers()
    {
        // long.MaxValue would lose digits if it passed through a double. The two nulls show that
        // an unset record is written with its defaults and an unset array as [].
        var k = new Kinds
        {
            big = long.MaxValue,
            mood = Mood.Sleepy,
            v = new Vector3(1f, -2f, 0.5f),
            c = new Color(1f, 0f, 0.5f, 0.25f),
            inner = null!,
            names = null!,
        };

        Assert.Equal(
            """{"i":5,"big":9223372036854775807,"s":"d","f":2,"dbl":0.5,"b":true,"mood":2,"v":{"x":1,"y":-2,"z":0.5},"q":{"x":0,"y":0,"z":0,"w":1},"c":{"r":1,"g":0,"b":0.5,"a":0.25},"list":[1],"names":[],"inner":{"name":"inner","value":42}}""",
            Json.ToJson(k));
    }

    [Fact]
    public void Writes_chinese_text_as_is_and_still_escapes_quotes_backslashes_and_controls()
    {
        // The last two characters are a real line feed and a real control character; the expected
        // raw string below holds their escaped spelling.
        var record = new Inner { name = "房间\"a\\b\n\u0001" };

        var json = Json.ToJson(record);

        Assert.Equal("""{"name":"房间\"a\\b\n\u0001","value":42}""", json);
        Assert.Equal(record.name, Json.FromJson<Inner>(json).name);
    }

    [Fact]
    public void Refuses_numbers_json_cannot_hold()
    {
        var ex = Assert.Throws<JsonMappingException>(() => Json.ToJson(new Vec3Record { y = float.NaN }));
        // The message has to name the record and field, so the bad number can be found in a large
        // object.
        Assert.Contains("Vec3Record.y", ex.Message, StringComparison.Ordinal);
        // A component inside an engine value is checked as well as a plain float field.
        Assert.Throws<JsonMappingException>(() => Json.ToJson(new Kinds { v = new Vector3(float.PositiveInfinity, 0f, 0f) }));
    }

    [Fact]
    public void Self_referencing_records_end_and_reference_cycles_fail_clearly()
    {
        // Unlike other unset records, next is written as null, because a default Chain would
        // itself need another one.
        Assert.Equal("""{"depth":1,"next":null}""", Json.ToJson(new Chain { depth = 1 }));

        var loop = new Chain();
        loop.next = loop;
        // The writer must stop by itself: unbounded recursion would overflow the stack, which .NET
        // code cannot catch.
        Assert.Throws<JsonMappingException>(() => Json.ToJson(loop));
    }

    [Fact]
    public void Null_is_an_empty_object_and_unmappable_values_are_refused()
    {
        Assert.Equal("{}", Json.ToJson(null));
        // Dictionaries are left out when they are fields, but as the root there is nothing to
        // write, so the call is refused.
        Assert.Throws<ArgumentException>(() => Json.ToJson(new Dictionary<string, int>()));
    }
}
