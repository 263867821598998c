using System.Security.Cryptography;
using System.Text;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The packaged furniture catalogue as the host's furniture picker gets it: template paths normalised, a hash of the
/// content stamped, and, while decorating, which pieces are placed and which one is selected.
/// </summary>
public static class FurnitureCatalogRuntime
{
    public const string CatalogResourcePath = "FurniturePrefabCatalog";

    /// <summary>SHA-256 of empty input: the hash of the empty catalogue.</summary>
    public const string EmptyCatalogHash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

    // The extensions a text asset may have.
    private static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".bytes"];

    private const string MissingWarning = "[家具Catalog] 未找到 Resources/FurniturePrefabCatalog.json，返回空列表";
    private const string OutdatedWarning = "[家具Catalog] 本地 Catalog 格式过旧或缺少 Hash，返回空列表等待重新导出";
    private const string ReadFailedError = "[家具Catalog] 读取失败，返回空列表: ";

    /// <summary>The answer to a catalogue request: the catalogue for <paramref name="roomUserId"/> as compact JSON.</summary>
    public static string BuildResultJson(World world, string? roomUserId)
    {
        ArgumentNullException.ThrowIfNull(world);
        var catalog = LoadCatalog(world.Assets);
        catalog.userId = roomUserId ?? string.Empty;
        ApplyDecorationRuntimeState(catalog, world.GetSingleton<RoomManager>());
        return Json.ToJson(catalog);
    }

    /// <summary>
    /// The packaged catalogue, read from its file on every call so that a re-exported asset is answered at once; a
    /// missing, outdated or broken asset gives the empty catalogue.
    /// </summary>
    public static FurnitureCatalogData LoadCatalog(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // Not through the asset cache: a catalogue exported while the app runs must be answered as it now is.
        var file = assets.ResolveFile(CatalogResourcePath, TextExtensions);
        if (file is null)
        {
            Log.Warning(MissingWarning);
            return CreateEmptyCatalog();
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (IOException ex)
        {
            Log.Error(ReadFailedError + ex.Message);
            return CreateEmptyCatalog();
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error(ReadFailedError + ex.Message);
            return CreateEmptyCatalog();
        }
        return ReadCatalog(new TextAsset(CatalogResourcePath, bytes).Text);
    }

    /// <summary>A catalogue text as <see cref="LoadCatalog"/> reads the asset's: checked, normalised and hashed.</summary>
    public static FurnitureCatalogData ReadCatalog(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return CreateEmptyCatalog();
        try
        {
            var catalog = Json.FromJson<FurnitureCatalogData>(text);
            if (string.IsNullOrEmpty(catalog.catalogVersion) || string.IsNullOrEmpty(catalog.catalogHash))
            {
                Log.Warning(OutdatedWarning);
                return CreateEmptyCatalog();
            }
            NormalizeCatalogPaths(catalog);
            catalog.catalogHash = GenerateCatalogHash(catalog);
            return catalog;
        }
        catch (JsonMappingException ex)
        {
            Log.Error(ReadFailedError + ex.Message);
            return CreateEmptyCatalog();
        }
    }

    public static FurnitureCatalogData CreateEmptyCatalog() => new()
    {
        userId = string.Empty,
        catalogVersion = ApplicationVersion.Text,
        catalogHash = EmptyCatalogHash,
        categories = [],
    };

    /// <summary>Brings every non-empty item template path to the loader's form.</summary>
    public static void NormalizeCatalogPaths(FurnitureCatalogData catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var category in catalog.categories ?? [])
            foreach (var item in category.items ?? [])
                if (!string.IsNullOrEmpty(item.prefabPath)) item.prefabPath = NormalizeResourcesPrefabPath(item.prefabPath);
    }

    public static string NormalizeResourcesPrefabPath(string? prefabPath) => FurnitureTemplatePath.Normalize(prefabPath);

    /// <summary>
    /// SHA-256, in lower-case hex, of the catalogue's compact JSON with the user id and the hash itself blanked: it
    /// follows the content and never the user who asks.
    /// </summary>
    public static string GenerateCatalogHash(FurnitureCatalogData catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var (userId, hash) = (catalog.userId, catalog.catalogHash);
        string text;
        catalog.userId = string.Empty;
        catalog.catalogHash = string.Empty;
        try
        {
            text = Json.ToJson(catalog);
        }
        finally
        {
            catalog.userId = userId;
            catalog.catalogHash = hash;
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>While the room is being decorated, marks the placed and the selected pieces; otherwise leaves the asset's marks.</summary>
    public static void ApplyDecorationRuntimeState(FurnitureCatalogData catalog, RoomManager? room)
    {
        if (room is null || !room.IsDecorationEnabled) return;
        ApplyRuntimeState(catalog, PlacedFurnitureIds(room.GeneratedFurnitureList), room.SelectedFurnitureId);
    }

    /// <summary>The ids of the pieces that are really in the room: a non-empty id and a live object active in the hierarchy.</summary>
    public static List<string> PlacedFurnitureIds(IReadOnlyList<FurnitureInstance> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var ids = new List<string>(pieces.Count);
        foreach (var piece in pieces)
            if (!string.IsNullOrEmpty(piece.id) && piece.gameObject is { IsDestroyed: false, ActiveInHierarchy: true }) ids.Add(piece.id);
        return ids;
    }

    /// <summary>
    /// Every item is in the scene exactly when its id is one of <paramref name="inSceneFurnitureIds"/>, and selected
    /// when it is also <paramref name="selectedFurnitureId"/> (exact comparisons).
    /// </summary>
    public static void ApplyRuntimeState(FurnitureCatalogData catalog, IEnumerable<string?>? inSceneFurnitureIds, string? selectedFurnitureId)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in inSceneFurnitureIds ?? [])
            if (!string.IsNullOrEmpty(id)) placed.Add(id);
        foreach (var category in catalog.categories ?? [])
        {
            foreach (var item in category.items ?? [])
            {
                item.isInScene = item.furnitureId is { } id && placed.Contains(id);
                item.isSelected = item.isInScene && string.Equals(item.furnitureId, selectedFurnitureId, StringComparison.Ordinal);
            }
        }
    }
}
