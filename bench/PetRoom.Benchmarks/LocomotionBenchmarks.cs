using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One frame of the packaged room with its owner pet walking back and forth along the room (locomotion, facing,
/// walk animation, the agent's step and the animator), against the same room with the pet standing still.
/// </summary>
[MemoryDiagnoser]
public class LocomotionBenchmarks : WorldBenchmark
{
    private static readonly Vector3 North = new(0.4f, 0f, 2.2f);
    private static readonly Vector3 South = new(-0.4f, 0f, -2.2f);

    private World _world = null!;
    private PlayerMove _move = null!;
    private bool _northbound;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _world = LoadRoom();
        _world.StepFrames(3);
        _move = GameObject.FindWithTag(RoomTags.Player)!.GetComponent<PlayerMove>()!;
        _move.WarpToSyncedPosition(South, Quaternion.Identity);
        _world.StepFrames(2);
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Description = "room frame, owner pet walking")]
    public bool Walking()
    {
        _world.MakeCurrent();
        // A new leg starts at each end (its path search included, once every ~5 s of walking).
        if (!_move.IsMoving() && !_move.IsTurnBeforeMoveActive)
        {
            _northbound = !_northbound;
            _move.TrySetDestination(_northbound ? North : South);
        }
        _world.Step(1d / 60d);
        return _move.IsMoving();
    }

    [Benchmark(Baseline = true, Description = "room frame, owner pet idle")]
    public void Idle()
    {
        _world.MakeCurrent();
        if (_move.IsMoving()) _move.StopMove();
        _world.Step(1d / 60d);
    }
}
