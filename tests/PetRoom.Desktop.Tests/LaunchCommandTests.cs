/*
 * Checks which command LaunchCommand.For advises, given the program's folder and the path of the
 * running process, using real folders laid out under a temporary root.
 */
namespace PetRoom.Desktop.Tests;

public sealed class LaunchCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so a project file written for a checkout row
    /// can't be found by an installed one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("petroom-launch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    // Built in a checkout (bin/ under the project, or a test's bin/): only the dotnet command works there.
    [InlineData(true, "src/PetRoom.Desktop/bin/Release/net10.0", "/usr/bin/dotnet", LaunchCommand.FromCheckout)]
    [InlineData(true, "tests/PetRoom.Desktop.Tests/bin/Release/net10.0", "{base}/petroom", LaunchCommand.FromCheckout)]
    // Installed (a published folder or single file): its own name.
    [InlineData(false, "opt/petroom", "{base}/petroom", "petroom")]
    [InlineData(false, "opt/petroom", "{base}/room-viewer", "room-viewer")]
    [InlineData(false, "opt/petroom", "/usr/bin/dotnet", "dotnet {base}/petroom.dll")]
    public void The_advice_names_the_command_that_works_where_the_program_is(bool checkout, string baseFolder, string process, string expected)
    {
        if (checkout)
        {
            // The folder must come first, since File.WriteAllText doesn't create missing parents.
            Directory.CreateDirectory(Path.Combine(_root, "src/PetRoom.Desktop"));
            File.WriteAllText(Path.Combine(_root, "src/PetRoom.Desktop/PetRoom.Desktop.csproj"), "<Project />");
        }
        var baseDirectory = Path.Combine(_root, baseFolder);
        Directory.CreateDirectory(baseDirectory);

        // The root is known only at run time, so {base} in the row stands for the full folder,
        // here and in the expected text.
        var command = LaunchCommand.For(baseDirectory, process.Replace("{base}", baseDirectory, StringComparison.Ordinal));

        Assert.Equal(expected.Replace("{base}", baseDirectory, StringComparison.Ordinal), command);
    }
}
