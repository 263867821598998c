using System.Buffers;
using System.Text;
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
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 256 };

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
        var utf8 = LargeBuffers.Rent<byte>(Encoding.UTF8.GetMaxByteCount(line.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(line.Span, utf8);
            if (!TryReadFrame(utf8.AsSpan(0, length), out var target, out var arg, out error)) return false;
            call = new HostLineCall(target.Object, target.Method, arg ?? line);
            return true;
        }
        finally
        {
            LargeBuffers.Return(utf8);
        }
    }

    /// <summary>
    /// Reads one inbound line straight from its UTF-8, as it came off the stream: the line is walked once, never
    /// copied into a parsed document; its argument (the whole line for an envelope, else "arg" unescaped) lands in a
    /// pooled buffer that the caller then holds. False with the reason when it is not a usable frame.
    /// </summary>
    public static bool TryParseInbound(ReadOnlySpan<byte> utf8, out HostLineCall call, out string error)
    {
        call = default;
        if (!TryReadFrame(utf8, out var target, out var arg, out error)) return false;
        if (arg is null)
        {
            // UTF-8 never takes fewer bytes than UTF-16 takes characters, bad bytes included (one U+FFFD each at most).
            arg = new PooledText(utf8.Length);
            arg.SetLength(Encoding.UTF8.GetChars(utf8, arg.Buffer));
        }
        call = new HostLineCall(target.Object, target.Method, arg);
        return true;
    }

    /// <summary>
    /// The frame's target and, for a full frame, its unescaped "arg" (null for an envelope, whose argument is the line).
    /// Walks the line with a forward-only reader, which checks all of it as JSON without building a document.
    /// </summary>
    private static bool TryReadFrame(ReadOnlySpan<byte> utf8, out (string Object, string Method) target, out PooledText? arg, out string error)
    {
        target = default;
        arg = null;
        string? obj = null, method = null;
        var envelope = false;
        var argKind = JsonTokenType.None;
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                error = "not JSON: empty line";
                return false;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read()) { }
                error = "not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = Key(ref reader);
                reader.Read();
                switch (key)
                {
                    case Field.Event:
                        envelope = true;
                        break;
                    case Field.Object when reader.TokenType == JsonTokenType.String:
                        obj = reader.GetString();
                        break;
                    case Field.Method when reader.TokenType == JsonTokenType.String:
                        method = reader.GetString();
                        break;
                    case Field.Arg:
                        argKind = reader.TokenType;
                        arg?.Dispose();
                        arg = argKind == JsonTokenType.String ? Unescape(ref reader) : null;
                        break;
                    case Field.Object:
                        obj = null;
                        break;
                    case Field.Method:
                        method = null;
                        break;
                }
                reader.Skip();
            }
            // Anything after the object is refused by the reader itself.
            while (reader.Read()) { }
        }
        catch (JsonException ex)
        {
            arg?.Dispose();
            arg = null;
            error = "not JSON: " + ex.Message;
            return false;
        }
        catch (InvalidOperationException ex)
        {
            // A key or text that cannot be decoded (a lone UTF-16 surrogate escape) makes the line unusable.
            arg?.Dispose();
            arg = null;
            error = "unreadable text: " + ex.Message;
            return false;
        }
        if (envelope)
        {
            arg?.Dispose();
            arg = null;
            target = (BridgeObject, BridgeMethod);
            error = string.Empty;
            return true;
        }
        error = string.IsNullOrEmpty(obj) ? "missing \"object\" (a non-empty string)"
            : string.IsNullOrEmpty(method) ? "missing \"method\" (a non-empty string)"
            : argKind != JsonTokenType.String ? "missing \"arg\" (a string)"
            : string.Empty;
        if (error.Length > 0)
        {
            arg?.Dispose();
            arg = null;
            return false;
        }
        target = (obj!, method!);
        return true;
    }

    private enum Field
    {
        Other,
        Event,
        Object,
        Method,
        Arg,
    }

    private static Field Key(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("event"u8)) return Field.Event;
        if (reader.ValueTextEquals("object"u8)) return Field.Object;
        if (reader.ValueTextEquals("method"u8)) return Field.Method;
        if (reader.ValueTextEquals("arg"u8)) return Field.Arg;
        // A key that cannot be decoded fails here as it would in a document.
        if (reader.ValueIsEscaped) _ = reader.GetString();
        return Field.Other;
    }

    /// <summary>The text of the string the reader stands on, in a pooled buffer; a value that cannot be decoded throws <see cref="InvalidOperationException"/>.</summary>
    private static PooledText Unescape(ref Utf8JsonReader reader)
    {
        // The value's raw bytes, escapes included: never fewer than its text has characters.
        var raw = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        var text = new PooledText(raw);
        try
        {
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
        var utf8 = LargeBuffers.Rent<byte>(Encoding.UTF8.GetMaxByteCount(line.Length));
        try
        {
            return IsTokenLine(utf8.AsSpan(0, Encoding.UTF8.GetBytes(line.Span, utf8)), expected);
        }
        finally
        {
            LargeBuffers.Return(utf8);
        }
    }

    /// <inheritdoc cref="IsTokenLine(string, string)"/>
    public static bool IsTokenLine(ReadOnlySpan<byte> utf8, string expected)
    {
        string? given = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isToken = reader.ValueTextEquals("token"u8);
                if (!isToken && reader.ValueIsEscaped) _ = reader.GetString();
                reader.Read();
                if (isToken) given = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip();
            }
            while (reader.Read()) { }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Unreadable text (a lone surrogate escape) is no token either.
            return false;
        }
        return given is not null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
    }
}
