using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Stored settings by key (strings, integers, floats), kept as one JSON object in <c>settings.json</c> in
/// <see cref="Folder"/>, or only in memory when the store has no folder (<see cref="InMemory"/>). Read on first use; every change is written at once (a temporary file in the same folder
/// replaces the old one), so a killed process loses nothing. An unreadable file is moved aside to
/// <c>settings.json.corrupt</c> and the store starts empty. Keys and string values are capped at
/// <see cref="MaxChars"/> characters, so outside input cannot grow the file without bound; temporary files a
/// killed write left behind are removed on first use. Thread-safe.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The longest key or string value stored; a longer one is refused with a warning.</summary>
    public const int MaxChars = 4096;

    // A temporary file this old is no write in progress (one takes milliseconds), only a killed one's leftover.
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    private Dictionary<string, object>? _values;
    private bool _dirty;

    // Set when an unreadable file could not be moved aside: writing would destroy it, so changes stay in memory.
    private bool _keepUnreadableFile;

    public SettingsStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    private SettingsStore()
    {
    }

    /// <summary>A store that keeps its values in memory only: what a world uses unless the app points it at a folder.</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>The folder holding the file; null for a store in memory.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    public static string DefaultFolder()
    {
        var env = Environment.GetEnvironmentVariable("PETROOM_CONFIG_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "petroom");
    }

    public string GetString(string key, string defaultValue = "") => Get(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => Get(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>The float stored under the key; an integer stored there reads as a float too.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        Get(key, out var v);
        return v switch
        {
            float f => f,
            int i => i,
            _ => defaultValue,
        };
    }

    public bool HasKey(string key) => Get(key, out _);

    public void SetString(string key, string? value) => Set(key, value ?? string.Empty);

    public void SetInt(string key, int value) => Set(key, value);

    /// <exception cref="ArgumentOutOfRangeException">NaN or an infinity, which the file cannot hold.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"setting {key} cannot store {value}");
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            Changed();
        }
    }

    /// <summary>Writes pending changes (only left after a failed write). Failures are logged, never thrown.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_dirty) Write();
        }
    }

    private Dictionary<string, object> Values => _values ??= ReadFile();

    private bool Get(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return Values.TryGetValue(key, out value!);
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > MaxChars || value is string { Length: > MaxChars })
        {
            // Neither the key nor the value is logged: either may be megabytes.
            var what = key.Length > MaxChars ? $"a key of {key.Length} characters" : $"{key}: a value of {((string)value).Length} characters";
            Log.Warning($"[Settings] Not stored, {what} is over the {MaxChars}-character cap");
            return;
        }
        lock (_lock)
        {
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        _dirty = true;
        Write();
    }

    private void Write()
    {
        if (_keepUnreadableFile || Folder is null) return;
        var temp = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialise(Values));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path.Combine(Folder, FileName), overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Cannot save {FilePath}: {ex.Message}");
            TryDelete(temp);
        }
    }

    private static ReadOnlySpan<byte> Serialise(Dictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Json.IndentedOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case string s:
                        w.WriteStringValue(s);
                        break;
                    case int i:
                        w.WriteNumberValue(i);
                        break;
                    case float f:
                        // A decimal point keeps a whole-number float a float when read back.
                        var text = f.ToString("R", CultureInfo.InvariantCulture);
                        w.WriteRawValue(text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text);
                        break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    private Dictionary<string, object> ReadFile()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var path = FilePath;
        if (path is null) return values;
        RemoveStaleTemporaryFiles();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Cannot read {path}: {ex.Message}");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = Json.MaxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = ReadValue(p.Value);
                if (value is null) Log.Warning($"[Settings] Ignoring {p.Name}: not a string or number");
                else values[p.Name] = value;
            }
        }
        catch (JsonException ex)
        {
            MoveAside(path, ex.Message);
            values.Clear();
        }
        return values;
    }

    private static object? ReadValue(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        if (e.ValueKind != JsonValueKind.Number) return null;
        if (e.TryGetInt32(out var i)) return i;
        return e.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;
    }

    private void MoveAside(string path, string problem)
    {
        var aside = path + ".corrupt";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"[Settings] {path} is unreadable ({problem}); moved to {aside}, starting empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepUnreadableFile = true;
            Log.Error($"[Settings] {path} is unreadable ({problem}) and cannot be moved aside ({ex.Message}); changes stay in memory");
        }
    }

    private void RemoveStaleTemporaryFiles()
    {
        string[] temps;
        try
        {
            if (!Directory.Exists(Folder)) return;
            temps = Directory.GetFiles(Folder!, FileName + ".*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var removed = 0;
        foreach (var temp in temps)
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) < StaleTempAge) continue;
                File.Delete(temp);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
        if (removed > 0) Log.Info($"[Settings] Removed {removed} temporary file(s) left by an interrupted save in {Folder}");
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write uses a new name.
        }
    }
}
