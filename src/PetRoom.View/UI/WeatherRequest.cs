using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The developer weather request: the service's address and credentials are stored settings that start empty, so
/// nothing is sent until someone configures them.
/// </summary>
public static class WeatherRequest
{
    public const string BaseUrlKey = "Weather.BaseUrl";
    public const string AppIdKey = "Weather.AppId";
    public const string AppSecretKey = "Weather.AppSecret";
    public const string DayPath = "/free/day";
    public const float TimeoutSeconds = 10f;

    /// <summary>The request's address, or null when no service address is configured.</summary>
    public static string? UrlFrom(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var baseUrl = settings.GetString(BaseUrlKey).Trim();
        if (baseUrl.Length == 0) return null;
        return baseUrl.TrimEnd('/') + DayPath
            + "?appid=" + Uri.EscapeDataString(settings.GetString(AppIdKey))
            + "&appsecret=" + Uri.EscapeDataString(settings.GetString(AppSecretKey))
            + "&unescape=1";
    }

    /// <summary>One log line with what a person wants to know of the day's weather.</summary>
    public static string Summary(WeatherData w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return $"[MainUI] 天气: 城市={w.city}, 日期={w.date}, 天气={w.wea}, 温度={w.tem}, 湿度={w.humidity}, 风向={w.win}, 风力={w.win_speed}, 空气质量={w.air_level}";
    }
}
