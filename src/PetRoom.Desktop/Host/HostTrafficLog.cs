using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// What a person following the log wants from the view's side of the link: one line when the room is up (the view
/// says "unity.ready") and, for a host outside the process, one line per event the view sends it. The pets'
/// frequent position reports are detail. The demo host logs what it hears itself, so for it only the first is added.
/// </summary>
internal static class HostTrafficLog
{
    private const string SendMethod = "ReceiveMessageFromUnity";
    private const string EventPrefix = "{\"event\":\"";
    private const string ReadyEvent = "unity.ready";
    private const string PositionsEvent = "room.positions.sync";

    public static void Attach(World world, bool eachEvent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var earlier = world.Host.Observer;
        world.Host.Observer = (className, method, argument) =>
        {
            earlier?.Invoke(className, method, argument);
            Heard(method, argument, eachEvent);
        };
    }

    internal static void Heard(string method, string argument, bool eachEvent)
    {
        var name = method == SendMethod ? EventName(argument) : null;
        if (name == ReadyEvent) Log.Info("[Desktop] Room up: the view said \"unity.ready\" to the host");
        if (!eachEvent) return;
        if (name is null) Log.Info($"[Host] Sent {method}");
        else if (name == PositionsEvent) Log.Debug($"[Host] Sent {name}");
        else if (name != ReadyEvent) Log.Info($"[Host] Sent {name}");
    }

    /// <summary>The event name at the head of an envelope the view wrote ({"event":"name",...}), else null.</summary>
    internal static string? EventName(string envelope)
    {
        if (!envelope.StartsWith(EventPrefix, StringComparison.Ordinal)) return null;
        var end = envelope.IndexOf('"', EventPrefix.Length);
        return end > EventPrefix.Length ? envelope[EventPrefix.Length..end] : null;
    }
}
