using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

/// <summary>
/// A floor "diban" (top at y 0, centred on the origin), its navigation mesh baked with the room's default agent
/// radius of 0.5 m, a room manager, and a pet like the room's (capsule 0.38 m wide, 0.62 m tall, pivot at its
/// feet) found by the manager. Pieces are listed one-metre boxes, carving the mesh only when asked. The world is
/// never stepped, so nothing of start-up runs.
/// </summary>
internal sealed class PlayerSafetyScene : IDisposable
{
    private readonly World _world = TestWorld.Create().WithRoomLayers();

    public PlayerSafetyScene(Vector3 petPosition, float floorWidth = 6f, float floorDepth = 6f)
    {
        var floor = new GameObject("diban") { Tag = RoomTags.Ground, Layer = LayerMask.NameToLayer("GroundLayer") };
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.05f, 0);
        box.Size = new Vector3(floorWidth, 0.1f, floorDepth);
        Room = new GameObject("RoomManager").AddComponent<RoomManager>();
        Room.EnsureNavMeshSurface();

        Pet = new GameObject("Pet") { Tag = RoomTags.Player };
        Pet.Transform.Position = petPosition;
        var capsule = Pet.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.31f, 0);
        capsule.Radius = 0.19f;
        capsule.Height = 0.62f;
        capsule.Direction = 1;
        Room.InitializePlayer();
    }

    public RoomManager Room { get; }

    public GameObject Pet { get; }

    /// <summary>A listed box of <paramref name="size"/> standing on the floor with its footprint centred at (x, z).</summary>
    public GameObject Piece(string typeName, float x, float z, Vector3? size = null, bool carve = false)
    {
        var s = size ?? Vector3.One;
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.Name = "Furniture_" + typeName;
        go.Transform.Position = new Vector3(x, s.Y * 0.5f, z);
        go.Transform.LocalScale = s;
        ((List<FurnitureInstance>)Room.GetAllFurniture()).Add(new FurnitureInstance { id = typeName, typeName = typeName, localScale = s, gameObject = go });
        if (carve)
        {
            Room.ConfigureFurnitureNavMeshObstacle(go, new FurnitureNetData { typeName = typeName });
            NavMesh.UpdateNow();
        }
        return go;
    }

    /// <summary>A carving obstacle that is not furniture: it shapes the mesh but never counts as an overlap.</summary>
    public static void Hole(float x, float z, float width, float depth)
    {
        var go = new GameObject("Hole");
        go.Transform.Position = new Vector3(x, 0.5f, z);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(width, 1f, depth);
        obstacle.Carving = true;
        obstacle.CarveOnlyStationary = false;
        NavMesh.UpdateNow();
    }

    public void Dispose() => _world.Dispose();
}
