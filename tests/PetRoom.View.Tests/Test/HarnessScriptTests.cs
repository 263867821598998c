/*
 * Checks the static helpers behind the room test harness: the split of a total into parts, the
 * spoken sentence, the generated tone, the audio envelope and the random skin choice. No scene is
 * built here; each test calls a helper and compares the result with values worked out by hand or
 * by a simpler route. The harness's audio run sends the same sentence pieces and tone, so a change
 * to them is also felt in its tests.
 */
using System.Buffers.Binary;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Test;

public sealed class HarnessScriptTests
{
    /// <summary>
    /// Each end is rounded from the running share, not added up from rounded sizes, so errors don't
    /// pile up: 86 × 1/6 = 14.33 gives 14, 86 × 2/6 = 28.67 gives 29, and the last end is the total
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(86, 6, new[] { 14, 29, 43, 57, 72, 86 })]
    [InlineData(5_292_000, 3, new[] { 1_764_000, 3_528_000, 5_292_000 })]
    [InlineData(10, 4, new[] { 2, 5, 8, 10 })] // 2.5 and 7.5 go to the even neighbour
    [InlineData(0, 3, new[] { 0, 0, 0 })]
    public void Parts_end_at_the_rounded_share_with_ties_to_even(int total, int parts, int[] ends)
        => Assert.Equal(ends, TestSpeechScript.PartEnds(total, parts));

    [Fact]
    public void The_sentence_is_86_characters_sent_as_six_consecutive_pieces()
    {
        var pieces = TestSpeechScript.SentencePieces();

        Assert.Equal(86, TestSpeechScript.Sentence.Length);
        // The lengths are the gaps between the ends 14, 29, 43, 57, 72 and 86: 29 − 14 = 15, 43 −
        // 29 = 14, and so on.
        Assert.Equal([14, 15, 14, 14, 15, 14], pieces.Select(p => p.Length));
        Assert.Equal(TestSpeechScript.Sentence, string.Concat(pieces));
    }

    [Fact]
    public void The_tone_is_a_minute_of_440_hz_truncated_toward_zero()
    {
        var pcm = TestSpeechScript.TonePcm();
        short At(int n) => BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(n * 2));

        // 60 s × 44,100 samples is 2,646,000, and each sample takes two bytes.
        Assert.Equal(2_646_000, pcm.Length / 2);
        Assert.Equal(5_292_000, pcm.Length);
        Assert.Equal(0, At(0));
        // sin(25/44100 × 2π × 440) × 16000 = 15999.7…: truncated, not rounded.
        Assert.Equal(15999, At(25));
        // Below zero the truncation goes up toward zero: −15999.7… becomes −15999.
        Assert.Equal(-15999, At(75));
        Assert.Equal((short)(Math.Sin(2_645_999d / 44100 * 2 * Math.PI * 440) * 16000), At(2_645_999));
    }

    [Fact]
    public void A_chunk_envelope_carries_the_base64_in_its_empty_value_and_nothing_else_changes()
    {
        var data = Json.ToJson(new RoomAPITest.TestAudioChunkData { messageId = "m", sampleRate = 44100, final = true });
        byte[] pcm = [1, 2, 3, 4, 250];
        string? seen = null;

        // The text is copied out inside the callback, so the comparison doesn't depend on what
        // becomes of that memory afterwards.
        TestEnvelope.WithBase64("room.ai.chat.audio.chunk", data, pcm, e => seen = e.ToString());

        var expected = TestEnvelope.Build("room.ai.chat.audio.chunk", data.Replace("\"audioB64\":\"\"", "\"audioB64\":\"" + Convert.ToBase64String(pcm) + "\"", StringComparison.Ordinal));
        Assert.Equal(expected, seen);
        Assert.StartsWith("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"roomUserId\":\"\"", seen, StringComparison.Ordinal);
    }

    [Fact]
    public void Skin_candidates_start_with_the_built_in_model_and_name_each_skin_once()
        => Assert.Equal(["MainPlayer", "Pig", "Tiger"], SkinCandidates.Build(["Pig", "MainPlayer", "Tiger", "Pig", ""]));

    [Theory]
    [InlineData(null, "MainPlayer")] // before any switch the built-in model is worn
    [InlineData("default_b", "MainPlayer")]
    [InlineData("dress_tiger", "Tiger")]
    public void A_random_pick_is_never_the_skin_worn(string? worn, string excluded)
    {
        string[] candidates = ["MainPlayer", "Pig", "Tiger"];
        // Leaving out the worn skin leaves two candidates, so the rolls 0 and 1 must reach both of
        // them.
        var picks = Enumerable.Range(0, 2).Select(i => SkinCandidates.Pick(candidates, worn, count => i % count)).ToList();

        Assert.DoesNotContain(excluded, picks);
        Assert.Equal(2, picks.Distinct().Count());
    }

    [Fact]
    public void With_one_candidate_it_is_picked_and_with_none_nothing_is()
    {
        // The only candidate is picked even though it is the one worn, and the throwing roll shows
        // that no random number is asked for.
        Assert.Equal("MainPlayer", SkinCandidates.Pick(["MainPlayer"], "default_b", _ => throw new InvalidOperationException("no choice to make")));
        Assert.Null(SkinCandidates.Pick([], null, _ => 0));
    }
}
