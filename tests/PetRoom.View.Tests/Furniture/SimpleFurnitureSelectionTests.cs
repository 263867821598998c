/*
 * Drives furniture dragging and material cycling through scripted pointer input and explicit world
 * steps. The constructor builds the shared scene: a camera ten units up looking straight down, a
 * lowered ground and one manager. Drag tests place pieces with Piece, turn world points into
 * pointer positions with ScreenOf, queue input with Next and then call Frame, so the input is in
 * place before the manager is examined. The material tests work directly on the items.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Furniture;

/// <summary>The simple selection trio in a small world seen from above: hold, slide at the drag height, release, cycle materials.</summary>
public sealed class SimpleFurnitureSelectionTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly ScriptedInput _input = new();
    private readonly Camera _camera;
    private readonly FurnitureManager _manager;

    public SimpleFurnitureSelectionTests()
    {
        // ScreenOf projects through the camera to this screen size, so it is set before anything
        // is projected.
        Screen.SetResolution(_world, 800, 600);
        _world.Input.Source = _input;
        var eye = new GameObject("Main Camera", _world) { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0f, 10f, 0f);
        eye.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        _camera = eye.AddComponent<Camera>();
        var ground = new GameObject("Floor", _world) { Tag = RoomTags.Ground };
        ground.Transform.Position = new Vector3(0f, -0.3f, 0f); // a lowered floor: the held height is still the drag height
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
        _manager = new GameObject("FurnitureManager", _world).AddComponent<FurnitureManager>();
        _world.Step(1d / 60d);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a piece with a unit box collider centred on its position: at y = 0.5 it spans 0 to 1,
    /// so its top face lies at y = 1.
    /// </summary>
    private FurnitureItem Piece(string name, Vector3 at)
    {
        var go = new GameObject(name, _world);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var child = new GameObject(name + "_Part", _world);
        child.Transform.SetParent(go.Transform, false);
        return go.AddComponent<FurnitureItem>();
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Frame() => _world.Step(1d / 60d);

    private static Material Lit() => new(Shader.Find(Shader.UnlitColorName)!);

    [Fact]
    public void A_held_piece_slides_over_the_ground_at_the_drag_height_but_not_onto_another_piece_and_is_let_go_on_release()
    {
        var sofa = Piece("Sofa", new Vector3(2f, 0.5f, 0f));
        Piece("Table", new Vector3(-2f, 0.5f, 0f));
        Frame();

        // Aims at the middle of the sofa's top face, which the downward ray meets first.
        _input.Press(ScreenOf(new Vector3(2f, 1f, 0f))).Next();
        Frame();
        Assert.Same(sofa, _manager.CurrentFurniture);

        // The ground's surface is at -0.3 + 0.1 / 2 = -0.25. The sofa must take x and z from the
        // point hit there, but y = 1 from the drag height.
        _input.MoveTo(ScreenOf(new Vector3(0f, -0.25f, 3f))).Next();
        Frame();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 3f), sofa.Transform.Position) < 0.05f, $"held at {sofa.Transform.Position}");

        // This point is on the table's top face, so the ray meets another piece instead of the
        // ground and the sofa keeps its last position.
        _input.MoveTo(ScreenOf(new Vector3(-2f, 1f, 0f))).Next();
        Frame();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 3f), sofa.Transform.Position) < 0.05f, "not dropped onto the table");

        _input.Release().Next();
        Frame();
        Assert.Null(_manager.CurrentFurniture);
        Assert.False(_manager.IsDragging);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        var second = new GameObject("Second", _world);
        second.AddComponent<FurnitureManager>();
        // The duplicate's removal is checked after a frame; the manager from the constructor must
        // remain the registered singleton.
        Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(_manager, _world.GetSingleton<FurnitureManager>());
    }

    [Fact]
    public void Three_materials_come_round_to_the_first_and_bad_indices_are_ignored()
    {
        var go = new GameObject("Lamp", _world);
        var renderer = go.AddComponent<MeshRenderer>();
        var item = go.AddComponent<FurnitureItem>();
        Material[] materials = [Lit(), Lit(), Lit()];
        // Setting the list applies its first entry at once, without a call to ChangeMaterial.
        item.SetMaterials(materials);
        Assert.Same(materials[0], renderer.SharedMaterial);

        item.ChangeMaterial();
        Assert.Same(materials[1], renderer.SharedMaterial);
        // From index 1 these two calls go to 2 and then wrap round to 0.
        item.ChangeMaterial();
        item.ChangeMaterial();
        Assert.Equal(0, item.GetCurrentMaterialIndex());
        Assert.Same(materials[0], renderer.SharedMaterial);

        // Valid indices are 0 to 2, so these are the nearest values outside either end; both must
        // leave index 0 in place.
        item.ChangeMaterial(3);
        item.ChangeMaterial(-1);
        Assert.Equal(0, item.GetCurrentMaterialIndex());
        // The random choice must differ from the current one. A picker that allowed repeats would
        // pass all twenty rounds with a chance of only (2/3)^20, about 0.0003.
        for (var i = 0; i < 20; i++)
        {
            var before = item.GetCurrentMaterialIndex();
            item.RandomMaterial();
            Assert.NotEqual(before, item.GetCurrentMaterialIndex());
        }
    }

    [Fact]
    public void An_item_without_materials_keeps_its_renderers_own_and_an_interactable_takes_the_editors_id()
    {
        var go = new GameObject("Chair", _world);
        // Kept inactive while it is assembled, so the renderer's material and the furniture id are
        // set before the components become active.
        go.SetActive(false);
        var own = Lit();
        go.AddComponent<MeshRenderer>().SharedMaterial = own;
        var item = go.AddComponent<FurnitureItem>();
        go.AddComponent<EditRoomMoveObject>().SetFurnitureId("chair_7");
        var click = go.AddComponent<FurnitureInteractable>();
        go.SetActive(true);

        // No materials were given to the item, so cycling has nothing to apply and must not clear
        // the renderer's own material.
        item.ChangeMaterial();
        Assert.Same(own, go.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal("chair_7", click.GetFurnitureId());
        using var cap = Log.Capture();
        // A click without event data must still be handled; the log line carries the object's name
        // and the id taken from the editor component.
        click.OnClick(null);
        Assert.Contains("[交互] 点击了家具: Chair, ID: chair_7", cap.Of(LogLevel.Info));
    }
}
