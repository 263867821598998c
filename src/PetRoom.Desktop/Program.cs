/*
 * Takes the process from its arguments to an exit code. Main parses the command line, answers help
 * and version at once, then checks paths, port, log, assets folder and required assets in that
 * order, each failure ending the run before a window or host exists. Only then does it settle the
 * host token and hand over to the headless runner or the window app, whose result becomes the exit
 * code. Problems found before logging starts go straight to standard error; later ones go through
 * logging.Fatal.
 */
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
            Console.Error.WriteLine($"Try '{LaunchCommand.Current} --help'.");
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.Mode == RunMode.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }
        if (options.Mode == RunMode.Version)
        {
            Console.Out.WriteLine($"petroom {AppVersion.Text}");
            return ExitCodes.Ok;
        }
        // Before anything starts: a path that cannot be used would otherwise fail after a window or host is up.
        if (StartupPaths.FindProblem(options) is { } pathProblem)
        {
            Console.Error.WriteLine($"petroom: {pathProblem}");
            return ExitCodes.Usage;
        }
        // Unlike a bad path, which counts as a usage error, a port problem returns the general
        // failure code.
        if (StartupPaths.PortProblem(options.Host) is { } portProblem)
        {
            Console.Error.WriteLine($"petroom: {portProblem}");
            return ExitCodes.Failure;
        }

        // Declared at method level so the log outlives the run and the catch blocks below can
        // still write to it. A null result is allowed in a using and means logError holds the
        // reason.
        using var logging = AppLogging.Start(options, out var logError);
        if (logging is null)
        {
            Console.Error.WriteLine($"petroom: {logError}");
            return ExitCodes.Usage;
        }
        Log.Info($"[Desktop] PetRoom {AppVersion.Text}");
        var assetsRoot = AssetsFolder.Resolve(options.AssetsDirectory, out var assetsError);
        if (assetsRoot is null)
        {
            logging.Fatal(assetsError!);
            // A folder named by the user that fails is a usage error; failing to find one unaided
            // is a plain failure.
            return options.AssetsDirectory is null ? ExitCodes.Failure : ExitCodes.Usage;
        }
        Log.Info($"[Desktop] Assets from {assetsRoot}");
        var assets = RoomWorld.OpenAssets(assetsRoot);
        // Checked before a window opens or a host connects: without these the view would only wait.
        if (StartupAssets.FindProblem(assets, RoomWorld.ScenePath) is { } problem)
        {
            logging.Fatal($"cannot start: {problem}");
            return ExitCodes.Failure;
        }

        // Must come before the run starts, since both modes read the token from these options.
        options = WithTokenFromEnvironment(options);
        if (options.Host.Token is not null && options.Host.Kind == HostKind.Demo)
            Log.Warning("[Host] A host token is only checked by the stdio and tcp hosts; the demo host ignores it");

        try
        {
            // Returned inside the try, so exceptions thrown while either mode runs on this thread
            // reach the handlers below.
            return options.Mode == RunMode.Headless ? HeadlessRunner.Run(assets, options.Host, options.Tests, options.DiagnosticsSeconds) : WindowApp.Run(options, assets);
        }
        catch (StartupAssetException ex)
        {
            logging.Fatal($"cannot start: {ex.Message}");
            return ExitCodes.Failure;
        }
        catch (StartupFailureException ex)
        {
            logging.Fatal(ex.Message);
            return ExitCodes.Failure;
        }
        #pragma warning disable CA1031 // the process's last guard: any failure ends the run with a logged reason and exit code 1, not a crash dump
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            // The trace is for whoever chases the fault; the person running the app gets the one line.
            Log.Debug($"[Desktop] Unexpected failure: {ex}");
            // Fatal gets only the type and message; the full trace went to the debug log just
            // before.
            logging.Fatal($"stopped by an unexpected failure: {ex.GetType().Name}: {ex.Message} (--log-level debug shows where)");
            return ExitCodes.Failure;
        }
    }

    /// <summary>The token from the environment when none was given on the command line (keeps it out of process lists).</summary>
    private static CommandLineOptions WithTokenFromEnvironment(CommandLineOptions options)
    {
        if (options.Host.Token is not null) return options;
        var token = Environment.GetEnvironmentVariable(HostOptions.TokenVariable);
        // An unset or empty variable leaves the options as they were. Otherwise the nested with
        // expressions build new records, replacing only the token and keeping every other setting.
        return string.IsNullOrEmpty(token) ? options : options with { Host = options.Host with { Token = token } };
    }
}
