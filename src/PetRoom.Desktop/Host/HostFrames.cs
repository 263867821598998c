using System.Buffers;
using System.Text;
using System.Runtime.InteropServices;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The host frame format, one JSON object per line. Host to view: {"object","method","arg"}, or a host
/// envelope (an object with an "event" key) as short for AndroidRoomBridge.OnNativeRoomMessage with the
/// line itself. View to host: {"class","method","arg"}.
/// </summary>
internal static class HostFrames
{
    public const string BridgeObject = "AndroidRoomBridge";
    public const string BridgeMethod = "OnNativeRoomMessage";

    /// <summary>The engine's compact JSON form (Chinese and other non-ASCII text as is), for every line the host link writes.</summary>
    public static readonly JsonWriterOptions WriterOptions = Json.CompactOptions;
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 256 };

    /// <summary>Reads one inbound line; false with the reason when it is not a usable frame.</summary>
    public static bool TryParseInbound(string line, out HostCall call, out string error)
    {
        call = default;
        using var text = PooledText.From(line);
        if (!TryParseInbound(text, out var read, out error)) return false;
        // For an envelope line the argument is the line itself: giving it back twice is harmless.
        using (read.Argument) call = new HostCall(read.ObjectName, read.MethodName, read.Argument.ToString());
        return true;
    }

    /// <summary>
    /// Reads one inbound line from its pooled buffer, making no string of its argument: an envelope line is its own
    /// argument (<see cref="HostLineCall.Argument"/> is <paramref name="line"/>); otherwise "arg" is unescaped into a
    /// pooled buffer of its own, which the caller then holds. False with the reason when it is not a usable frame.
    /// </summary>
    public static bool TryParseInbound(PooledText line, out HostLineCall call, out string error)
    {
        call = default;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line.Memory, ReaderOptions);
        }
        catch (JsonException ex)
        {
            error = "not JSON: " + ex.Message;
            return false;
        }
        using (doc)
        {
            try
            {
                return TryReadCall(doc.RootElement, line, out call, out error);
            }
            catch (InvalidOperationException ex)
            {
                // A key or text that cannot be decoded (a lone UTF-16 surrogate escape) makes the line unusable.
                error = "unreadable text: " + ex.Message;
                return false;
            }
        }
    }

    private static bool TryReadCall(JsonElement root, PooledText line, out HostLineCall call, out string error)
    {
        call = default;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "not a JSON object";
            return false;
        }
        if (root.TryGetProperty("event", out _))
        {
            call = new HostLineCall(BridgeObject, BridgeMethod, line);
            error = string.Empty;
            return true;
        }
        if (!TryGetString(root, "object", out var obj) || obj.Length == 0)
        {
            error = "missing \"object\" (a non-empty string)";
            return false;
        }
        if (!TryGetString(root, "method", out var method) || method.Length == 0)
        {
            error = "missing \"method\" (a non-empty string)";
            return false;
        }
        if (!root.TryGetProperty("arg", out var arg) || arg.ValueKind != JsonValueKind.String)
        {
            error = "missing \"arg\" (a string)";
            return false;
        }
        call = new HostLineCall(obj, method, Unescape(arg));
        error = string.Empty;
        return true;
    }

    /// <summary>The text of a JSON string value in a pooled buffer; a value that cannot be decoded throws <see cref="InvalidOperationException"/>.</summary>
    private static PooledText Unescape(JsonElement value)
    {
        // The value as it stands in the line, quotes and escapes included: never fewer bytes than its text has characters.
        var raw = JsonMarshal.GetRawUtf8Value(value);
        var text = new PooledText(raw.Length);
        try
        {
            var reader = new Utf8JsonReader(raw);
            reader.Read();
            text.SetLength(reader.CopyString(text.Buffer));
            return text;
        }
        catch
        {
            text.Dispose();
            throw;
        }
    }

    /// <summary>The outbound frame for a static call on a host class.</summary>
    public static string Outbound(string className, string methodName, string argument) => Frame("class", className, methodName, argument);

    /// <summary>A host-to-view frame naming an object and method, for tools and tests that speak as the host.</summary>
    public static string Inbound(string objectName, string methodName, string argument) => Frame("object", objectName, methodName, argument);

    private static string Frame(string targetKey, string target, string methodName, string argument)
    {
        var buffer = new ArrayBufferWriter<byte>(argument.Length + 128);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString(targetKey, target);
            w.WriteString("method", methodName);
            w.WriteString("arg", argument);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>True when <paramref name="line"/> is exactly {"token": "&lt;expected&gt;"}; compared in constant time.</summary>
    public static bool IsTokenLine(string line, string expected) => IsTokenLine(line.AsMemory(), expected);

    /// <inheritdoc cref="IsTokenLine(string, string)"/>
    public static bool IsTokenLine(ReadOnlyMemory<char> line, string expected)
    {
        try
        {
            using var doc = JsonDocument.Parse(line, ReaderOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !TryGetString(doc.RootElement, "token", out var given)) return false;
            return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Unreadable text (a lone surrogate escape) is no token either.
            return false;
        }
    }

    private static bool TryGetString(JsonElement obj, string key, out string value)
    {
        value = string.Empty;
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString()!;
        return true;
    }
}
