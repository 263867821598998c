/*
 * Tests which templates may be built as furniture, first by calling the rule on templates parsed
 * from inline JSON, then through RoomManager in a running room. In the room tests a refused path
 * must still yield a piece, made as a placeholder from the record's primitive shape, together with
 * a warning. An accepted path must yield the packaged template and no such warning.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Furniture;

// A furniture record builds only inert furniture templates; a pet or a skin named by its path becomes a placeholder.
public sealed class FurnitureTemplateRuleTests
{
    /// <summary>
    /// The guest is refused for its tag alone, as its collider is also found on the accepted sofa.
    /// The doll has no tag and a harmless root, but an Animator on its child, so the rule has to
    /// look through the whole tree.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Sofa","components":[{"type":"BoxCollider"},{"type":"MeshFilter","fields":{"SharedMesh":"Cube"}},{"type":"MeshRenderer"}]}""", true)]
    [InlineData("""{"name":"Lamp","tag":"Furniture","components":[{"type":"NavMeshObstacle"}],"children":[{"name":"Bulb","components":[{"type":"Light"}]}]}""", true)]
    [InlineData("""{"name":"Guest","tag":"GuestPlayer","components":[{"type":"BoxCollider"}]}""", false)]
    [InlineData("""{"name":"Doll","components":[{"type":"BoxCollider"}],"children":[{"name":"Body","components":[{"type":"Animator"}]}]}""", false)]
    public void Only_untagged_or_furniture_tagged_trees_without_behaviours_of_their_own_are_furniture(string json, bool furniture)
    {
        var template = SceneLoader.LoadTemplate(json, "test")!;

        Assert.Equal(furniture, FurnitureTemplateRule.IsFurnitureTemplate(template, out var refusal));
        // The refusal text is empty exactly when the template is accepted, so callers can log it
        // without a further check.
        Assert.Equal(furniture, refusal.Length == 0);
    }

    [Theory]
    [InlineData("Pets/Pet")]
    [InlineData("Skins/Pig")]
    [InlineData("Assets/Resources/Skins/Shark.prefab")]
    public void A_record_naming_a_packaged_non_furniture_template_builds_a_placeholder_with_a_warning(string prefabPath)
    {
        using var room = new RoomWorld();
        room.Step();
        var manager = RoomManager.Instance!;
        // Counted before the record is built, so that a pet brought in by the template would show
        // as a difference afterwards.
        var pets = room.World.FindGameObjectsWithTag(RoomTags.Player).Length;
        using var cap = Log.Capture();

        var piece = manager.CreateFurnitureFromNetData(new FurnitureNetData { id = "x", typeName = "Box", prefabPath = prefabPath, primitiveType = "Sphere" })!;

        // The collider follows the record's primitiveType, "Sphere", which shows that the
        // placeholder was built and not the named template.
        Assert.NotNull(piece.gameObject!.GetComponent<SphereCollider>());
        Assert.Null(piece.gameObject.GetComponentInChildren<Animator>());
        Assert.Equal(pets, room.World.FindGameObjectsWithTag(RoomTags.Player).Length);
        Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[RoomManager] Not a furniture template, building placeholder: id=x, prefabPath=" + prefabPath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_packaged_furniture_template_is_still_built()
    {
        using var room = new RoomWorld();
        room.Step();
        using var cap = Log.Capture();

        var piece = RoomManager.Instance!.CreateFurnitureFromNetData(new FurnitureNetData { id = "s", typeName = "沙发", prefabPath = "Prefabs/Furniture/Living/Sofa" })!;

        Assert.Null(piece.gameObject!.GetComponent<MeshFilter>()); // the sofa's meshes are on its children, a placeholder's on its root
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.Contains("placeholder", StringComparison.Ordinal));
    }
}
