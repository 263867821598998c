using System.Text;

namespace PetRoom.Engine;

/// <summary>
/// Assets under one root folder, loaded by path without extension ("Data/FurnitureTypeMappings", "Sprite/click_walk"),
/// forward slashes, relative to the root. Paths that are rooted or climb out of the root are refused with a warning.
/// Loaded assets are cached by type and path; a missing asset is not cached, so it loads once it appears.
/// </summary>
public sealed class AssetDatabase
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".bytes"];
    private static readonly string[] ImageExtensions = [".png"];

    private readonly Lock _lock = new();
    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(Type Type, string Path), object> _cache = [];
    private readonly string _rootFull;

    public AssetDatabase(string root)
    {
        Root = root;
        _rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        RegisterLoader(full => new TextAsset(Path.GetFileName(full), File.ReadAllBytes(FirstFile(full, TextExtensions)!)), TextExtensions);
        RegisterLoader(full => Texture2D.FromPng(File.ReadAllBytes(FirstFile(full, ImageExtensions)!), Path.GetFileName(full)), ImageExtensions);
        RegisterLoader(LoadSprite, ImageExtensions);
        SceneLoader.RegisterTemplates(this);
        AnimationAssets.Register(this);
        AudioAssets.Register(this);
        ShaderAssets.Register(this);
    }

    public string Root { get; }

    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("PETROOM_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return beside;
    }

    /// <summary>
    /// Teaches the database a type: <paramref name="loader"/> gets the asset's full path without extension and
    /// returns the asset or null; it is called only when a file with one of <paramref name="extensions"/> exists.
    /// Replaces an earlier loader of the same type. Failures it throws are logged and give null.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> loader, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        var exts = WithDots(extensions);
        lock (_lock) _loaders[typeof(T)] = new Loader(full => loader(full), exts);
    }

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>The asset of <paramref name="type"/> at <paramref name="path"/>, or null when it is missing, refused or unreadable.</summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        var relative = Normalise(path);
        if (relative is null) return null;
        Loader? loader;
        lock (_lock)
        {
            if (_cache.TryGetValue((type, relative), out var cached))
            {
                if (cached is not EngineObject { IsDestroyed: true }) return cached;
                _cache.Remove((type, relative));
            }
            _loaders.TryGetValue(type, out loader);
        }
        if (loader is null)
        {
            Log.Warning($"[Assets] No loader for {type.Name} (asked for {relative})");
            return null;
        }
        var full = FullPath(relative);
        if (loader.Extensions.Length > 0 && FirstFile(full, loader.Extensions) is null) return null;
        object? asset;
        try
        {
            asset = loader.Load(full);
        }
        #pragma warning disable CA1031 // loaders are pluggable and their parsers throw their own types: an unreadable asset is a missing one
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Warning($"[Assets] Cannot load {type.Name} {relative}: {ex.Message}");
            return null;
        }
        if (asset is null) return null;
        lock (_lock)
        {
            // Two threads may load the same asset at once; both get the first one stored.
            if (!_cache.TryAdd((type, relative), asset)) asset = _cache[(type, relative)];
        }
        return asset;
    }

    /// <summary>Whether a file exists for the path with one of the extensions (every registered one when none are given).</summary>
    public bool Exists(string path, params string[] extensions) => ResolveFile(path, extensions) is not null;

    /// <summary>The full path of the first existing file for the path and extensions, or null.</summary>
    public string? ResolveFile(string path, params string[] extensions)
    {
        var relative = Normalise(path);
        if (relative is null) return null;
        string[] exts;
        if (extensions.Length > 0)
        {
            exts = WithDots(extensions);
        }
        else
        {
            lock (_lock) exts = [.. _loaders.Values.SelectMany(l => l.Extensions).Distinct(StringComparer.Ordinal)];
        }
        return FirstFile(FullPath(relative), exts);
    }

    /// <summary>
    /// The asset paths directly inside <paramref name="folder"/> that have a file with one of
    /// <paramref name="extensions"/>, without extension, each once, in ordinal order; none for a missing or refused folder.
    /// </summary>
    public List<string> ListFolder(string folder, params string[] extensions)
    {
        var relative = Normalise(folder);
        var list = new List<string>();
        if (relative is null) return list;
        var full = FullPath(relative);
        if (!Directory.Exists(full)) return list;
        var exts = new HashSet<string>(WithDots(extensions), StringComparer.OrdinalIgnoreCase);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(full))
            if (exts.Contains(Path.GetExtension(file))) names.Add(Path.GetFileNameWithoutExtension(file));
        foreach (var name in names) list.Add(relative + "/" + name);
        return list;
    }

    /// <summary>Forgets every cached asset; the next load reads the files again.</summary>
    public void ClearCache()
    {
        lock (_lock) _cache.Clear();
    }

    /// <summary>The path relative to the root with forward slashes, or null (and a warning) when it is unsafe or empty.</summary>
    internal string? Normalise(string? path)
    {
        var reason = RejectReason(path, out var relative);
        if (reason is null && !FullPath(relative).StartsWith(_rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            reason = "it leaves the asset folder";
        if (reason is null) return relative;
        Log.Warning($"[Assets] Refused asset path \"{Printable(path)}\": {reason}");
        return null;
    }

    private static string? RejectReason(string? path, out string relative)
    {
        relative = string.Empty;
        if (string.IsNullOrWhiteSpace(path)) return "it is empty";
        if (path.Any(char.IsControl)) return "it holds control characters";
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(unified)) return "it is rooted";
        if (unified.Contains(':', StringComparison.Ordinal)) return "it names a drive or scheme";
        var segments = new List<string>();
        foreach (var segment in unified.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment != "..")
            {
                segments.Add(segment);
                continue;
            }
            if (segments.Count == 0) return "it climbs out of the asset folder";
            segments.RemoveAt(segments.Count - 1);
        }
        if (segments.Count == 0) return "it names no file";
        relative = string.Join('/', segments);
        return null;
    }

    private string FullPath(string relative) => Path.GetFullPath(Path.Combine(_rootFull, relative.Replace('/', Path.DirectorySeparatorChar)));

    private static string[] WithDots(string[] extensions) => [.. extensions.Select(e => e.StartsWith('.') ? e : "." + e)];

    private static string? FirstFile(string fullWithoutExtension, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var file = fullWithoutExtension + ext;
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private Sprite? LoadSprite(string fullWithoutExtension)
    {
        // Shares the texture with Load<Texture2D> of the same path, so it is decoded and uploaded once.
        var relative = Path.GetRelativePath(_rootFull, fullWithoutExtension).Replace(Path.DirectorySeparatorChar, '/');
        var texture = Load<Texture2D>(relative);
        return texture is null ? null : Sprite.Create(texture);
    }

    private static string Printable(string? text)
    {
        if (text is null) return string.Empty;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    private sealed record Loader(Func<string, object?> Load, string[] Extensions);
}
