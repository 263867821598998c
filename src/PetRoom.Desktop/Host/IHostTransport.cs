using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>A way of reaching the host: attaches the world's outbound endpoint and feeds inbound frames to it.</summary>
internal interface IHostTransport : IDisposable
{
    /// <summary>Starts the transport; <paramref name="ended"/> is called (from any thread) when its input is over for good.</summary>
    void Start(World world, Action<string> ended);
}
