/*
 * Checks the geometry of UIRect: anchors, pivots, offsets, rotation, canvas scaling and the
 * mapping between screen and local points. Each test builds elements through UiScene, then
 * compares their corners or mapped points with values worked out by hand. Overlay canvases are
 * measured in screen pixels with y upwards and take a null camera, while the world canvas test
 * passes its camera in. No frames are stepped, so positions and scales have to be right as soon as
 * they are set.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.UI;

public sealed class UIRectTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Allows a thousandth of a unit for float rounding in the chained transforms.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1E-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Nested_elements_follow_their_anchors_pivots_and_offsets_at_any_screen_size(int width, int height)
    {
        // Replaces the 1280 by 720 that the scene sets when it is built, so it has to come after
        // that.
        Screen.SetResolution(width, height);
        var canvas = _scene.Canvas();
        // A 200x100 panel hanging from the top-right corner, 10 px in and 20 px down.
        var panel = UiScene.Element(canvas, "Panel", Vector2.One, Vector2.One, new Vector2(200f, 100f), new Vector2(-10f, -20f));
        // A child filling the panel less a 5 px margin.
        var inner = UiScene.Element(panel, "Inner", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        inner.anchorMax = Vector2.One;
        inner.OffsetMin = new Vector2(5f, 5f);
        inner.OffsetMax = new Vector2(-5f, -5f);
        // A 10x10 dot at the inner box's centre, its pivot at its lower-left, doubled by its transform's scale.
        var dot = UiScene.Element(inner, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(3f, 4f));
        dot.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var (panelMin, panelMax) = UiScene.Corners(panel);
        // At 1280 by 720 the panel spans x 1070 to 1270 and y 600 to 700.
        Near(new Vector2(width - 210f, height - 120f), panelMin);
        Near(new Vector2(width - 10f, height - 20f), panelMax);
        var (innerMin, innerMax) = UiScene.Corners(inner);
        Near(panelMin + new Vector2(5f, 5f), innerMin);
        Near(panelMax - new Vector2(5f, 5f), innerMax);
        // The 200 by 100 panel less 5 on each side.
        Assert.Equal(new Vector2(190f, 90f), inner.Rect.Size);
        var centre = (innerMin + innerMax) / 2f;
        var (dotMin, dotMax) = UiScene.Corners(dot);
        // The dot's own scale grows it away from its pivot, so the lower-left corner stays at the
        // plain offset of (3, 4) and only the far corner moves, by 10 × 2 = 20.
        Near(centre + new Vector2(3f, 4f), dotMin);
        Near(dotMin + new Vector2(20f, 20f), dotMax);
        Assert.Equal(new Vector2(2f, 2f), dot.LossyScale);
    }

    [Fact]
    public void The_transform_turns_an_element_about_its_pivot()
    {
        var canvas = _scene.Canvas();
        var bar = UiScene.Element(canvas, "Bar", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(200f, 200f));
        bar.Transform.LocalRotation = QuaternionX.Euler(new Vector3(0f, 0f, 90f));

        Span<Vector3> c = stackalloc Vector3[4];
        bar.GetWorldCorners(c);
        // After a turn the corner order no longer tells which is lowest or leftmost, so the bounds
        // are taken over all four.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        // The 100 by 50 bar stands on end about (200, 200): 25 to each side and 50 up and down.
        Assert.Equal((175f, 225f, 150f, 250f), (MathF.Round(minX), MathF.Round(maxX), MathF.Round(minY), MathF.Round(maxY)));
        Assert.True(UIRectUtility.ScreenPointToLocalPointInRectangle(bar, new Vector2(200f, 240f), null, out var local));
        // The point is 40 above the pivot, which lies along the bar's own x axis after the quarter
        // turn. The sign depends on the direction of the turn and is left out of the check.
        Assert.Equal(40f, MathF.Abs(local.X), 3);
        Assert.Equal(0f, local.Y, 3);
    }

    [Fact]
    public void A_scaler_matched_to_a_reference_resolution_scales_the_canvas_units_to_the_screen()
    {
        var canvas = _scene.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(640f, 360f);
        var panel = UiScene.Element(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(10f, 10f));

        // 1280 / 640 = 2, so the canvas stays 640 by 360 in its own units, and the panel's 10 to
        // 110 across becomes 20 to 220 on screen.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(640f, 360f), canvas.GetComponent<UIRect>()!.Rect.Size);
        var (min, max) = UiScene.Corners(panel);
        Near(new Vector2(20f, 20f), min);
        Near(new Vector2(220f, 120f), max);
    }

    [Fact]
    public void Setting_the_position_moves_the_pivot_there_and_screen_points_map_into_the_element()
    {
        var canvas = _scene.Canvas();
        var panel = UiScene.Element(canvas, "Panel", new Vector2(0.25f, 0.75f), new Vector2(0.32f, 0.12f), new Vector2(520f, 355f), Vector2.Zero);
        panel.Transform.LocalScale = new Vector3(0.36f, 0.36f, 1f);

        panel.Position = new Vector3(400f, 300f, 0f);

        Near(new Vector2(400f, 300f), new Vector2(panel.Position.X, panel.Position.Y));
        // The offset from the pivot is (36, 18) on screen, and dividing by the scale of 0.36 gives
        // (100, 50).
        Assert.True(UIRectUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(436f, 318f), null, out var local));
        Near(new Vector2(100f, 50f), local);
        Assert.True(UIRectUtility.RectangleContainsScreenPoint(panel, new Vector2(401f, 301f), null));
        // The left edge is 0.32 × 520 × 0.36 = 59.904 px left of the pivot, at about 340.1. This
        // point is 1 px beyond it.
        Assert.False(UIRectUtility.RectangleContainsScreenPoint(panel, new Vector2(399f - (0.32f * 520f * 0.36f), 300f), null));
    }

    [Fact]
    public void A_world_canvas_is_placed_by_its_transform_and_points_map_through_the_camera_both_ways()
    {
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -5f);
        var canvas = _scene.Canvas("Bubble", CanvasRenderMode.WorldSpace);
        canvas.Transform.Position = new Vector3(1f, 2f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var root = canvas.GetComponent<UIRect>()!;
        root.sizeDelta = new Vector2(200f, 100f);
        root.pivot = new Vector2(0.5f, 0f);

        Span<Vector3> corners = stackalloc Vector3[4];
        root.GetWorldCorners(corners);
        // The canvas is 2 by 1 world units, and its pivot at the middle of the lower edge sits at
        // (1, 2). Corner 0 is therefore (0, 2) and the opposite corner 2 is (2, 3).
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), corners[0]) < 1E-4f, $"{corners[0]}");
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), corners[2]) < 1E-4f, $"{corners[2]}");

        var screen = UIRectUtility.WorldToScreenPoint(cam, corners[2]);
        var projected = cam.WorldToScreenPoint(corners[2]);
        Assert.Equal(new Vector2(projected.X, projected.Y), screen);
        Assert.True(UIRectUtility.ScreenPointToLocalPointInRectangle(root, screen, cam, out var local));
        // From the pivot to the upper-right corner is half the width and the full height, in
        // canvas units.
        Near(new Vector2(100f, 100f), local);
        // Without the camera the same screen point cannot be mapped onto this canvas, and the call
        // reports that by returning false.
        Assert.False(UIRectUtility.ScreenPointToLocalPointInRectangle(root, screen, null, out _));
    }
}
