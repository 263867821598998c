/*
 * Checks when the event system counts a pointer or finger as being over the interface, and how
 * canvas groups combine down the tree. The constructor makes the event system and an overlay
 * canvas with one panel, which has no graphic until a test adds an image. OverAt moves the
 * pointer, steps a frame and asks the event system, so each check sees the state as it was just
 * set.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// The panel spans 100 to 300 on both axes.
    /// </summary>
    private static readonly Vector2 Inside = new(150f, 150f);
    private static readonly Vector2 Outside = new(600f, 600f);

    private readonly UiScene _scene = new();
    private readonly EventSystem _events;
    private readonly Canvas _canvas;
    private readonly UIRect _panel;

    public PointerTests()
    {
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
        _canvas = _scene.Canvas();
        _panel = UiScene.Element(_canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 100f));
    }

    public void Dispose() => _scene.Dispose();

    private bool OverAt(Vector2 p)
    {
        _scene.Input.MoveTo(p);
        _scene.Step();
        return _events.IsPointerOverGameObject();
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_a_raycast_target_of_an_active_canvas()
    {
        var image = UiScene.AddImage(_panel);
        Assert.Same(_events, EventSystem.Current);
        Assert.True(OverAt(Inside));
        Assert.False(OverAt(Outside));

        image.raycastTarget = false;
        Assert.False(OverAt(Inside));

        // Each switch is put back before the next is turned off, so every refusal has a single
        // cause. The closing check shows that all of them are on again.
        image.raycastTarget = true;
        _panel.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.False(OverAt(Inside));

        _panel.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        _canvas.GameObject.SetActive(false);
        Assert.False(OverAt(Inside));
        _canvas.GameObject.SetActive(true);
        _canvas.Enabled = false;
        Assert.False(OverAt(Inside));
        _canvas.Enabled = true;
        Assert.True(OverAt(Inside));
    }

    [Fact]
    public void A_finger_is_tested_where_it_is_and_an_unknown_finger_is_over_nothing()
    {
        UiScene.AddImage(_panel);
        _scene.Input.TouchDown(3, Inside);
        _scene.Step();

        Assert.True(_events.IsPointerOverGameObject(3));
        // Finger 4 never touched down, so it is over nothing even while finger 3 is on the panel.
        Assert.False(_events.IsPointerOverGameObject(4));
    }

    [Fact]
    public void A_world_canvas_is_hit_where_the_main_camera_sees_it()
    {
        // Nothing hands this camera to the canvas or the event system; the tag marks it as the
        // main one.
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        var board = _scene.Canvas("Board", CanvasRenderMode.WorldSpace);
        // 100 units at a scale of 0.01 make the board one world unit wide. It is hit at the
        // origin, and a point 0.8 to the side lies beyond its edge.
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        board.GetComponent<UIRect>()!.sizeDelta = new Vector2(100f, 100f);
        var face = UiScene.Element(board, "Face", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        face.Stretch();
        UiScene.AddImage(face);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var beside = cam.WorldToScreenPoint(new Vector3(0.8f, 0f, 0f));

        Assert.True(OverAt(new Vector2(centre.X, centre.Y)));
        Assert.False(OverAt(new Vector2(beside.X, beside.Y)));
    }

    [Fact]
    public void Opacity_groups_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var child = UiScene.Element(_panel, "Child", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        var grandchild = UiScene.Element(child, "Grandchild", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        UiScene.AddImage(child);
        UiScene.AddImage(grandchild);
        _canvas.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var childGroup = child.GameObject.AddComponent<CanvasGroup>();
        childGroup.alpha = 0.5f;
        grandchild.GameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        var items = new List<CanvasItem>();

        // The child gets 0.5 × 0.5 = 0.25 and the grandchild 0.25 × 0.8 = 0.2. The panel has no
        // image, so only two items come back, parent first.
        _canvas.CollectGraphics(items);
        Assert.Equal([0.25f, 0.2f], items.Select(i => i.Alpha));
        Assert.Equal(0.2f, grandchild.GetComponent<CanvasGroup>()!.EffectiveAlpha, 5);

        // The canvas's 0.5 now drops out for the child and for what lies below it: 0.5, then 0.5 ×
        // 0.8 = 0.4. Being not interactable passes down to the grandchild too.
        childGroup.ignoreParentGroups = true;
        childGroup.interactable = false;
        _canvas.CollectGraphics(items);
        Assert.Equal([0.5f, 0.4f], items.Select(i => i.Alpha));
        Assert.All(items, i => Assert.False(i.Interactable));
    }
}
