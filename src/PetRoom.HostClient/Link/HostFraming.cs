using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PetRoom.HostClient;

/// <summary>
/// The host link's lines. Host to view: an event envelope line (short for the bridge's event method), a direct call
/// {"object","method","arg"}, or the token line. View to host: {"class","method","arg"}, the argument of the event
/// method being an envelope {"event","data"}.
/// </summary>
public static class HostFraming
{
    public const string BridgeObject = "AndroidRoomBridge";
    public const string BridgeMethod = "OnNativeRoomMessage";
    public const string HostEventMethod = "ReceiveMessageFromUnity";

    /// <summary>The envelope line of one event: "event" first, then "data".</summary>
    public static string EventLine(HostEvent hostEvent)
    {
        ArgumentNullException.ThrowIfNull(hostEvent);
        var data = hostEvent is RawHostEvent raw ? CheckedObject(raw.DataJson) : HostJson.Serialize(hostEvent);
        // The name goes through the writer so a name with a quote cannot break the line.
        var name = JsonSerializer.Serialize(hostEvent.EventName, HostJson.Write);
        return "{\"event\":" + name + ",\"data\":" + data + "}";
    }

    /// <summary>The line of a direct call, the record's JSON as the argument.</summary>
    public static string CallLine(HostCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        return CallLine(call.ObjectName, call.MethodName, HostJson.Serialize(call));
    }

    /// <summary>The line calling <paramref name="methodName"/> of the scene object <paramref name="objectName"/> with one text.</summary>
    public static string CallLine(string objectName, string methodName, string argument)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(argument);
        return Write(w =>
        {
            w.WriteString("object", objectName);
            w.WriteString("method", methodName);
            w.WriteString("arg", argument);
        });
    }

    /// <summary>The first line a connection shows when the view asks for a token.</summary>
    public static string TokenLine(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        return Write(w => w.WriteString("token", token));
    }

    /// <summary>Reads one line the view wrote; null when it is not a frame at all.</summary>
    public static ViewEvent? ReadViewLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryGetString(root, "class", out var className)
                || !TryGetString(root, "method", out var method)
                || !TryGetString(root, "arg", out var argument)) return null;
            if (method == HostEventMethod && ViewEventTypes.TryReadEnvelope(argument, out var viewEvent)) return viewEvent;
            return new ViewMessage { EventName = method, ClassName = className, Argument = argument, DataJson = "{}" };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string CheckedObject(string dataJson)
    {
        try
        {
            using var doc = JsonDocument.Parse(dataJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("an event's data must be a JSON object", nameof(dataJson));
            // Written anew: compact, one line, and with the brackets in its strings escaped.
            return HostJson.EscapeBracketsInStrings(JsonSerializer.Serialize(doc.RootElement, HostJson.Write));
        }
        catch (JsonException ex)
        {
            throw new ArgumentException("an event's data must be JSON: " + ex.Message, nameof(dataJson), ex);
        }
    }

    private static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = HostJson.Write.Encoder }))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static bool TryGetString(JsonElement obj, string key, out string value)
    {
        value = string.Empty;
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString()!;
        return true;
    }
}
