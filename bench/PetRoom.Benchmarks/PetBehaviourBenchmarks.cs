using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The behaviour director in the demo host's room (its catalogue pieces built by room.init): the approach-spot
/// search for the room's sofa from the owner pet's spot, and one room frame with an owner and a guest pet whose
/// behaviour components are on (resting, or the owner seated on the sofa) against the same frame with them off.
/// </summary>
[MemoryDiagnoser]
public class PetBehaviourBenchmarks : WorldBenchmark
{
    private World _world = null!;
    private GameObject _sofa = null!;
    private PlayerAnimation _owner = null!;
    private PlayerAnimation _guest = null!;
    private Vector3 _tapped;

    [GlobalSetup(Targets = [nameof(ApproachSpot), nameof(TwoPetsResting)])]
    public void Setup() => Open(seated: false);

    [GlobalSetup(Target = nameof(BehaviourOff))]
    public void SetupOff()
    {
        Open(seated: false);
        _owner.Enabled = false;
        _guest.Enabled = false;
        _world.StepFrames(10, 1d / 60d);
    }

    [GlobalSetup(Target = nameof(TwoPetsOwnerSeated))]
    public void SetupSeated() => Open(seated: true);

    [Benchmark(Description = "approach-spot search, demo room sofa, tapped near its end")]
    public Vector3 ApproachSpot()
    {
        _world.MakeCurrent();
        return _owner.TryFindFurnitureApproachPoint(_sofa, _tapped, out var spot) ? spot : Vector3.Zero;
    }

    [Benchmark(Description = "room frame, two pets, behaviour on, resting")]
    public void TwoPetsResting() => Frame();

    [Benchmark(Description = "room frame, two pets, owner seated on the sofa")]
    public void TwoPetsOwnerSeated() => Frame();

    [Benchmark(Baseline = true, Description = "room frame, two pets, behaviour off")]
    public void BehaviourOff() => Frame();

    private void Frame()
    {
        _world.MakeCurrent();
        _world.Step(1d / 60d);
    }

    private void Open(bool seated)
    {
        Log.MinimumLevel = LogLevel.Error;
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        _world = LoadRoom();
        _world.Step(1d / 60d);
        var room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        room.navMeshUpdateDelay = 0f;
        var envelope = DemoHost.BuildRoomInitEnvelope(_world.Assets.Load<TextAsset>(DemoHost.CatalogPath)?.Text, out _);
        _world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), envelope);
        _world.StepFrames(120, 1d / 60d);
        _sofa = room.GetAllFurniture().FirstOrDefault(f => SeatKeywords.IsThinkSeat(f.typeName) && !SeatKeywords.IsChair(f.typeName))?.gameObject
            ?? throw new InvalidOperationException("the demo room has no sofa");
        var pet = room.GetPlayerObject() ?? throw new InvalidOperationException("the room has no pet");
        _owner = pet.GetComponent<PlayerAnimation>()!;
        var guestPet = EngineObject.Instantiate(pet, _world);
        guestPet.Tag = RoomTags.GuestPlayer;
        guestPet.GetComponent<PlayerMove>()!.ConfigureGeneratedPlayer(isGuest: true);
        guestPet.GetComponent<PlayerMove>()!.WarpToSyncedPosition(pet.Transform.Position + new Vector3(1f, 0f, 0f), Quaternion.Identity);
        _guest = guestPet.GetComponent<PlayerAnimation>()!;
        // Resting: no entrance hello, no idle actions or random walks starting while measured.
        _owner.entranceHelloDelay = _guest.entranceHelloDelay = 1e6f;
        _owner.Enabled = false;
        _owner.Enabled = true;
        _guest.Enabled = false;
        _guest.Enabled = true;
        _tapped = _sofa.Transform.Position + _sofa.Transform.TransformDirection(new Vector3(0.6f, 0.4f, 0f));
        if (seated)
        {
            _owner.StartFurnitureInteraction(_sofa, fromClick: true, sitFromCurrentPosition: false, _tapped);
            for (var i = 0; i < 60 * 15 && !_owner.SittingOnFurniture; i++) _world.Step(1d / 60d);
            if (!_owner.SittingOnFurniture) throw new InvalidOperationException("the pet did not sit down");
            // Past the sit-down clip: the seated loop runs.
            _world.StepFrames(300, 1d / 60d);
        }
        _world.StepFrames(10, 1d / 60d);
    }

    protected override World? OwnedWorld => _world;
}
