/*
 * Moves real pieces in an EditorScene and checks where dragging, dropping and turning leave them.
 * ScreenOf turns a world point into the pointer position that DragObject maps back onto the floor
 * or wall, so targets can be written in world coordinates. Floor pieces are clamped inside
 * margins, slide along neighbours and remember their last valid position for a blocked drop. Wall
 * pieces instead slide along the nearest wall collider and refuse to turn.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Decoration;

// Drag steps over the floor, the drop, turns and pictures on their wall, in a room seen from above.
public sealed class EditorDragTests
{
    [Fact]
    public void A_drag_step_stands_the_piece_on_the_floor_under_the_pointer_within_the_margins()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_1", 0f, 0f);
        scene.Step();

        sofa.DragObject(scene.ScreenOf(new Vector3(1.2f, 0f, -0.8f)));
        // The pointer aims at floor height, yet y is 0.5: the pivot sits at the middle of a piece
        // 1 m high.
        AssertNear(new Vector3(1.2f, 0.5f, -0.8f), sofa.Transform.Position);
        Assert.Equal(sofa.Transform.Position, sofa.LastValidDragPosition);

        // Past the edge: 1 m wide on [-3, 3] keeps x in [-2.25, 2.4] and z in [-2, 2].
        sofa.DragObject(scene.ScreenOf(new Vector3(2.9f, 0f, 2.9f)));
        AssertNear(new Vector3(2.4f, 0.5f, 2f), sofa.Transform.Position);
        sofa.DragObject(scene.ScreenOf(new Vector3(-2.9f, 0f, -2.9f)));
        AssertNear(new Vector3(-2.25f, 0.5f, -2f), sofa.Transform.Position);
    }

    [Fact]
    public void A_scaled_piece_dragged_over_the_floor_stands_on_it()
    {
        using var scene = new EditorScene();
        var stool = scene.Piece("Furniture_stool_1", 0f, 0f, new Vector3(0.5f, 0.4f, 0.5f));
        scene.Step();

        stool.DragObject(scene.ScreenOf(new Vector3(1f, 0f, 1f)));
        // The bottom of the collider is checked rather than the pivot, whose height depends on the
        // scale; at 0.4 m high it would be 0.2.
        Assert.Equal(0f, stool.GameObject.GetComponent<BoxCollider>()!.Bounds.Min.Y, 3);
    }

    [Fact]
    public void Dragging_diagonally_into_a_piece_slides_along_it_and_a_corner_stops_the_piece()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_1", 0f, 0f);
        scene.Piece("Furniture_table_2", 1.6f, 0f);
        scene.Step();

        // Toward (1, 0.5): x alone would enter the table, so the sofa moves along z only.
        sofa.DragObject(scene.ScreenOf(new Vector3(1f, 0f, 0.5f)));
        // At x 1 the sofa would span 0.5 to 1.5 and meet the table, which begins at 1.1. At x 0 it
        // ends at 0.5, so the z move is free.
        AssertNear(new Vector3(0f, 0.5f, 0.5f), sofa.Transform.Position);

        // With the sofa at z 0.5, moving x alone to 1.2 enters the table and moving z alone to 1.2
        // enters shelf 3, while shelf 4 holds the diagonal spot. No axis is left to slide along.
        scene.Piece("Furniture_shelf_3", 0f, 1.6f);
        scene.Piece("Furniture_shelf_4", 1.6f, 1.6f);
        var before = sofa.Transform.Position;
        sofa.DragObject(scene.ScreenOf(new Vector3(1.2f, 0f, 1.2f)));
        Assert.Equal(before, sofa.Transform.Position);
    }

    [Fact]
    public void A_drop_onto_another_piece_settles_on_a_free_spot_and_clears_the_warning()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_1", -2f, -1.5f);
        var table = scene.Piece("Furniture_table_2", 0f, 0f);
        scene.Step();

        // Setting the position directly skips the drag's overlap handling, so the drop starts on
        // top of the table.
        sofa.Transform.Position = new Vector3(0.3f, 0.5f, 0.2f);
        sofa.FinishDragWithoutFurnitureRepulsion();

        Assert.False(scene.Room.IsFurnitureOverlappingOthersByVisualBounds(sofa.GameObject, sofa.Transform.Position));
        Assert.False(sofa.IsOverlapWarning);
        Assert.Equal(sofa.Transform.Position, sofa.LastValidDragPosition);
        // The sofa is the one that gives way; the table must not be pushed.
        Assert.Equal(Vector3.Zero with { Y = 0.5f }, table.Transform.Position);
    }

    [Fact]
    public void Without_a_free_spot_a_blocked_drop_returns_the_piece_to_its_last_free_position()
    {
        using var scene = new EditorScene();
        // A floor filled by one big piece leaves no free spot for the sofa anywhere.
        scene.Piece("Furniture_bed_1", 0f, 0f, new Vector3(6f, 1f, 6f));
        var sofa = scene.Piece("Furniture_sofa_2", 0.5f, 0.5f);
        scene.Step();
        sofa.DragObject(scene.ScreenOf(new Vector3(0.5f, 0f, 0.5f)));
        // Read before the piece is displaced, because the drop has to return to exactly this
        // position.
        var lastFree = sofa.LastValidDragPosition;

        sofa.Transform.Position = new Vector3(1.5f, 0.5f, 1.5f);
        sofa.FinishDragWithoutFurnitureRepulsion();

        Assert.Equal(lastFree, sofa.Transform.Position);
        // The big piece covers this spot too, so the warning stays on after the return.
        Assert.True(sofa.IsOverlapWarning);
    }

    /// <summary>
    /// 270 + 90 gives 360, which wraps to 0, and 350 + 90 gives 440, which wraps to 80. The result
    /// is normalized before comparing, since a yaw read back from a rotation may be expressed as
    /// another equal angle.
    /// </summary>
    [Theory]
    [InlineData(270f, 0f)]
    [InlineData(350f, 80f)]
    public void A_turn_adds_a_quarter_and_wraps(float yaw, float expected)
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_1", 0f, 0f);
        sofa.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        sofa.RotateByY();
        Assert.Equal(expected, YawStep.Normalize(sofa.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void A_turned_long_piece_is_kept_on_the_floor_by_its_new_bounds_and_a_wall_piece_refuses_to_turn()
    {
        using var scene = new EditorScene();
        // 3 m along x near the front edge: turned, it runs 3 m along z and must come back inside z ≤ 2.5.
        var bench = scene.Piece("Furniture_bench_1", 0f, 2.3f, new Vector3(3f, 0.5f, 0.4f));
        bench.RotateByY();
        var bounds = bench.GetVisualBounds();
        // The limit is the floor edge at 3 less the 0.5 margin. A half length of 1.5 puts the
        // centre at z 1 or less, well back from 2.3.
        Assert.True(bounds.Max.Z <= 2.5f + 1e-3f, $"front edge at {bounds.Max.Z}");

        var painting = scene.WallPiece("挂画", "Painting", 1.5f, 0f);
        var rotation = painting.Transform.Rotation;
        painting.RotateByY();
        Assert.Equal(rotation, painting.Transform.Rotation);
    }

    [Theory]
    [InlineData(90f, 1f, 2f)]
    [InlineData(44.9f, 2f, 1f)]
    public void A_side_on_piece_is_clamped_by_its_swapped_footprint(float yaw, float width, float depth)
    {
        using var scene = new EditorScene();
        var table = scene.Piece("Furniture_table_1", 0f, 0f);
        // Size 2 by 1 at scale one makes the two footprint axes differ, so a swap shows. At 90
        // degrees the clamp gives x 2.4 and z 1.5; at 44.9 it gives x 1.9 and z 2.
        table.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 1f, 1f);
        table.Transform.LocalScale = Vector3.One;
        table.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);

        var clamped = table.ClampToGround(new Vector3(9f, 0.5f, 9f));
        AssertNear(new Vector3(3f - 0.1f - (width / 2f), 0.5f, 3f - 0.5f - (depth / 2f)), clamped);
    }

    [Fact]
    public void Without_any_floor_the_ground_is_at_zero_and_the_9m_square_bounds_the_piece()
    {
        using var scene = new EditorScene(withFloor: false);
        var sofa = scene.Piece("Sofa", 0f, 0f);
        Assert.Equal(0f, sofa.GetGroundTopY());
        // The fallback square runs from -4.5 to 4.5, so after the margins and a half width of 0.5
        // the piece stops at x -3.75 and z 3.5.
        AssertNear(new Vector3(-4.5f + 0.25f + 0.5f, 0.5f, 4.5f - 0.5f - 0.5f), sofa.ClampToGround(new Vector3(-9f, 0.5f, 9f)));
    }

    [Fact]
    public void A_painting_slides_along_its_wall_in_y_and_z_and_stops_at_the_wall_end()
    {
        using var scene = new EditorScene();
        var painting = scene.WallPiece("Furniture_p1_Painting", "Painting", 1.5f, 0f);
        // A camera facing the wall, so a drag moves up and along it.
        scene.Camera.Transform.SetPositionAndRotation(new Vector3(3f, 1.5f, 0f), QuaternionX.LookRotation(-Vector3.UnitX));
        scene.Step();
        // The distance from the wall is noted once, as no later drag or drop may change it.
        var x = painting.Transform.Position.X;

        painting.DragObject(scene.ScreenOf(new Vector3(-2.95f, 2f, 1f)));
        AssertNear(new Vector3(x, 2f, 1f), painting.Transform.Position);

        painting.DragObject(scene.ScreenOf(new Vector3(-2.95f, 1.5f, 2.95f)));
        // The picture is 1 m long, so its centre stops 0.5 before the wall end at 3. Unlike the
        // floor, the wall has no extra margin.
        AssertNear(new Vector3(x, 1.5f, 3f - 0.5f), painting.Transform.Position);

        painting.FinishDragWithoutFurnitureRepulsion();
        AssertNear(new Vector3(x, 1.5f, 2.5f), painting.Transform.Position);
    }

    /// <summary>
    /// The first row passes both limits; the second is too thick at 0.6 and the third too low at 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 3f, true)]
    [InlineData(0.6f, 3f, false)]
    [InlineData(0.2f, 1f, false)]
    public void Only_a_tall_thin_collider_of_the_room_model_is_a_wall(float thickness, float height, bool found)
    {
        using var scene = new EditorScene();
        var wall = scene.World.Find("WallLeft")!.GetComponent<BoxCollider>()!;
        wall.Size = new Vector3(thickness, height, 6f);
        var painting = scene.WallPiece("Furniture_p1_Painting", "Painting", 1.5f, 0f);
        Assert.Equal(found, painting.TryGetNearestWallCollider(out _));
    }

    /// <summary>
    /// Allows a distance of 1 mm, since projecting to the screen and back does not return exact
    /// floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
