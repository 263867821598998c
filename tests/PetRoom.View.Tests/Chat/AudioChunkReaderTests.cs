/*
 * Compares `AudioChunkBuffer.ReadChunk` with `Json.FromJson` on the same text. Where the general
 * mapping gives a record, both must give equal ones; where it throws, both must throw. The last
 * test covers what the reader adds: it reuses the strings of ids that repeat from chunk to chunk.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// The intake reads chunk data in its own single pass; it must map exactly as the general record mapping does.
public sealed class AudioChunkReaderTests
{
    [Theory]
    [InlineData("""{"roomUserId":"u1","visitorUserId":"u2","epoch":3,"messageId":"m1","speakerId":"p1","speakerRole":"pet","playOrder":2,"audioText":"hi","audioB64":"AAAA","sampleRate":16000,"format":"PCM","final":true}""")]
    [InlineData("""{}""")]
    [InlineData("""{"epoch":3.0,"playOrder":"2","sampleRate":1.5,"final":"true","format":null,"audioText":5,"messageId":[1]}""")]
    [InlineData("""{"epoch":2147483648,"playOrder":-0,"sampleRate":1e3,"speakerId":{"a":"b"}}""")]
    [InlineData("""{"x":{"epoch":9,"a":[1,{"b":"}"}]},"epoch":4,"epoch":5,"messageId":"m\u0031"}""")]
    [InlineData("""{"audioB64":"AAAA","audioB64":"BBBB"}""")]
    [InlineData("""{"audioB64":"AAAA","audioB64":null}""")]
    [InlineData("""{"audioB64":"AAAA","audioB64":""}""")]
    [InlineData("""{"audioB64":"AB\/A+w=="}""")]
    [InlineData("""{"roomUserId":"用户","audioText":"你好，世界","audioB64":"AQID"}""")]
    [InlineData("""{"\u0065poch":7, "final" : false , "Epoch":8}""")]
    public void It_maps_like_the_record_mapping(string json)
    {
        // Writing both records back to JSON compares them field by field without naming the
        // fields. The rows cover wrong types, numbers out of range, repeated names, nested objects
        // and escapes, and the general mapping alone decides what each should give.
        var expected = Json.ToJson(Json.FromJson<AudioChunkBuffer.AudioChunkData>(json));

        Assert.Equal(expected, Json.ToJson(AudioChunkBuffer.ReadChunk(json)));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"epoch\":1")]
    [InlineData("{} x")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":1} {}")]
    public void It_refuses_what_the_record_mapping_refuses(string json)
    {
        // Shows first that the general mapping rejects the row. The exception types may differ
        // between the two.
        Assert.ThrowsAny<Exception>(() => Json.FromJson<AudioChunkBuffer.AudioChunkData>(json));
        Assert.ThrowsAny<Exception>(() => AudioChunkBuffer.ReadChunk(json));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Empty_text_gives_no_record(string? json) => Assert.Null(AudioChunkBuffer.ReadChunk(json));

    [Fact]
    public void A_stream_s_repeated_ids_are_read_once_and_a_changed_one_is_read_anew()
    {
        var first = AudioChunkBuffer.ReadChunk("""{"messageId":"m1","speakerRole":"pet","format":"pcm"}""")!;
        var second = AudioChunkBuffer.ReadChunk("""{"messageId":"m\u0031","speakerRole":"pet","format":"wav"}""")!;
        var third = AudioChunkBuffer.ReadChunk("""{"messageId":"m2","speakerRole":"pe"}""")!;

        Assert.Same(first.messageId, second.messageId);
        Assert.Same(first.speakerRole, second.speakerRole);
        // "pe" is the start of the remembered "pet", so a match on the prefix alone would return
        // the wrong role.
        Assert.Equal(("wav", "m2", "pe"), (second.format, third.messageId, third.speakerRole));
    }
}
