namespace PetRoom.Desktop.Tests;

/// <summary>Finds an outside program the window tests drive, failing the test with how to install it.</summary>
internal static class ToolPath
{
    public static string Require(string name, string missing)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
        Assert.True(path is not null, missing);
        return path;
    }
}
