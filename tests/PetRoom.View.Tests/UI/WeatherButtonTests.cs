/*
 * Presses the weather button of a PanelRoom against a loopback HTTP backend and checks what was
 * requested and logged. A test writes its settings and the backend's reply first, then calls
 * Press, because the click reads them as they stand. The room is disposed before the backend it
 * may have called.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Furniture.Rest;

namespace PetRoom.View.Tests.UI;

/// <summary>The developer weather button: nothing is sent until a service is configured; then one GET, read and logged.</summary>
public sealed class WeatherButtonTests : IDisposable
{
    private readonly PanelRoom _room = new();
    private readonly LoopbackBackend _backend = new();

    public void Dispose()
    {
        _room.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// Capturing starts before the click so that no message is missed; the caller owns the returned
    /// capture and must dispose it.
    /// </summary>
    private LogCapture Press()
    {
        var log = Log.Capture();
        _room.Main.WeatherBtn!.onClick.Invoke();
        // Blocks until the request is answered, then steps the world so the answer can be handled.
        // The null check covers a press after which no HttpTools exists.
        _room.World.GetSingleton<HttpTools>()?.WhenAnswered().GetAwaiter().GetResult();
        _room.Room.Step(3);
        return log;
    }

    [Fact]
    public void Without_a_configured_service_no_request_is_made_and_the_log_says_so()
    {
        using var log = Press();

        Assert.Empty(_backend.Seen);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains(WeatherRequest.BaseUrlKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_service_gets_one_request_with_its_escaped_credentials_and_the_day_is_logged()
    {
        // The base address ends in a slash here, yet the expected path still starts with just one.
        _room.World.Settings.SetString(WeatherRequest.BaseUrlKey, _backend.BaseUrl + "/");
        _room.World.Settings.SetString(WeatherRequest.AppIdKey, "id 1");
        // An unescaped & or = would break up the query; "s&c=t" has to arrive as s%26c%3Dt, and
        // the space in "id 1" as %20.
        _room.World.Settings.SetString(WeatherRequest.AppSecretKey, "s&c=t");
        _backend.Body = """{"city":"杭州","date":"2026-12-26","wea":"晴","tem":"8","humidity":"40%","win":"北风","win_speed":"2级","air_level":"优","extra":"ignored"}""";

        using var log = Press();

        var seen = Assert.Single(_backend.Seen);
        Assert.Equal(("GET", "/free/day?appid=id%201&appsecret=s%26c%3Dt&unescape=1"), (seen.Method, seen.PathAndQuery));
        Assert.Contains("[MainUI] 天气: 城市=杭州, 日期=2026-12-26, 天气=晴, 温度=8, 湿度=40%, 风向=北风, 风力=2级, 空气质量=优", log.Of(LogLevel.Info));
    }

    [Fact]
    public void A_failed_request_logs_an_error_with_its_failure()
    {
        _room.World.Settings.SetString(WeatherRequest.BaseUrlKey, _backend.BaseUrl);
        _backend.Status = 503;

        using var log = Press();

        Assert.Contains(log.Of(LogLevel.Error), m => m.StartsWith("[MainUI] 天气请求失败: ", StringComparison.Ordinal) && m.Contains("503", StringComparison.Ordinal));
    }
}
