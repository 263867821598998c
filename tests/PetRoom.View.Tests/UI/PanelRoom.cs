using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.UI;

/// <summary>The room scene with a recording host, decorating, so the panels under "RootUI" have started.</summary>
internal sealed class PanelRoom : IDisposable
{
    public PanelRoom()
    {
        Room.World.Host.Endpoint = Host;
        Room.World.Input.Source = Input;
        Room.Step();
        Room.World.Find("loading")?.SetActive(false);
        Manager.SetDecorationEnabled(true);
        Room.Step(2);
        Main = World.FindObjectOfType<MainUI>()!;
        Select = World.FindObjectOfType<SelectUI>()!;
        List = World.FindObjectOfType<ListUI>()!;
    }

    public RoomWorld Room { get; } = new();

    public World World => Room.World;

    public RecordingHost Host { get; } = new();

    public ScriptedInput Input { get; } = new();

    public RoomManager Manager => World.GetSingleton<RoomManager>()!;

    public MainUI Main { get; }

    public SelectUI Select { get; }

    public ListUI List { get; }

    /// <summary>Out of decoration with "RootUI" still shown, as a build that shows the panels outside decoration would.</summary>
    public void ShowPanelsOutsideDecoration()
    {
        Manager.SetDecorationEnabled(false);
        Room.Step(3);
        World.FindIncludingInactive(RoomManager.RootUIName)!.SetActive(true);
    }

    /// <summary>The data texts of every event of that name sent to the host so far.</summary>
    public List<string> Sent(string eventName)
    {
        var found = new List<string>();
        foreach (var arg in Host.Args)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(arg);
            if (doc.RootElement.GetProperty("event").GetString() == eventName) found.Add(doc.RootElement.GetProperty("data").GetRawText());
        }
        return found;
    }

    /// <summary>A piece built in the room and its editor, at a spot of its own.</summary>
    public EditRoomMoveObject Piece(string id, string typeName = "椅子")
    {
        var piece = Manager.AddFurniture(id, typeName)!;
        Room.Step();
        return piece.moveComponent ?? piece.gameObject!.GetComponent<EditRoomMoveObject>()!;
    }

    public void Dispose() => Room.Dispose();
}
