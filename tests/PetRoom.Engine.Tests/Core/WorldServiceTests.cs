/*
 * Checks that GetOrAddService creates a service on first request, returns that same instance
 * afterwards, and keeps a separate one in each world.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

public sealed class WorldServiceTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void A_service_is_made_once_per_world_and_worlds_do_not_share_it()
    {
        using var a = new World(new ManualClock());
        using var b = new World(new ManualClock());

        a.GetOrAddService<Counter>().Value = 5;

        Assert.Same(a.GetOrAddService<Counter>(), a.GetOrAddService<Counter>());
        Assert.Equal(5, a.GetOrAddService<Counter>().Value);
        // World b still reads 0, so the 5 stayed in a.
        Assert.Equal(0, b.GetOrAddService<Counter>().Value);
    }
}
