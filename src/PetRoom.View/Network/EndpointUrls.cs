namespace PetRoom.View;

/// <summary>Small conversions behind the endpoint configuration.</summary>
public static class EndpointUrls
{
    /// <summary>The WebSocket form of an API host: "https" becomes "wss", "http" becomes "ws".</summary>
    public static string WebSocketOf(string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (baseUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return "wss://" + baseUrl["https://".Length..];
        if (baseUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return "ws://" + baseUrl["http://".Length..];
        return baseUrl;
    }

    /// <summary>An environment by name ("Production") or number ("1"); anything else keeps <paramref name="fallback"/>.</summary>
    public static CustomURL.EnvironmentType ParseEnvironment(string? text, CustomURL.EnvironmentType fallback)
    {
        if (Enum.TryParse<CustomURL.EnvironmentType>(text, ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        return fallback;
    }
}
