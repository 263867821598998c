using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Decoration;

/// <summary>
/// A 6 m × 6 m floor "diban" (x and z in [-3, 3], top at 0) with a wall along z at x = -3, a camera looking
/// straight down from 10 m on an 800 × 600 screen, and a room manager whose list the test fills with boxes
/// carrying editors. Taps are made at the screen point of a world spot.
/// </summary>
internal sealed class EditorScene : IDisposable
{
    public EditorScene(bool withFloor = true)
    {
        World = new World(new ManualClock()).WithRoomLayers();
        Screen.SetResolution(World, 800, 600);
        if (withFloor)
        {
            var floor = new GameObject("diban", World) { Tag = RoomTags.Ground, Layer = World.Layers.NameToLayer("GroundLayer") };
            var box = floor.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, -0.05f, 0);
            box.Size = new Vector3(6, 0.1f, 6);
            var wall = new GameObject("WallLeft", World);
            wall.Transform.SetParent(floor.Transform);
            var wallBox = wall.AddComponent<BoxCollider>();
            wallBox.Center = new Vector3(-3.1f, 1.5f, 0);
            wallBox.Size = new Vector3(0.2f, 3f, 6f);
        }
        var cameraObject = new GameObject("Main Camera", World) { Tag = Tags.MainCamera };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), QuaternionX.Euler(90, 0, 0));
        Camera = cameraObject.AddComponent<Camera>();
        Room = new GameObject("RoomManager", World).AddComponent<RoomManager>();
    }

    public World World { get; }

    public Camera Camera { get; }

    public RoomManager Room { get; }

    /// <summary>A listed floor piece: a box of <paramref name="size"/> standing on the floor at (x, z).</summary>
    public EditRoomMoveObject Piece(string name, float x, float z, Vector3? size = null, string typeName = "Sofa", string id = "")
    {
        var s = size ?? Vector3.One;
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube, World);
        go.Name = name;
        go.Transform.LocalScale = s;
        go.Transform.Position = new Vector3(x, s.Y * 0.5f, z);
        return List(go, typeName, id);
    }

    /// <summary>A listed wall piece: a thin box against the wall at x = -3.</summary>
    public EditRoomMoveObject WallPiece(string name, string typeName, float y, float z, float width = 1f)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube, World);
        go.Name = name;
        go.Transform.LocalScale = new Vector3(0.05f, 0.6f, width);
        go.Transform.Position = new Vector3(-2.95f, y, z);
        var editor = List(go, typeName, string.Empty);
        editor.SetPlacementSurface(FurniturePlacementSurface.Wall);
        return editor;
    }

    public Vector3 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    public void Step(int frames = 1) => World.StepFrames(frames);

    public void Dispose() => World.Dispose();

    private EditRoomMoveObject List(GameObject go, string typeName, string id)
    {
        var editor = go.AddComponent<EditRoomMoveObject>();
        editor.SetFurnitureId(id);
        // The read-only view is the manager's list itself; the test lists pieces without building them.
        ((List<FurnitureInstance>)Room.GetAllFurniture()).Add(new FurnitureInstance { id = id, typeName = typeName, localScale = go.Transform.LocalScale, gameObject = go, moveComponent = editor });
        return editor;
    }
}
