/*
 * Checks how `UtteranceFrames.Build` turns one utterance into an ordered list of frames: a
 * prepare, then audio chunks with growing text frames among them. `Sample` makes the input, and
 * the tests vary it with `with` expressions before handing it to `Build`. Two tests read the
 * result as objects. Another passes it through `HostFraming.EventLine` and `Data` into the view's
 * own record types, so host and view must agree on field names. The last test covers the tone
 * generator alone.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.HostClient.Tests;

public class UtteranceFramesTests
{
    /// <summary>
    /// The samples form a ramp, so lost or swapped chunks show up in a byte comparison. From i =
    /// 4682 the product (32774) passes a short, and the cast wraps it to -32762.
    /// </summary>
    private static Utterance Sample(string text, int samples, int rate = 16000) => new()
    {
        Text = text,
        Pcm = Pcm16.FromSamples([.. Enumerable.Range(0, samples).Select(i => (short)(i * 7))]),
        RoomUserId = "u1",
        Epoch = 2,
        MessageId = "m1",
        SampleRate = rate,
    };

    [Theory]
    // 1 s at 16 kHz: ten chunks of 100 ms.
    [InlineData("你好呀！", 16000, 16000, 10)]
    // A part chunk at the end.
    [InlineData("hi", 16000, 1700, 2)]
    // More text elements than chunks: the text jumps, and is whole by the last chunk.
    [InlineData("一二三四五六七八九十", 8000, 1600, 2)]
    // Fewer text elements than chunks.
    [InlineData("好", 16000, 4800, 3)]
    public void The_prepare_comes_first_then_chunks_carrying_all_the_audio_with_the_text_growing_to_the_whole(string text, int rate, int samples, int chunks)
    {
        var utterance = Sample(text, samples, rate);

        var frames = UtteranceFrames.Build(utterance);

        var prepare = Assert.IsType<PlayPrepare>(frames[0]);
        Assert.Equal((text, Utterance.TalkAction, 1), (prepare.Content, prepare.Action, prepare.PlayOrder));
        var audio = frames.OfType<AudioChunk>().ToList();
        // A chunk holds rate / 10 samples: 1700 at 16 kHz gives 1600 + 100, so two chunks, and
        // 1600 at 8 kHz gives two of 800.
        Assert.Equal(chunks, audio.Count);
        Assert.Equal(utterance.Pcm.ToArray(), audio.SelectMany(c => Convert.FromBase64String(c.AudioB64!)).ToArray());
        Assert.Equal([.. Enumerable.Range(0, chunks).Select(i => i == chunks - 1)], audio.Select(c => c.Final));
        Assert.Equal(text, audio[0].AudioText);
        Assert.All(audio.Skip(1), c => Assert.Equal(string.Empty, c.AudioText));
        Assert.All(audio, c => Assert.Equal(rate, c.SampleRate));
        // Text so far, each a longer prefix, the last the whole text, and never after the final chunk.
        var texts = frames.OfType<AiText>().Select(t => t.Content!).ToList();
        Assert.Equal(text, texts[^1]);
        // Pairs each text with its successor. A single text makes no pair, so the check on the
        // last text covers that case.
        Assert.All(texts.Zip(texts.Skip(1)), p => Assert.True(p.Second.Length > p.First.Length && p.Second.StartsWith(p.First, StringComparison.Ordinal)));
        Assert.IsType<AudioChunk>(frames[^1]);
        // Every frame carries the utterance's identity, the speaker and viewer defaulting to the room.
        Assert.All(frames, f => Assert.Equal(("u1", "u1", 2, "m1", "u1"), (f.RoomUserId, f.VisitorUserId, f.Epoch, f.MessageId, f.SpeakerId)));
    }

    [Fact]
    public void A_character_made_of_two_code_units_is_never_split()
    {
        var frames = UtteranceFrames.Build(Sample("😀😀😀😀", 16000));

        // Each emoji is a surrogate pair, so a cut inside one would leave an odd length.
        Assert.All(frames.OfType<AiText>(), t => Assert.Equal(0, t.Content!.Length % 2));
    }

    [Fact]
    public void The_view_reads_a_chunk_and_a_prepare_as_written()
    {
        var frames = UtteranceFrames.Build(Sample("好", 1600) with { SpeakerRole = "visitor_pet", VisitorUserId = "v" });

        // 1600 samples fill exactly one chunk, so the last frame is both play order 1's only audio
        // and its final chunk.
        var chunk = Json.FromJson<AudioChunkBuffer.AudioChunkData>(Data(frames[^1]));
        Assert.Equal(("u1", "v", 2, "m1", "visitor_pet", 1, "pcm", true, 16000), (chunk.roomUserId, chunk.visitorUserId, chunk.epoch, chunk.messageId, chunk.speakerRole, chunk.playOrder, chunk.format, chunk.final, chunk.sampleRate));
        var prepare = Json.FromJson<PlaybackQueue.PlayPrepareData>(Data(frames[0]));
        Assert.Equal(("好", "happy_talk", "visitor_pet"), (prepare.content, prepare.action, prepare.speakerRole));
    }

    /// <summary>
    /// Each entry breaks one rule of an otherwise good utterance: three bytes end in half a sample,
    /// and 3999 and 48001 lie one step outside the accepted rates.
    /// </summary>
    public static TheoryData<Utterance> Invalid => new()
    {
        Sample("x", 0),
        Sample("x", 10) with { Pcm = new byte[3] },
        Sample("x", 10, rate: 3999),
        Sample("x", 10, rate: 48001),
        Sample("x", 10) with { Epoch = 0 },
        Sample("x", 10) with { MessageId = "" },
        Sample("x", 10) with { RoomUserId = "" },
        Sample("x", 10) with { ChunkDuration = TimeSpan.Zero },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void An_utterance_the_view_would_refuse_is_refused_here(Utterance utterance)
        => Assert.ThrowsAny<ArgumentException>(() => UtteranceFrames.Build(utterance));

    [Fact]
    public void A_sine_tone_has_the_length_asked_and_starts_and_ends_silent()
    {
        var pcm = Pcm16.SineTone(440, TimeSpan.FromMilliseconds(250), 16000);

        Assert.Equal(4000 * 2, pcm.Length);
        Assert.Equal(0, BitConverter.ToInt16(pcm, 0));
        Assert.Equal(0, BitConverter.ToInt16(pcm, pcm.Length - 2));
        // The widening to int comes before `Math.Abs`, which throws for a short of -32768.
        Assert.InRange(Enumerable.Range(0, pcm.Length / 2).Max(i => Math.Abs((int)BitConverter.ToInt16(pcm, i * 2))), 9000, 10000);
    }

    /// <summary>
    /// Parses the whole event line as JSON and returns the raw text under "data", the part the
    /// view's records are read from.
    /// </summary>
    private static string Data(HostEvent e) => JsonDocument.Parse(HostFraming.EventLine(e)).RootElement.GetProperty("data").GetRawText();
}
