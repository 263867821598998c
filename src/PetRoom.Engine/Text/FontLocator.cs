using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace PetRoom.Engine;

/// <summary>
/// Finds installed fonts by family name: fontconfig first (it knows the user's configuration), then a scan
/// of the usual font folders reading each face's name table. Runs at start-up, not per frame.
/// </summary>
public static class FontLocator
{
    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];
    private static readonly string[] RegularStyles = ["Regular", "Book", "Normal", "Roman"];

    /// <summary>The file and face of <paramref name="family"/>, or null when it is not installed.</summary>
    public static FontLocation? Find(string family) => FindWithFontconfig(family) ?? FindByScanning(family, FontDirectories());

    /// <summary>The first family named by the file's first face; the file name when the face names none.</summary>
    public static string FirstFamily(string path)
    {
        using var handle = File.OpenHandle(path);
        var bytes = new FontBytes(handle);
        var names = OpenTypeFile.ReadNames(bytes, OpenTypeFile.FaceOffset(bytes, 0));
        return names.Families.Count > 0 ? names.Families[0] : Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>Asks fc-match; null when fontconfig is missing or substitutes another family.</summary>
    public static FontLocation? FindWithFontconfig(string family)
    {
        var psi = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{family}\\n%{file}\\n%{index}\\n");
        psi.ArgumentList.Add(family);
        string output;
        try
        {
            using var process = Process.Start(psi);
            if (process is null) return null;
            var read = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            output = read.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
        return ParseFontconfigMatch(family, output);
    }

    /// <summary>Reads fc-match's "families / file / index" lines; null unless one of the families is the one asked for.</summary>
    internal static FontLocation? ParseFontconfigMatch(string family, string output)
    {
        var lines = output.Split('\n');
        if (lines.Length < 3 || !int.TryParse(lines[2].Trim(), out var index) || index < 0) return null;
        var matched = lines[0].Split(',').Any(f => SameFamily(f, family));
        var file = lines[1].Trim();
        return matched && file.Length > 0 && File.Exists(file) ? new FontLocation(file, index, family) : null;
    }

    /// <summary>Looks through font files for a face of <paramref name="family"/>, preferring its regular style.</summary>
    public static FontLocation? FindByScanning(string family, IEnumerable<string> directories)
    {
        FontLocation? anyStyle = null;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var dir in directories)
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.EnumerateFiles(dir, "*", options).Order(StringComparer.Ordinal))
            {
                if (!FontExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())) continue;
                try
                {
                    using var handle = File.OpenHandle(path);
                    var found = FindInFile(handle, path, family, ref anyStyle);
                    if (found is not null) return found;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // An unreadable file is just not a candidate.
                }
            }
        }
        return anyStyle;
    }

    private static FontLocation? FindInFile(SafeFileHandle handle, string path, string family, ref FontLocation? anyStyle)
    {
        var bytes = new FontBytes(handle);
        var faces = OpenTypeFile.FaceCount(bytes);
        for (var i = 0; i < faces; i++)
        {
            var names = OpenTypeFile.ReadNames(bytes, OpenTypeFile.FaceOffset(bytes, i));
            if (!names.Families.Exists(f => SameFamily(f, family))) continue;
            var location = new FontLocation(path, i, family);
            if (RegularStyles.Any(s => string.Equals(s, names.Style, StringComparison.OrdinalIgnoreCase))) return location;
            anyStyle ??= location;
        }
        return null;
    }

    /// <summary>System and user font folders (XDG data folders first).</summary>
    public static IReadOnlyList<string> FontDirectories()
    {
        var dirs = new List<string>();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) && home.Length > 0) dataHome = Path.Combine(home, ".local", "share");
        if (!string.IsNullOrEmpty(dataHome)) dirs.Add(Path.Combine(dataHome, "fonts"));
        if (home.Length > 0) dirs.Add(Path.Combine(home, ".fonts"));
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
        foreach (var d in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) dirs.Add(Path.Combine(d, "fonts"));
        return [.. dirs.Distinct(StringComparer.Ordinal)];
    }

    private static bool SameFamily(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);
}
