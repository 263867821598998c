using System.Buffers.Binary;

namespace PetRoom.View;

/// <summary>
/// The scripted utterance the harness speaks: a fixed sentence sent as text pieces, and a minute of a 440 Hz tone as
/// 16-bit little-endian PCM sent as chunks.
/// </summary>
public static class TestSpeechScript
{
    public const string Sentence =
        "你好，这是一段用于测试语音播放的中文句子。宠物会张开嘴巴说话，气泡里的文字会跟着声音一点一点地显示出来。我们要确认六段文字和三段音频都能顺利到达，并且按顺序播放。谢谢收听！";

    public const int SampleRate = 44100;
    public const int Seconds = 60;
    public const double ToneHz = 440d;
    public const double Amplitude = 16000d;
    public const int SampleCount = SampleRate * Seconds;
    public const int TextPieces = 6;
    public const int AudioChunks = 3;

    /// <summary>
    /// Where each of <paramref name="parts"/> consecutive parts of <paramref name="total"/> ends: round(k × total ÷
    /// parts), ties to even, so the parts differ by at most one and the last ends at the total.
    /// </summary>
    public static int[] PartEnds(int total, int parts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(total);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(parts);
        var ends = new int[parts];
        for (var k = 1; k <= parts; k++) ends[k - 1] = (int)Math.Round((double)k * total / parts, MidpointRounding.ToEven);
        return ends;
    }

    /// <summary>The sentence in its text pieces, in order.</summary>
    public static string[] SentencePieces()
    {
        var ends = PartEnds(Sentence.Length, TextPieces);
        var pieces = new string[ends.Length];
        var start = 0;
        for (var i = 0; i < ends.Length; i++)
        {
            pieces[i] = Sentence[start..ends[i]];
            start = ends[i];
        }
        return pieces;
    }

    /// <summary>The tone as PCM bytes: sample n = truncate(sin(n ÷ rate × 2π × 440) × 16000).</summary>
    public static byte[] TonePcm()
    {
        var bytes = new byte[SampleCount * sizeof(short)];
        WriteTone(bytes);
        return bytes;
    }

    public static void WriteTone(Span<byte> destination)
    {
        var samples = Math.Min(SampleCount, destination.Length / sizeof(short));
        const double step = 2d * Math.PI * ToneHz / SampleRate;
        for (var n = 0; n < samples; n++)
        {
            // The cast truncates toward zero, as the tone's definition says.
            var sample = (short)(Math.Sin(n * step) * Amplitude);
            BinaryPrimitives.WriteInt16LittleEndian(destination[(n * sizeof(short))..], sample);
        }
    }
}
