namespace PetRoom.HostClient.Tests;

/// <summary>Where the repository and the built view and example are, seen from this test's output folder.</summary>
internal static class Checkout
{
    /// <summary>The repository's root: the nearest folder upwards holding the solution.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The build configuration of this run, read from the output path (bin/CONFIG/TFM).</summary>
    public static string Configuration { get; } = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    public static string ViewDll => Output("src/PetRoom.Desktop", "petroom.dll");

    public static string CSharpExampleDll => Output("examples/csharp", "PetRoom.Examples.Host.dll");

    public static string PythonExample => Path.Combine(Root, "examples", "python", "host.py");

    /// <summary>A fresh settings folder, so a test run never touches the user's.</summary>
    public static IReadOnlyDictionary<string, string?> ViewEnvironment() => new Dictionary<string, string?>
    {
        ["PETROOM_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "petroom-client-test-" + Guid.NewGuid().ToString("N")),
    };

    private static string Output(string project, string file)
    {
        var path = Path.Combine(Root, project, "bin", Configuration, "net10.0", file);
        if (!File.Exists(path)) throw new FileNotFoundException($"{file} is not built (build the solution in {Configuration})", path);
        return path;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PetRoom.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no PetRoom.sln above " + AppContext.BaseDirectory);
    }
}
