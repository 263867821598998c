using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Endpoint configuration of the furniture backend. Hosts, the development token and mobile number are never part
/// of the code: the scene may set them, and whatever it leaves empty is read from the stored settings.
/// </summary>
public sealed class CustomURL : SingletonBehaviour<CustomURL>
{
    public enum EnvironmentType
    {
        Development = 0,
        Production = 1,
    }

    public const string GetFurniture = "/v1/room/furniture";
    public const string SaveFurniture = "/v1/room/furniture/save";
    public const string GetFurnitureCatalog = "/v1/room/furniture/catalog";
    public const string GetTaskMove = "/v1/room/task/move";
    public const string SaveTaskMove = "/v1/room/task/move";

    /// <summary>Stored-setting keys that fill the fields the scene leaves empty.</summary>
    public const string EnvironmentKey = "FurnitureApi.Environment";
    public const string DevBaseUrlKey = "FurnitureApi.DevBaseUrl";
    public const string ProdBaseUrlKey = "FurnitureApi.ProdBaseUrl";
    public const string DevTokenKey = "FurnitureApi.DevToken";
    public const string DevMobileKey = "FurnitureApi.DevMobile";

    private const string WebSocketPath = "/v1/room/ws";

    public EnvironmentType environment;
    public string devBaseUrl = "";
    public string prodBaseUrl = "";
    public string devToken = "";
    public string devMobile = "";

    /// <summary>The live configuration of <paramref name="world"/>, made on a new "CustomURL" object when there is none.</summary>
    public static CustomURL For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSingleton<CustomURL>() ?? new GameObject(nameof(CustomURL), world).AddComponent<CustomURL>();
    }

    /// <summary>The live configuration of the running world, made on first use.</summary>
    public static new CustomURL? Instance => World.Current is { } world ? For(world) : null;

    public string BaseUrl => environment == EnvironmentType.Production ? prodBaseUrl : devBaseUrl;
    public string RoomBaseUrl => BaseUrl + "/v1/room";
    public string GetFurnitureUrl => BaseUrl + GetFurniture;
    public string SaveFurnitureUrl => BaseUrl + SaveFurniture;
    public string GetFurnitureCatalogUrl => BaseUrl + GetFurnitureCatalog;
    public string GetTaskMoveUrl => BaseUrl + GetTaskMove;
    public string SaveTaskMoveUrl => BaseUrl + SaveTaskMove;
    public string Token => environment == EnvironmentType.Development ? devToken : "";
    public string DevMobile => devMobile;
    public string WebSocketUrl => EndpointUrls.WebSocketOf(BaseUrl) + WebSocketPath;

    public string GetWebSocketUrl(string roomUserId) => WebSocketUrl + "?room_user_id=" + roomUserId;

    public string GetUrl(string endpoint) => BaseUrl + endpoint;

    public string GetUrlWithParams(string endpoint, string queryParams) => BaseUrl + endpoint + "?" + queryParams;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        LoadFromSettings(World.Settings);
    }

    /// <summary>Fills the empty fields from <paramref name="settings"/>; the environment is taken when it is stored.</summary>
    public void LoadFromSettings(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.HasKey(EnvironmentKey))
            environment = EndpointUrls.ParseEnvironment(settings.GetString(EnvironmentKey), environment);
        if (string.IsNullOrEmpty(devBaseUrl)) devBaseUrl = settings.GetString(DevBaseUrlKey);
        if (string.IsNullOrEmpty(prodBaseUrl)) prodBaseUrl = settings.GetString(ProdBaseUrlKey);
        if (string.IsNullOrEmpty(devToken)) devToken = settings.GetString(DevTokenKey);
        if (string.IsNullOrEmpty(devMobile)) devMobile = settings.GetString(DevMobileKey);
        if (string.IsNullOrEmpty(BaseUrl))
            Log.Warning($"[CustomURL] No {environment} API host is configured; furniture requests will fail");
    }
}
