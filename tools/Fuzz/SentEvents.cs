using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Fuzz;

/// <summary>The view's side of the host link: every event it sends, by name and data, until taken.</summary>
public sealed class SentEvents : IHostEndpoint
{
    private readonly List<(string Event, JsonElement Data)> _pending = [];

    public void CallStatic(string className, string methodName, string argument)
    {
        using var doc = JsonDocument.Parse(argument);
        var root = doc.RootElement;
        var name = root.TryGetProperty("event", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        var data = root.TryGetProperty("data", out var d) ? d.Clone() : default;
        _pending.Add((name, data));
    }

    /// <summary>The events sent since the last call.</summary>
    public List<(string Event, JsonElement Data)> Take()
    {
        var taken = new List<(string, JsonElement)>(_pending);
        _pending.Clear();
        return taken;
    }
}
