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
    }

    public RoomWorld Room { get; } = new();

    public World World => Room.World;

    public RecordingHost Host { get; } = new();

    public ScriptedInput Input { get; } = new();

    public RoomManager Manager => World.GetSingleton<RoomManager>()!;

    public MainUI Main { get; }

    public SelectUI Select { get; }

    /// <summary>A piece built in the room and its editor, at a spot of its own.</summary>
    public EditRoomMoveObject Piece(string id, string typeName = "椅子")
    {
        var piece = Manager.AddFurniture(id, typeName)!;
        Room.Step();
        return piece.moveComponent ?? piece.gameObject!.GetComponent<EditRoomMoveObject>()!;
    }

    public void Dispose() => Room.Dispose();
}
