/*
 * Sends a catalog request through a room manager without a bridge, and checks that no host call is
 * made and that the logged error names the absent AndroidRoomBridge.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class CatalogRequestWithoutBridgeTests
{
    [Fact]
    public void Without_the_host_channel_the_request_is_only_logged_as_an_error()
    {
        using var link = new HostLinkWorld();
        var manager = link.AddManager();
        using var cap = Log.Capture();
        manager.OnFurnitureCatalogRequest("""{"roomUserId":"u_1"}""");
        Assert.Empty(link.Host.Calls);
        Assert.Contains(cap.Of(LogLevel.Error), m => m.Contains("AndroidRoomBridge", StringComparison.Ordinal));
    }
}
