using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

/// <summary>
/// A 6 m × 6 m floor "diban" (x and z in [-3, 3]) and a room manager whose furniture list the test fills with
/// one-metre boxes (collider and renderer); the world is never stepped, so nothing of start-up runs.
/// </summary>
internal sealed class PlacementScene : IDisposable
{
    private readonly World _world = TestWorld.Create().WithRoomLayers();

    public PlacementScene(bool withFloor = true)
    {
        if (withFloor)
        {
            var floor = new GameObject("diban") { Tag = RoomTags.Ground, Layer = LayerMask.NameToLayer("GroundLayer") };
            var box = floor.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, -0.05f, 0);
            box.Size = new Vector3(6, 0.1f, 6);
        }
        Room = new GameObject("RoomManager").AddComponent<RoomManager>();
    }

    public RoomManager Room { get; }

    /// <summary>A box of <paramref name="size"/> standing at <paramref name="position"/>, not listed.</summary>
    public static GameObject Box(string name, Vector3 position, Vector3? size = null)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.Name = name;
        go.Transform.Position = position;
        go.Transform.LocalScale = size ?? Vector3.One;
        return go;
    }

    /// <summary>A listed piece: a box built for a record of <paramref name="typeName"/>.</summary>
    public GameObject Piece(string id, string typeName, Vector3 position, Vector3? size = null)
    {
        var go = Box("Furniture_" + id + "_" + typeName, position, size);
        // The read-only view is the manager's list itself; the test lists pieces without building them.
        ((List<FurnitureInstance>)Room.GetAllFurniture()).Add(new FurnitureInstance { id = id, typeName = typeName, localScale = Vector3.One, gameObject = go });
        return go;
    }

    public void Dispose() => _world.Dispose();
}
