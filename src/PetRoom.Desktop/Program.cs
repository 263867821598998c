using PetRoom.Engine;

namespace PetRoom.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.IsError)
        {
            Console.Error.WriteLine($"petroom: {parsed.Error}");
            Console.Error.WriteLine("Try 'petroom --help'.");
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.Mode == RunMode.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }

        using var logging = AppLogging.Start(options, out var logError);
        if (logging is null)
        {
            Console.Error.WriteLine($"petroom: {logError}");
            return ExitCodes.Usage;
        }
        var assetsRoot = AssetsFolder.Resolve(options.AssetsDirectory, out var assetsError);
        if (assetsRoot is null)
        {
            Log.Error($"[Desktop] {assetsError}");
            return options.AssetsDirectory is null ? ExitCodes.Failure : ExitCodes.Usage;
        }
        var assets = RoomWorld.OpenAssets(assetsRoot);
        // Checked before a window opens or a host connects: without these the view would only wait.
        if (StartupAssets.FindProblem(assets, RoomWorld.ScenePath) is { } problem)
        {
            Log.Error($"[Desktop] Cannot start: {problem}");
            return ExitCodes.Failure;
        }

        options = WithTokenFromEnvironment(options);
        if (options.Host.Token is not null && options.Host.Kind == HostKind.Demo)
            Log.Warning("[Host] A host token is only checked by the stdio and tcp hosts; the demo host ignores it");

        try
        {
            return options.Mode == RunMode.Headless ? HeadlessRunner.Run(assets, options.Host, options.Tests) : WindowApp.Run(options, assets);
        }
        catch (StartupAssetException ex)
        {
            Log.Error($"[Desktop] Cannot start: {ex.Message}");
            return ExitCodes.Failure;
        }
        #pragma warning disable CA1031 // the process's last guard: any failure ends the run with a logged reason and exit code 1, not a crash dump
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Error($"[Desktop] Stopped by an unexpected failure: {ex.Message}\n{ex}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>The token from the environment when none was given on the command line (keeps it out of process lists).</summary>
    private static CommandLineOptions WithTokenFromEnvironment(CommandLineOptions options)
    {
        if (options.Host.Token is not null) return options;
        var token = Environment.GetEnvironmentVariable(HostOptions.TokenVariable);
        return string.IsNullOrEmpty(token) ? options : options with { Host = options.Host with { Token = token } };
    }
}
