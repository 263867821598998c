using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace PetRoom.View;

/// <summary>A chunk's audio on its way into the stream: base64 decoding, the PCM length check and why an append was refused.</summary>
public static class ChunkAudio
{
    /// <summary>Bytes a buffer needs to hold the decoded <paramref name="base64Length"/> characters (at least 1).</summary>
    public static int DecodedCapacity(int base64Length) => Math.Max(Base64.GetMaxDecodedFromUtf8Length(base64Length), 1);

    /// <summary>
    /// Decodes <paramref name="base64"/> into <paramref name="decoded"/> (at least <see cref="DecodedCapacity"/> long);
    /// false, with the decoder's message, when it is not base64.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> base64, byte[] decoded, out ReadOnlySpan<byte> pcm, out string error)
    {
        error = string.Empty;
        if (Base64.DecodeFromUtf8(base64, decoded, out _, out var written) == OperationStatus.Done)
        {
            pcm = decoded.AsSpan(0, written);
            return true;
        }
        // The strict decoder also refuses stray bits after the last byte, which the general decoder accepts: that one
        // has the last word, and its message names the fault.
        try
        {
            pcm = Convert.FromBase64String(Encoding.UTF8.GetString(base64));
            return true;
        }
        catch (FormatException ex)
        {
            pcm = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>16-bit PCM: some bytes, and an even count of them.</summary>
    public static bool HasValidPcmLength(int byteCount) => byteCount > 0 && (byteCount & 1) == 0;

    /// <summary>The cancel reason of an append the stream's queue refused.</summary>
    public static string RejectionReason(RoomAiPcmAppendResult result) => result switch
    {
        RoomAiPcmAppendResult.InvalidData => "invalid_pcm_length",
        RoomAiPcmAppendResult.Closed => "late_chunk",
        RoomAiPcmAppendResult.TooLarge => "pcm_too_large",
        _ => "append_failed",
    };
}
