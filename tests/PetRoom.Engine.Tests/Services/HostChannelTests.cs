/*
 * Checks that a world's host channel throws HostCallException naming the class while no endpoint
 * is set, and hands the three strings to the endpoint unchanged once one is.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Services;

public sealed class HostChannelTests
{
    private sealed class Recording : IHostEndpoint
    {
        /// <summary>
        /// Tuples compare by value, so one assertion covers the arguments and the number of calls.
        /// </summary>
        public List<(string, string, string)> Calls = [];

        public void CallStatic(string className, string methodName, string argument) => Calls.Add((className, methodName, argument));
    }

    [Fact]
    public void Without_a_host_every_call_fails_like_a_missing_class_and_with_one_it_arrives()
    {
        using var world = TestWorld.Create();
        var ex = Assert.Throws<HostCallException>(() => world.Host.CallStatic("a.B", "M", "x"));
        Assert.Contains("a.B", ex.Message, StringComparison.Ordinal);
        var host = new Recording();
        world.Host.Endpoint = host;
        world.Host.CallStatic("a.B", "M", "x");
        Assert.Equal([("a.B", "M", "x")], host.Calls);
        // Setting null detaches the host again.
        world.Host.Endpoint = null;
        Assert.False(world.Host.IsAttached);
    }
}
