using System.Text.Json;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// The packaged room scene after its first frame (owner pet bound, dispatcher registered), with a recording host:
/// send a host event, step, read the answers.
/// </summary>
internal sealed class PetScene : IDisposable
{
    public PetScene()
    {
        Room.World.Host.Endpoint = Host;
        Room.Step();
    }

    public RoomWorld Room { get; } = new();

    public RecordingHost Host { get; } = new();

    public MyPlayerManager Manager => MyPlayerManager.Instance ?? throw new InvalidOperationException("no MyPlayerManager");

    public GameObject Pet => Manager.MyPlayer ?? throw new InvalidOperationException("no owner pet");

    public PetSkinManager Skins => Pet.GetComponent<PetSkinManager>() ?? throw new InvalidOperationException("no PetSkinManager");

    /// <summary>Delivers one host envelope through the bridge and runs the frame it arrives in.</summary>
    public void Send(string eventName, string data)
    {
        Room.World.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage),
            "{\"event\":\"" + eventName + "\",\"data\":" + data + "}");
        Room.Step();
    }

    /// <summary>The data texts of every event of that name sent to the host so far.</summary>
    public List<string> Sent(string eventName)
        => [.. SentEvents().Where(e => e.Event == eventName).Select(e => e.Data)];

    /// <summary>Every answer to "room.init" so far, in order, as "success {data}" or "failed {data}".</summary>
    public List<string> RoomInitAnswers()
        => [.. SentEvents().Where(e => e.Event is "room.init.success" or "room.init.failed").Select(e => e.Event[10..] + " " + e.Data)];

    private IEnumerable<(string Event, string Data)> SentEvents()
    {
        foreach (var arg in Host.Args)
        {
            using var doc = JsonDocument.Parse(arg);
            yield return (doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("data").GetRawText());
        }
    }

    /// <summary>The skin object mounted on the owner pet, or null while it wears the built-in model.</summary>
    public GameObject? WornSkin()
    {
        var root = Pet.Transform.Find(PetSkinManager.SkinRootName);
        if (root is null) return null;
        foreach (var child in root.Children)
            if (child.GameObject.ActiveSelf) return child.GameObject;
        return null;
    }

    public void Dispose() => Room.Dispose();
}
