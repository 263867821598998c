/*
 * Checks how JSON templates become objects, through Resources.Load for a single template and
 * SceneLoader.LoadFromJson for scenes that copy them. A loaded template stays asleep; Instantiate
 * or a scene entry makes a copy whose Awake runs and whose references lead into the copy itself.
 * Unknown fields and component types only draw a warning, whereas an unreadable template gives
 * null. Tests write their files under a temporary folder, the root of the world's asset database,
 * before they load them.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// PetJson uses FurnitureLayer, and a template with an undefined layer does not load, so the
    /// room layers must be defined first.
    /// </summary>
    private readonly World _world = TestWorld.Create().WithRoomLayers();
    /// <summary>
    /// A new GUID per instance keeps tests from seeing or deleting each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "petroom-templates-" + Guid.NewGuid().ToString("N"));

    public TemplateTests()
    {
        // File.WriteAllText does not create directories, so Prefabs must exist before a test calls
        // Write.
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        _world.Assets = new AssetDatabase(_root);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The component that the JSON names as "Pet". Its public fields take the "fields" entries by
    /// name and cover a number, a string, component references, a list and an asset; a field whose
    /// value cannot be read keeps the initializer given here.
    /// </summary>
    public sealed class Pet : Behaviour
    {
        public float speed = 1f;
        public string petName = "";
        public Transform? mouth;
        public BoxCollider? body;
        public List<GameObject> parts = [];
        public TextAsset? notes;
        /// <summary>
        /// Tells a sleeping template, which stays at 0, from a copy that woke once.
        /// </summary>
        public int Awakes;

        protected override void Awake() => Awakes++;
    }

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_root, path), json);

    /// <summary>
    /// A "$ref" path starts with the root's name, and the type of the field decides what it yields:
    /// "Pet" gives the root's collider for body, while "Pet/Head/Mouth" gives a Transform for mouth
    /// and a GameObject within parts. NoSuchComponent and noSuchField are there to draw warnings
    /// without stopping the load.
    /// </summary>
    private const string PetJson = """
        {
          "name": "Pet", "tag": "Player", "layer": "FurnitureLayer", "position": [0, 0.5, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [
            {"type": "BoxCollider", "fields": {"Size": [1, 2, 1], "IsTrigger": true}},
            {"type": "Pet", "fields": {"speed": 2.5, "petName": "小白", "mouth": {"$ref": "Pet/Head/Mouth"}, "body": {"$ref": "Pet"},
              "parts": [{"$ref": "Pet/Head"}, {"$ref": "Pet/Head/Mouth"}], "notes": {"$asset": "Prefabs/notes"}, "noSuchField": 1}},
            {"type": "NoSuchComponent"}
          ],
          "children": [
            {"name": "Head", "position": [0, 1, 0], "children": [{"name": "Mouth", "active": false}]}
          ]
        }
        """;

    [Fact]
    public void A_template_loads_by_path_with_fields_references_and_assets_and_its_clone_wakes()
    {
        Write("Prefabs/Pet.json", PetJson);
        Write("Prefabs/notes.txt", "hello");
        // Capturing must start before the load, because that is when the warnings are written.
        using var cap = Log.Capture();
        var template = Resources.Load<GameObject>("Prefabs/Pet")!;
        Assert.True(template.IsTemplate);
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Pet")); // cached
        var pet = template.GetComponent<Pet>()!;
        Assert.Equal(0, pet.Awakes);
        Assert.Equal(2.5f, pet.speed);
        Assert.Equal("小白", pet.petName);
        Assert.Same(template.Transform.Find("Head/Mouth"), pet.mouth);
        Assert.Same(template.GetComponent<BoxCollider>(), pet.body);
        Assert.Equal(2, pet.parts.Count);
        Assert.Equal("hello", pet.notes!.Text);
        Assert.True(template.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("noSuchField", StringComparison.Ordinal));

        var clone = EngineObject.Instantiate(template);
        var copy = clone.GetComponent<Pet>()!;
        Assert.Equal(1, copy.Awakes);
        // The reference must be redirected to the clone's own Mouth; copied as it stands, it would
        // still lead into the template.
        Assert.Same(clone.Transform.Find("Head/Mouth"), copy.mouth);
        Assert.Equal("FurnitureLayer", LayerMask.LayerToName(clone.Layer));
        Assert.Equal(90f, clone.Transform.EulerAngles.Y, 3);
        Assert.False(clone.Transform.Find("Head/Mouth")!.GameObject.ActiveSelf);
        // The root sits at y = 0.5 with scale 2 and Head at local y = 1, so its world height is
        // 0.5 + 2 * 1 = 2.5. The yaw does not move a point on the Y axis.
        Assert.True(Vector3.Distance(new Vector3(0, 2.5f, 0), clone.Transform.Find("Head")!.Position) < 1e-4f);
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, an array instead of an object, an
    /// undefined layer, and a component entry without a type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"name\": \"x\", \"layer\": \"NoSuchLayer\"}")]
    [InlineData("{\"name\": \"x\", \"components\": [{\"fields\": {}}]}")]
    public void An_unreadable_template_is_an_error_and_no_object(string json)
    {
        Write("Prefabs/Bad.json", json);
        using var cap = Log.Capture();
        Assert.Null(Resources.Load<GameObject>("Prefabs/Bad"));
        Assert.NotEmpty(cap.Of(LogLevel.Error).Concat(cap.Of(LogLevel.Warning)));
        // A failure part of the way through must not leave a half-built object in the world.
        Assert.Empty(_world.Objects);
    }

    [Fact]
    public void A_bad_field_value_is_a_warning_and_the_rest_of_the_object_loads()
    {
        Write("Prefabs/Odd.json", """{"name": "Odd", "components": [{"type": "Pet", "fields": {"speed": "fast", "petName": "ok"}}]}""");
        using var cap = Log.Capture();
        var t = Resources.Load<GameObject>("Prefabs/Odd")!;
        // "fast" is no number, so speed keeps its initial 1, while petName, which comes after it,
        // is still set.
        Assert.Equal(1f, t.GetComponent<Pet>()!.speed);
        Assert.Equal("ok", t.GetComponent<Pet>()!.petName);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("speed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_primitive_comes_with_mesh_renderer_and_collider()
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(0, 0, 5);
        Assert.NotNull(cube.GetComponent<MeshRenderer>());
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), cube.GetComponent<MeshFilter>()!.SharedMesh);
        // No step has run since the cube was moved, so the raycast must see the new position at
        // once. The centre is at z = 5 and half the side is 0.5, which puts the near face at 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, VectorX.Forward, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.IsType<CapsuleCollider>(GameObject.CreatePrimitive(PrimitiveType.Cylinder).GetComponent<Collider>());
    }

    [Fact]
    public void A_scene_entry_can_be_a_copy_of_a_template_with_its_own_placement_and_additions()
    {
        Write("Prefabs/Pet.json", PetJson);
        Write("Prefabs/notes.txt", "hello");
        // Keys given beside "$template" replace the template's values, and those left out keep
        // them: the first entry moves to (3,0,1) but retains rotation and scale. Children and
        // components are added to the copied ones.
        const string scene = """
            {"objects": [
              {"$template": "Prefabs/Pet", "position": [3, 0, 1], "children": [{"name": "Hat"}], "components": [{"type": "SphereCollider"}]},
              {"$template": "Prefabs/Pet", "name": "Twin", "tag": "Untagged", "active": false},
              {"name": "Keeper", "components": [{"type": "Pet", "fields": {"mouth": {"$ref": "Pet/Head/Mouth"}}}]}
            ]}
            """;

        Assert.True(SceneLoader.LoadFromJson(_world, scene, "test"));

        var pet = GameObject.Find("Pet")!;
        Assert.Equal(("Player", new Vector3(3, 0, 1), new Vector3(2, 2, 2)), (pet.Tag, pet.Transform.Position, pet.Transform.LocalScale));
        Assert.Equal(90f, pet.Transform.EulerAngles.Y, 3);
        var copied = pet.GetComponent<Pet>()!;
        Assert.Equal((2.5f, "小白", 1), (copied.speed, copied.petName, copied.Awakes));
        Assert.Same(pet.Transform.Find("Head/Mouth"), copied.mouth);
        Assert.NotNull(pet.GetComponent<SphereCollider>());
        Assert.NotNull(pet.Transform.Find("Hat"));
        // Twin is inactive, so GameObject.Find would miss it and the search has to include
        // inactive objects.
        var twin = _world.FindObjectsOfType<Pet>(includeInactive: true).Single(p => p.GameObject.Name == "Twin");
        Assert.Equal(("Untagged", false), (twin.GameObject.Tag, twin.GameObject.ActiveSelf));
        // In a scene the path starts at a root object of that scene, so Keeper gets the Mouth of
        // the live copy, not the template's. The second copy is named Twin and does not match.
        Assert.Same(pet.Transform.Find("Head/Mouth"), GameObject.Find("Keeper")!.GetComponent<Pet>()!.mouth);
    }

    [Fact]
    public void A_scene_naming_a_missing_template_is_not_loaded()
    {
        using var cap = Log.Capture();

        // A template that cannot be found makes the load return false and log a message instead of
        // throwing.
        Assert.False(SceneLoader.LoadFromJson(_world, """{"objects": [{"$template": "Prefabs/Nothing"}]}""", "test"));

        Assert.Contains(cap.Messages, m => m.Contains("template Prefabs/Nothing not found", StringComparison.Ordinal));
    }
}
