using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

/// <summary>Which world the static helpers see: the one whose code is running, never merely the last one built.</summary>
public sealed class WorldCurrentTests
{
    private sealed class Probe : Behaviour
    {
        public List<(World? Current, World Own, int Frame)> Seen { get; } = [];

        public World? CurrentAtAwake { get; private set; }

        protected override void Awake() => CurrentAtAwake = World.Current;

        protected override void Update() => Seen.Add((World.Current, World, Time.FrameCount));
    }

    [Fact]
    public void Two_worlds_run_side_by_side_each_seeing_itself_without_being_made_current()
    {
        using var first = new World(new ManualClock());
        var before = World.Current;
        using var second = new World(new ManualClock());
        Assert.Same(before, World.Current); // building a world changes nothing

        var a = new GameObject("a", first).AddComponent<Probe>();
        var b = new GameObject("b", second).AddComponent<Probe>();
        Assert.Same(first, a.CurrentAtAwake);
        Assert.Same(second, b.CurrentAtAwake);
        Assert.Same(before, World.Current); // a callback outside a frame puts the thread's world back

        first.Step(0.1);
        second.Step(0.1);
        second.Step(0.1);
        first.Step(0.1);

        Assert.Equal([(first, first, 1), (first, first, 2)], a.Seen);
        Assert.Equal([(second, second, 1), (second, second, 2)], b.Seen);
        Assert.Same(first, World.Current); // the one that ran last
    }

    [Fact]
    public void A_component_reaches_its_own_world_whatever_is_current()
    {
        using var first = new World(new ManualClock());
        using var second = new World(new ManualClock());
        var probe = new GameObject("p", first).AddComponent<Probe>();
        second.Step(0.1);

        Assert.Same(first, probe.World);
        Assert.Same(first, probe.GameObject.World);
        Assert.Throws<InvalidOperationException>(() => new GameObject(world: null, "template").AddComponent<Probe>().World);
    }
}
