using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One drag step of a piece in the packaged room with 200 pieces standing on the floor: the floor ray, the clamp
/// and the visual-overlap walk over the whole list. "free": the pointer moves between two open spots. "slide": the
/// step runs into a neighbour, so both one-axis moves are tested as well (three overlap walks).
/// </summary>
[MemoryDiagnoser]
public class FurnitureDragBenchmarks : WorldBenchmark
{
    private World _world = null!;
    private EditRoomMoveObject _piece = null!;
    private Vector3 _freeA;
    private Vector3 _freeB;
    private Vector3 _blocked;
    private Vector3 _start;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error + 1;
        _world = LoadRoom();
        _world.Step(1d / 60d);
        var room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        // 20 × 10 small pieces, 0.35 m apart, over the back of the floor; the dragged one stands in front.
        for (var i = 0; i < 200; i++)
            Place(room, "p" + i, -3.3f + (i % 20 * 0.35f), -3.3f + (i / 20 * 0.35f));
        Place(room, "hand", 0f, 1.5f);
        _world.Step(1d / 60d);
        _piece = room.GetFurnitureById("hand")?.moveComponent ?? throw new InvalidOperationException("no editor on the piece");
        var cam = Camera.MainOf(_world) ?? throw new InvalidOperationException("the room has no camera");
        _start = _piece.Transform.Position;
        _freeA = Screen(cam, new Vector3(-0.5f, 0f, 1.5f));
        _freeB = Screen(cam, new Vector3(0.5f, 0f, 1.8f));
        // Diagonally into the last row of the grid: x is free, z runs into it.
        _blocked = Screen(cam, new Vector3(0.3f, 0f, -3.3f + (9 * 0.35f)));
    }

    [Benchmark(Description = "drag step, 200 pieces, open floor")]
    public Vector3 FreeStep()
    {
        _flip = !_flip;
        _piece.DragObject(_flip ? _freeA : _freeB);
        return _piece.Transform.Position;
    }

    [Benchmark(Description = "drag step, 200 pieces, sliding along a neighbour")]
    public Vector3 SlideStep()
    {
        _piece.Transform.Position = _start;
        _piece.DragObject(_blocked);
        return _piece.Transform.Position;
    }

    private static Vector3 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void Place(RoomManager room, string id, float x, float z)
        => room.CreateFurnitureFromNetData(new FurnitureNetData
        {
            id = id,
            typeName = "Box",
            primitiveType = "Cube",
            posX = x,
            posZ = z,
            scaleX = 0.25f,
            scaleY = 0.25f,
            scaleZ = 0.25f,
        });

    protected override World? OwnedWorld => _world;
}
