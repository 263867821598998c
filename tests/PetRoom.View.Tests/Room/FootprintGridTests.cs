using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The footprint grid must answer exactly as the plain scan over the same boxes, wherever the boxes lie.
public sealed class FootprintGridTests
{
    private static readonly Bounds Floor = new(new Vector3(0, -0.05f, 0), new Vector3(6, 0.1f, 6));

    [Theory]
    [InlineData(1, 3f)]  // the boxes within the floor
    [InlineData(2, 3f)]
    [InlineData(3, 12f)] // many outside the grid's area, so in its border cells
    [InlineData(4, 0.4f)] // crowded into a few cells
    public void Answers_as_the_linear_scan_on_random_rooms(int seed, float spread)
    {
        var random = new Random(seed);
        var grid = new FootprintGrid();
        grid.Reset(Floor);
        var boxes = new List<Bounds>();
        for (var i = 0; i < 200; i++)
        {
            var box = RandomBox(random, spread);
            boxes.Add(box);
            grid.Add(box);
        }
        for (var i = 0; i < 2000; i++)
        {
            var probe = RandomBox(random, spread);
            Assert.Equal(FootprintOverlap.AnyOccupancy(probe, Vector3.Zero, boxes), grid.AnyOccupancy(probe));
        }
    }

    [Fact]
    public void Finds_a_box_that_spans_cells_and_keeps_nothing_after_clearing()
    {
        var grid = new FootprintGrid();
        grid.Reset(Floor);
        grid.Add(new Bounds(Vector3.Zero, new Vector3(5.8f, 1, 0.2f)));
        Assert.True(grid.AnyOccupancy(new Bounds(new Vector3(2.5f, 0, 0), new Vector3(0.2f, 1, 0.2f))));
        // Touching by less than the tolerance is no overlap, as in the plain test.
        Assert.False(grid.AnyOccupancy(new Bounds(new Vector3(0, 0, 0.195f), new Vector3(1, 1, 0.2f))));
        grid.Clear();
        Assert.False(grid.AnyOccupancy(new Bounds(Vector3.Zero, Vector3.One)));
    }

    [Fact]
    public void A_box_with_no_number_overlaps_nothing()
    {
        var grid = new FootprintGrid();
        grid.Reset(Floor);
        grid.Add(new Bounds(new Vector3(float.NaN, 0, 0), Vector3.One));
        grid.Add(new Bounds(new Vector3(float.PositiveInfinity, 0, 0), Vector3.One));
        Assert.False(grid.AnyOccupancy(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(grid.AnyOccupancy(new Bounds(new Vector3(0, 0, float.NaN), Vector3.One)));
    }

    private static Bounds RandomBox(Random random, float spread)
    {
        var center = new Vector3(((float)random.NextDouble() * 2 - 1) * spread, 0.5f, ((float)random.NextDouble() * 2 - 1) * spread);
        var size = new Vector3(0.05f + ((float)random.NextDouble() * 1.5f), 1, 0.05f + ((float)random.NextDouble() * 1.5f));
        return new Bounds(center, size);
    }
}
