/*
 * Checks where the speech bubble is drawn for a given anchor, in overlay mode and in world mode.
 * The tests build their own scenes, since two of them must set the bubble up before it wakes. They
 * place an anchor or rely on the pet itself, show a text, step the world and only then read the
 * panel or root. Overlay positions are pixels on a 1280 × 720 screen, unless a test shrinks it,
 * and are expected either at the camera's projection or at the clamp bounds below.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The overlay bubble sits over its anchor on screen, kept 18 px inside the edges with its whole size, and is
// switched off once the anchor leaves the view by more than 0.15; the world bubble floats at the anchor facing away
// from the camera.
[Collection(SpeechBubbleScene.Collection)]
public sealed class SpeechBubblePlacementTests
{
    // The panel on screen: 520 × 355 at scale 0.36, pivot (0.32, 0.12).
    private const float Width = 520f * 0.36f;
    private const float Height = 355f * 0.36f;
    /// <summary>
    /// A position is that of the pivot, so a bound adds the share of the panel lying on its side:
    /// 18 + 187.2 × 0.32 = 77.9 at the left and 1280 − 187.2 × 0.68 − 18 = 1134.7 at the right.
    /// </summary>
    private const float MinX = 18f + (Width * 0.32f);
    private const float MaxX = 1280f - (Width * 0.68f) - 18f;
    /// <summary>
    /// Vertically the same sum gives 18 + 127.8 × 0.12 = 33.3 up to 720 − 127.8 × 0.88 − 18 =
    /// 589.5.
    /// </summary>
    private const float MinY = 18f + (Height * 0.12f);
    private const float MaxY = 720f - (Height * 0.88f) - 18f;

    [Fact]
    public void The_bubble_follows_the_local_offset_or_else_a_descendant_named_Point_even_when_inactive()
    {
        using var scene = new SpeechBubbleScene();
        scene.Bubble.ShowText("你好");
        scene.Step();
        var offsetPoint = scene.Pet.Transform.TransformPoint(new Vector3(0.35f, 1.05f, 0f));
        AssertNear(Screen2(scene, offsetPoint), scene.Panel.Position);

        // The point is added in the configure callback, so it is already in place when the bubble
        // wakes.
        using var pointScene = new SpeechBubbleScene(b => AddPoint(b.GameObject, new Vector3(-0.5f, 0.4f, 0f)));
        pointScene.Bubble.ShowText("你好");
        pointScene.Step();
        // Adding the offset to the pet's position is enough because neither the pet nor the model
        // between them is rotated or scaled.
        AssertNear(Screen2(pointScene, pointScene.Pet.Transform.Position + new Vector3(-0.5f, 0.4f, 0f)), pointScene.Panel.Position);
    }

    public static TheoryData<float, float, float, bool, float, float> Viewports => new()
    {
        // viewport x, y, depth; shown; expected screen x, y (NaN: as projected)
        { 0.5f, 0.5f, 5f, true, float.NaN, float.NaN },
        { 1.149f, 0.5f, 5f, true, MaxX, float.NaN },
        { -0.149f, 0.5f, 5f, true, MinX, float.NaN },
        { 1.15f, 0.5f, 5f, true, MaxX, float.NaN }, // on the limit: still shown
        { 0.5f, -0.15f, 5f, true, float.NaN, MinY },
        { 0.5f, 1.149f, 5f, true, float.NaN, MaxY },
        { 0.5f, -0.149f, 5f, true, float.NaN, MinY },
        { 0.99f, 0.01f, 5f, true, MaxX, MinY },
        { 1.16f, 0.5f, 5f, false, 0f, 0f },
        { 0.5f, -0.16f, 5f, false, 0f, 0f },
        { 0.5f, 0.5f, -5f, false, 0f, 0f }, // behind the camera
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void The_overlay_panel_is_clamped_inside_the_screen_and_switched_off_when_the_anchor_is_well_out_of_view(
        float x, float y, float depth, bool shown, float expectedX, float expectedY)
    {
        using var scene = new SpeechBubbleScene();
        var anchor = new GameObject("Anchor").Transform;
        anchor.Position = scene.AtViewport(x, y, depth);
        scene.Bubble.anchor = anchor;
        scene.Bubble.ShowText("你好");
        scene.Step();

        // The root stays active in the hidden cases too: only the panel is switched off, so the
        // bubble can return without a new ShowText.
        Assert.True(scene.Root.ActiveSelf);
        Assert.Equal(shown, scene.Panel.GameObject.ActiveSelf);
        // The zeros given as expected positions in the hidden rows are not compared with anything.
        if (!shown) return;
        var projected = scene.Camera.WorldToScreenPoint(anchor.Position);
        var position = scene.Panel.Position;
        // NaN marks an axis that must not be clamped. For viewport (0.99, 0.01) the projection is
        // (1267.2, 7.2), beyond both bounds, so the panel lands on MaxX and MinY.
        Assert.Equal(float.IsNaN(expectedX) ? projected.X : expectedX, position.X, 2);
        Assert.Equal(float.IsNaN(expectedY) ? projected.Y : expectedY, position.Y, 2);

        // Back in view, the panel comes back.
        anchor.Position = scene.AtViewport(0.5f, 0.5f);
        scene.Step();
        Assert.True(scene.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_a_screen_smaller_than_the_bubble_only_the_pivot_is_kept_off_the_edges()
    {
        using var scene = new SpeechBubbleScene();
        // A 187.2 × 127.8 panel cannot fit in 150 × 100: the usual horizontal bounds would cross,
        // with 77.9 as minimum and 4.7 as maximum. The limits become 18 to 132 and 18 to 82 for
        // the pivot alone.
        Screen.SetResolution(150, 100);
        var anchor = new GameObject("Anchor").Transform;
        scene.Bubble.anchor = anchor;
        scene.Bubble.ShowText("你好");

        // Viewport 1.1 projects to (165, 110), off the screen but within the 0.15 tolerance, so
        // the panel is clamped rather than hidden.
        anchor.Position = scene.AtViewport(1.1f, 1.1f);
        scene.Step();
        Assert.Equal(new Vector2(132f, 82f), Flat(scene.Panel.Position));

        anchor.Position = scene.AtViewport(-0.1f, -0.1f);
        scene.Step();
        Assert.Equal(new Vector2(18f, 18f), Flat(scene.Panel.Position));
    }

    [Fact]
    public void A_world_bubble_sits_at_its_anchor_turned_away_from_the_camera_and_still_follows_without_one()
    {
        using var scene = new SpeechBubbleScene(b => b.useScreenSpaceOverlay = false);
        var anchor = new GameObject("Anchor").Transform;
        anchor.Position = new Vector3(1f, 1.2f, 4f);
        scene.Bubble.anchor = anchor;
        scene.Bubble.ShowText("你好");
        scene.Step();

        var root = scene.Root.Transform;
        Assert.Equal(CanvasRenderMode.WorldSpace, scene.Root.GetComponent<Canvas>()!.renderMode);
        Assert.Equal(new Vector3(0.0025f), root.LocalScale);
        Assert.Equal(Vector3.One, scene.Panel.Transform.LocalScale);
        AssertNear(anchor.Position, root.Position);
        // The camera is at the origin, so the normalised anchor position is the direction from
        // camera to anchor.
        Assert.True(Vector3.Dot(Vector3.Normalize(anchor.Position), root.Forward) > 0.9999f);
        Assert.True(MathF.Abs(root.Right.Y) < 1e-4f); // no roll: world up kept

        // Without a camera the bubble must still copy the anchor's position, but it has nothing to
        // turn by and keeps its last rotation, even though the anchor moves to the other side.
        EngineObject.Destroy(scene.Camera.GameObject);
        scene.Step();
        var facing = root.Rotation;
        anchor.Position = new Vector3(-1f, 1f, 6f);
        scene.Step();
        AssertNear(anchor.Position, root.Position);
        Assert.Equal(facing, root.Rotation);
    }

    private static void AddPoint(GameObject pet, Vector3 local)
    {
        var model = new GameObject("Model");
        model.Transform.SetParent(pet.Transform, worldPositionStays: false);
        var point = new GameObject("Point");
        point.Transform.SetParent(model.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = local;
        point.SetActive(false);
    }

    /// <summary>
    /// Zeroes Z so that AssertNear compares pixels only and the anchor's depth does not count as
    /// distance.
    /// </summary>
    private static Vector3 Screen2(SpeechBubbleScene scene, Vector3 world)
    {
        var s = scene.Camera.WorldToScreenPoint(world);
        return new Vector3(s.X, s.Y, 0f);
    }

    /// <summary>
    /// Rounds to three decimals so that the tests can compare whole-pixel positions with exact
    /// equality.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
