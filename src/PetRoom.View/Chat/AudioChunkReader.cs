using System.Text;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Reads a chunk's data text in one pass over its UTF-8 form, by the same rules as the JSON record mapping (keys
/// equal field names, absent keys and values of the wrong kind keep the defaults, unknown keys are ignored, the
/// last of repeated keys wins), but leaves the base64 where it lies in the pooled UTF-8 buffer instead of making
/// it a 64 KiB string.
/// </summary>
internal static class AudioChunkReader
{
    private static readonly JsonReaderOptions ChunkReaderOptions = new() { MaxDepth = Json.MaxDepth };

    /// <summary>The chunk record, or null for empty text. Malformed text or a non-object throws.</summary>
    public static AudioChunkBuffer.AudioChunkData? Read(ReadOnlySpan<char> dataJson, ref ChunkPayload payload)
    {
        try
        {
            return ReadCore(dataJson, ref payload);
        }
        catch (JsonException ex)
        {
            throw new JsonMappingException("malformed JSON for " + nameof(AudioChunkBuffer.AudioChunkData) + ": " + ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            // A key or string that cannot be decoded (a lone UTF-16 surrogate escape).
            throw new JsonMappingException("unreadable text in JSON for " + nameof(AudioChunkBuffer.AudioChunkData) + ": " + ex.Message, ex);
        }
    }

    private static AudioChunkBuffer.AudioChunkData? ReadCore(ReadOnlySpan<char> dataJson, ref ChunkPayload payload)
    {
        if (dataJson.IsWhiteSpace()) return null;
        payload.Rent(dataJson, out var utf8);
        var reader = new Utf8JsonReader(utf8, ChunkReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonMappingException("expected a JSON object for " + nameof(AudioChunkBuffer.AudioChunkData) + ", got " + reader.TokenType);
        var data = new AudioChunkBuffer.AudioChunkData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = FieldOf(ref reader);
            reader.Read();
            ReadField(ref reader, field, data, ref payload);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
        // Reading on to the end rejects trailing text, as the record mapping does.
        while (reader.Read())
        {
        }
        return data;
    }

    /// <summary>The record as the intake reads it, its base64 as text: for checks against the general mapping.</summary>
    public static AudioChunkBuffer.AudioChunkData? ReadWithText(string? dataJson)
    {
        var payload = default(ChunkPayload);
        try
        {
            var data = Read(dataJson, ref payload);
            if (data is not null && payload.HasBase64) data.audioB64 = Encoding.UTF8.GetString(payload.Base64);
            return data;
        }
        finally
        {
            payload.Dispose();
        }
    }

    private enum ChunkField
    {
        Unknown,
        RoomUserId,
        VisitorUserId,
        Epoch,
        MessageId,
        SpeakerId,
        SpeakerRole,
        PlayOrder,
        AudioText,
        AudioB64,
        SampleRate,
        Format,
        Final,
    }

    private static ChunkField FieldOf(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("roomUserId"u8)) return ChunkField.RoomUserId;
        if (reader.ValueTextEquals("visitorUserId"u8)) return ChunkField.VisitorUserId;
        if (reader.ValueTextEquals("epoch"u8)) return ChunkField.Epoch;
        if (reader.ValueTextEquals("messageId"u8)) return ChunkField.MessageId;
        if (reader.ValueTextEquals("speakerId"u8)) return ChunkField.SpeakerId;
        if (reader.ValueTextEquals("speakerRole"u8)) return ChunkField.SpeakerRole;
        if (reader.ValueTextEquals("playOrder"u8)) return ChunkField.PlayOrder;
        if (reader.ValueTextEquals("audioText"u8)) return ChunkField.AudioText;
        if (reader.ValueTextEquals("audioB64"u8)) return ChunkField.AudioB64;
        if (reader.ValueTextEquals("sampleRate"u8)) return ChunkField.SampleRate;
        if (reader.ValueTextEquals("format"u8)) return ChunkField.Format;
        if (reader.ValueTextEquals("final"u8)) return ChunkField.Final;
        return ChunkField.Unknown;
    }

    private static void ReadField(ref Utf8JsonReader reader, ChunkField field, AudioChunkBuffer.AudioChunkData data, ref ChunkPayload payload)
    {
        switch (field)
        {
            case ChunkField.RoomUserId: ReadString(ref reader, ref data.roomUserId, field); break;
            case ChunkField.VisitorUserId: ReadString(ref reader, ref data.visitorUserId, field); break;
            case ChunkField.Epoch: ReadInt(ref reader, ref data.epoch); break;
            case ChunkField.MessageId: ReadString(ref reader, ref data.messageId, field); break;
            case ChunkField.SpeakerId: ReadString(ref reader, ref data.speakerId, field); break;
            case ChunkField.SpeakerRole: ReadString(ref reader, ref data.speakerRole, field); break;
            case ChunkField.PlayOrder: ReadInt(ref reader, ref data.playOrder); break;
            case ChunkField.AudioText: ReadString(ref reader, ref data.audioText, field); break;
            case ChunkField.SampleRate: ReadInt(ref reader, ref data.sampleRate); break;
            case ChunkField.Format: ReadString(ref reader, ref data.format, field); break;
            case ChunkField.Final:
                if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) data.final = reader.GetBoolean();
                break;
            case ChunkField.AudioB64:
                // A repeated key replaces the earlier value; null or another kind leaves the earlier one.
                if (reader.TokenType != JsonTokenType.String) break;
                if (reader.ValueSpan.IsEmpty) payload.ClearBase64();
                else payload.SetBase64(ref reader);
                break;
            default:
                break;
        }
    }

    // A stream's chunks repeat the same ids, role and format chunk after chunk: the text of the last chunk of this
    // thread is taken again when it matches, so a chunk does not make a new string for each of them.
    [ThreadStatic]
    private static string?[]? _lastStrings;

    private static void ReadString(ref Utf8JsonReader reader, ref string? value, ChunkField field)
    {
        if (reader.TokenType != JsonTokenType.String) return;
        var last = _lastStrings ??= new string?[(int)ChunkField.Final + 1];
        if (last[(int)field] is { } known && reader.ValueTextEquals(known))
        {
            value = known;
            return;
        }
        value = last[(int)field] = reader.GetString();
    }

    // Integral numbers only (3.0 counts, 1.5 does not), and only when they fit: never truncated.
    private static void ReadInt(ref Utf8JsonReader reader, ref int field)
    {
        if (reader.TokenType != JsonTokenType.Number) return;
        if (reader.TryGetInt32(out var value))
        {
            field = value;
            return;
        }
        if (reader.TryGetDecimal(out var n) && n == decimal.Truncate(n) && n >= int.MinValue && n <= int.MaxValue) field = (int)n;
    }
}
