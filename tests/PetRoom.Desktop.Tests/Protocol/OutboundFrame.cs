using System.Text.Json;

namespace PetRoom.Desktop.Tests.Protocol;

/// <summary>
/// One frame the view wrote to the host: an event (its name and data) through the host's entry method, or a direct
/// call of another host method, named "call:" + the method, with its text.
/// </summary>
internal sealed record OutboundFrame(string Name, JsonElement Data, string Arg)
{
    private const string EntryMethod = "ReceiveMessageFromUnity";

    public static OutboundFrame Parse(string line)
    {
        using var frame = JsonDocument.Parse(line);
        var method = frame.RootElement.GetProperty("method").GetString()!;
        var arg = frame.RootElement.GetProperty("arg").GetString()!;
        if (method != EntryMethod) return new OutboundFrame("call:" + method, default, arg);
        using var envelope = JsonDocument.Parse(arg);
        return new OutboundFrame(envelope.RootElement.GetProperty("event").GetString()!, envelope.RootElement.GetProperty("data").Clone(), arg);
    }

    /// <summary>A field of the event's data as text (a string's value, any other value as written), or of the call: "arg".</summary>
    public string? Field(string key)
    {
        if (Data.ValueKind != JsonValueKind.Object) return key == "arg" ? Arg : null;
        if (!Data.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
    }

    public override string ToString() => Name + " " + Arg;
}
