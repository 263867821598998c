/*
 * Checks the room scene that RoomWorld sets up, from floor, walls and camera to the loading
 * overlay, and what loading it again does to existing objects. Each test gets a fresh room and
 * finds its pieces by name, so renaming an object in the scene breaks these tests. Only the camera
 * test steps the world before it looks.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Scenes;

public sealed class RoomSceneTests : IDisposable
{
    private readonly RoomWorld _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void The_floor_carries_its_names_and_a_collider_and_the_walls_sit_below_it()
    {
        var floor = GameObject.Find("diban")!;
        Assert.Equal("Ground", floor.Tag);
        Assert.Equal("GroundLayer", LayerMask.LayerToName(floor.Layer));
        var box = floor.GetComponent<BoxCollider>()!;
        Assert.InRange(box.Bounds.Size.X, 5f, 8f);
        Assert.Equal(0f, box.Bounds.Max.Y, 3); // the walkable top is y = 0
        // "Below" in the test's name means in the hierarchy: the walls are direct children of the
        // floor.
        var walls = floor.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Wall_", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, walls.Count);
        Assert.All(walls, w => Assert.True(w.GameObject.GetComponent<BoxCollider>()!.Bounds.Size.Y > 2f));
    }

    [Fact]
    public void The_camera_looks_down_into_the_room_and_sees_the_floor_centre()
    {
        _room.Step();
        var cam = Camera.Main!;
        // The dot product of two unit vectors is the cosine of their angle, so the camera looks 40
        // to 50 degrees away from straight down. Cosine falls as the angle grows, which makes cos
        // 50 (0.643) the lower bound and cos 40 (0.766) the upper.
        Assert.InRange(Vector3.Dot(cam.Transform.Forward, VectorX.Down), MathF.Cos(50 * MathX.Deg2Rad), MathF.Cos(40 * MathX.Deg2Rad));
        var p = cam.WorldToViewportPoint(Vector3.Zero);
        Assert.InRange(p.X, 0.2f, 0.8f);
        Assert.InRange(p.Y, 0.2f, 0.8f);
        // Turns the projected point back into a ray, which must meet the floor again; the mask
        // keeps objects on other layers from blocking it.
        Assert.True(Physics.Raycast(cam.ViewportPointToRay(new Vector3(p.X, p.Y, 0)), out var hit, 100f, LayerMask.GetMask("GroundLayer")));
        Assert.Equal("diban", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void The_scene_has_light_a_loading_overlay_and_a_hidden_interface_root()
    {
        Assert.Contains(Light.InWorld(_room.World), l => l.Type == LightType.Directional);
        var loading = GameObject.Find("loading")!;
        Assert.NotNull(loading.GetComponentInParent<Canvas>());
        Assert.Equal(1f, loading.GetComponent<CanvasGroup>()!.alpha);
        // Find skips inactive objects, so null only shows the root is not active; the next line
        // proves it exists.
        Assert.Null(GameObject.Find("RootUI"));
        Assert.False(_room.World.FindIncludingInactive("RootUI")!.ActiveSelf);
    }

    [Fact]
    public void Every_visible_piece_is_drawn_with_a_registered_shader()
    {
        var renderers = Renderer.InWorld(_room.World);
        // Assert.All passes on an empty list, so without this the next check could succeed with
        // nothing drawn.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.All(r.SharedMaterials, m => Assert.NotNull(Shader.Find(m.Shader.Name))));
    }

    [Fact]
    public void Loading_a_scene_again_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var kept = new GameObject("kept");
        // The mark has to be set before the load, or kept would be destroyed along with the old
        // floor.
        EngineObject.DontDestroyOnLoad(kept);
        var oldFloor = GameObject.Find("diban")!;
        Assert.True(SceneLoader.Load(_room.World, "Scenes/Room"));
        Assert.True(oldFloor.IsDestroyed);
        Assert.NotNull(GameObject.Find("diban"));
        Assert.False(kept.IsDestroyed);
        Assert.Single(_room.World.Objects, o => o.Name == "diban");
    }
}
