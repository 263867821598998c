/*
 * Checks how the service addresses and credentials are chosen from a world's settings, and that a
 * world has one CustomURL component. CustomURL.For returns the component already in the world or
 * makes one on an object of its own, so the settings are written before it is called. The shared
 * `_world` is new for each case and is disposed with it.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture.Rest;

public sealed class CustomURLTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Production is recognised by name or by its number, "1". It yields an empty token even though
    /// a development token is set, while the mobile number is given in both environments.
    /// </summary>
    [Theory]
    [InlineData("Development", "https://dev.example", "tok123456")]
    [InlineData("1", "https://prod.example", "")]
    [InlineData("Production", "https://prod.example", "")]
    [InlineData("staging", "https://dev.example", "tok123456")] // unknown: stays in development
    public void The_environment_picks_the_host_and_the_token(string environment, string baseUrl, string token)
    {
        _world.Settings.SetString(CustomURL.EnvironmentKey, environment);
        _world.Settings.SetString(CustomURL.DevBaseUrlKey, "https://dev.example");
        _world.Settings.SetString(CustomURL.ProdBaseUrlKey, "https://prod.example");
        _world.Settings.SetString(CustomURL.DevTokenKey, "tok123456");
        _world.Settings.SetString(CustomURL.DevMobileKey, "13900000000");

        var urls = CustomURL.For(_world);

        Assert.Equal((baseUrl, token, "13900000000"), (urls.BaseUrl, urls.Token, urls.DevMobile));
        Assert.Equal(baseUrl + "/v1/room/furniture", urls.GetFurnitureUrl);
        Assert.Equal(baseUrl + "/v1/room/furniture/save", urls.SaveFurnitureUrl);
        Assert.Equal(baseUrl + "/v1/room", urls.RoomBaseUrl);
        // The socket address keeps the host and swaps the scheme, so https becomes wss.
        Assert.Equal(baseUrl.Replace("https://", "wss://", StringComparison.Ordinal) + "/v1/room/ws?room_user_id=u9", urls.GetWebSocketUrl("u9"));
        Assert.Equal(baseUrl + "/v1/room/task/move?a=1", urls.GetUrlWithParams(CustomURL.GetTaskMove, "a=1"));
    }

    [Fact]
    public void Is_made_once_on_its_own_object_and_keeps_what_the_scene_set()
    {
        var scene = new GameObject("Config", _world).AddComponent<CustomURL>();
        scene.devBaseUrl = "https://scene.example";
        _world.Settings.SetString(CustomURL.DevBaseUrlKey, "https://other.example");
        _world.Settings.SetString(CustomURL.DevTokenKey, "tok123456");
        // Loading fills only what the scene left blank: the host set above survives the different
        // one in the settings, while the empty token is taken from them.
        scene.LoadFromSettings(_world.Settings);

        Assert.Same(scene, CustomURL.For(_world));
        Assert.Equal(("https://scene.example", "tok123456"), (scene.BaseUrl, scene.Token));
        // A second world without a CustomURL shows the other path: the first call makes the
        // component and the second finds the same one.
        var fresh = new World(new ManualClock());
        try
        {
            var made = CustomURL.For(fresh);
            Assert.Equal("CustomURL", made.GameObject.Name);
            Assert.Same(made, CustomURL.For(fresh));
        }
        finally
        {
            fresh.Dispose();
        }
    }
}
