namespace PetRoom.Desktop;

/// <summary>
/// How a person starts this program where it runs now, for advice printed to them: from a source checkout the
/// dotnet command (the installed name does not exist there), installed the program's own name.
/// </summary>
internal static class LaunchCommand
{
    public const string FromCheckout = "dotnet run --project src/PetRoom.Desktop -c Release --";
    private const string ProjectFile = "src/PetRoom.Desktop/PetRoom.Desktop.csproj";

    /// <summary>The command for this process.</summary>
    public static string Current { get; } = For(AppContext.BaseDirectory, Environment.ProcessPath);

    /// <summary>
    /// The command for a program whose files are in <paramref name="baseDirectory"/> and that was started as
    /// <paramref name="processPath"/> (the apphost, the single file, or dotnet itself).
    /// </summary>
    public static string For(string baseDirectory, string? processPath)
    {
        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ProjectFile))) return FromCheckout;
        var name = string.IsNullOrEmpty(processPath) ? "petroom" : Path.GetFileNameWithoutExtension(processPath);
        // Started as "dotnet petroom.dll" outside a checkout: the same again.
        if (name == "dotnet") return $"dotnet {Path.Combine(baseDirectory, "petroom.dll")}";
        return name;
    }
}
