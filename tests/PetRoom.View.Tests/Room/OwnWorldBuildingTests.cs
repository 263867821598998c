/*
 * Sets up two worlds and builds furniture in the first while the second is also alive. One record
 * yields a primitive placeholder and the other loads a template from the first world's asset
 * folder, so both creation paths are covered. The objects' World and the emptiness of the second
 * world show where everything went.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

// A room builds into its own world, with its own world's templates, whichever world the calling thread has current.
public sealed class OwnWorldBuildingTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs at the same time from sharing, or deleting, one another's folder.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "petroom-own-" + Guid.NewGuid().ToString("N"));
    private readonly World _own = new(new ManualClock());
    private readonly World _other = TestWorld.Create();

    public void Dispose()
    {
        _other.Dispose();
        _own.Dispose();
        // Delete throws if the folder is missing, so a test in this class has to create it.
        Directory.Delete(_assets, recursive: true);
    }

    [Fact]
    public void Placeholders_templates_and_the_furniture_parent_are_made_in_the_rooms_world()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Furniture"));
        File.WriteAllText(Path.Combine(_assets, "Furniture", "Stool.json"), """{"name":"Stool","components":[{"type":"BoxCollider"}]}""");
        // Assets must be set before the stool is created, since its template is looked up there.
        _own.Assets = new AssetDatabase(_assets);
        var floor = new GameObject("diban", _own) { Tag = RoomTags.Ground };
        floor.AddComponent<BoxCollider>().Size = new Vector3(6, 0.1f, 6);
        var room = new GameObject("RoomManager", _own).AddComponent<RoomManager>();

        var placeholder = room.CreateFurnitureFromNetData(new FurnitureNetData { id = "1", typeName = "Box", primitiveType = "Sphere" })!;
        var stool = room.CreateFurnitureFromNetData(new FurnitureNetData { id = "2", typeName = "Stool", prefabPath = "Furniture/Stool", posX = 2 })!;

        Assert.Same(_own, placeholder.gameObject!.World);
        Assert.NotNull(placeholder.gameObject.GetComponent<SphereCollider>());
        Assert.Same(_own, stool.gameObject!.World);
        Assert.Null(stool.gameObject.GetComponent<MeshFilter>()); // the template, not a cube placeholder
        Assert.Same(_own, room.furnitureParent!.GameObject.World);
        // An object created without naming its world would turn up here.
        Assert.Empty(_other.Objects);
    }
}
