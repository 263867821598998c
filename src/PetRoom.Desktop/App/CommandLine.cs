/*
 * Turns the argument list into a result that holds either the finished options or one error
 * message. A single table drives both halves: Parse looks up each argument in it, works out the
 * value and lets the entry return a changed copy of the options, while Usage prints the same
 * entries as help. The value parsers report bad input by throwing a private exception, which Parse
 * turns into an error naming the option. Rules about combinations are checked last, against the
 * set of names that were given.
 */
using System.Globalization;
using System.Text;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

/// <summary>
/// Parses petroom's command line. Options are a table (name, value, help, how it changes the options),
/// so adding one is one line; "--name value" and "--name=value" both work.
/// </summary>
internal static class CommandLine
{
    public const int MaxFrames = 100_000;
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;
    /// <summary>
    /// One day, 24 × 3600 seconds; the limit itself is accepted.
    /// </summary>
    public const int MaxDiagnosticsSeconds = 86_400;

    /// <summary>
    /// An entry with a null value name is a flag, and its function gets an empty string to ignore.
    /// Functions that set a host field copy the host options built so far, so --host-token and
    /// --host may come in either order without losing each other's setting.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--screenshot", "PATH", "draw --frames frames, write the window to PATH as a PNG and exit",
            static (o, v) => o with { Mode = RunMode.Screenshot, ScreenshotPath = v }),
        new("--frames", "N", $"frames drawn before the screenshot (default {CommandLineOptions.DefaultScreenshotFrames})",
            static (o, v) => o with { Frames = ParseFrames(v) }),
        new("--window", "WxH", "window size in pixels (default 1280x720); a portrait size such as 480x700 widens the view to keep the floor in sight",
            static (o, v) => o with { WindowSize = ParseWindowSize(v) }),
        new("--headless", null, "run the engine at 60 Hz with no window until stdin ends or SIGINT/SIGTERM",
            static (o, _) => o with { Mode = RunMode.Headless }),
        new("--assets", "DIR", "assets folder (default: assets beside the program, else ./assets)",
            static (o, v) => o with { AssetsDirectory = v }),
        new("--log-level", "LEVEL", "debug, info, warning or error (default info)",
            static (o, v) => o with { LogLevel = ParseLevel(v) }),
        new("--log-file", "PATH", "also append the log to PATH",
            static (o, v) => o with { LogFile = v }),
        new("--host", "KIND", $"demo (default, in-process), stdio, or tcp[:PORT] (127.0.0.1 only, default port {HostOptions.DefaultPort})",
            static (o, v) => o with { Host = ParseHost(o.Host, v) }),
        new("--host-token", "TOKEN", $"the first line of a host connection must be {{\"token\":\"TOKEN\"}} (also ${HostOptions.TokenVariable})",
            static (o, v) => o with { Host = o.Host with { Token = v } }),
        new("--max-line-bytes", "N", $"longest host frame accepted, in bytes (default {HostOptions.DefaultMaxLineBytes})",
            static (o, v) => o with { Host = o.Host with { MaxLineBytes = ParseLineCap(v) } }),
        new("--diagnostics-seconds", "N", "every N seconds, log the heap, live objects, clips, streams, tasks, threads and frame rate (Info)",
            static (o, v) => o with { DiagnosticsSeconds = ParseDiagnosticsSeconds(v) }),
        new("--record", "FILE", "write every host frame, both ways, with time and direction, as JSON Lines",
            static (o, v) => o with { Host = o.Host with { RecordPath = v } }),
        new("--replay", "FILE", "play the host frames of a recording (or a file of host frames) with their timing",
            static (o, v) => o with { Host = o.Host with { ReplayPath = v } }),
        new("--run-test", "NAME...", "once the room is up, run these harness tests in order (repeatable); names: " + string.Join(", ", RoomAPITest.TestNames),
            static (o, v) => o with { Tests = [.. o.Tests, v] }, Repeatable: true),
        new("--version", null, "print the version and exit",
            static (o, _) => o with { Mode = RunMode.Version }),
        new("--help", null, "show this help",
            static (o, _) => o with { Mode = RunMode.Help }),
    ];

    /// <summary>The options, or the reason the command line is wrong (the caller prints it with the usage and exits 2).</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help and version end parsing at once, so mistakes after them go unreported, while a
            // mistake before them is reported first. Only the exact word matches: --help=1 goes on
            // to the table and fails because the option takes no value.
            if (arg is "-h" or "--help") return new CommandLineResult(options with { Mode = RunMode.Help }, null);
            if (arg == "--version") return new CommandLineResult(options with { Mode = RunMode.Version }, null);
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign only, so --log-file=a=b names --log-file with the
            // value a=b. A word without the two dashes stays whole and ends up in the error
            // message as typed.
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            var option = Array.Find(Table, o => o.Name == name);
            if (option is null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            // Add runs first on purpose: the name must be recorded for repeatable options too, and
            // its false result is what reveals a repeat.
            if (!seen.Add(name) && !option.Repeatable) return Fail($"{name} is given twice");

            string value;
            if (option.ValueName is null)
            {
                // Even a bare --headless= is refused here, because the equals sign alone counts as
                // giving a value.
                if (eq > 0) return Fail($"{name} takes no value");
                value = string.Empty;
            }
            else if (eq > 0)
            {
                // May be empty, as in --log-level=, which the check below rejects. This form also
                // lets a value begin with two dashes.
                value = arg[(eq + 1)..];
            }
            else
            {
                // A following word that starts with two dashes is left for the next round, so
                // --frames --headless reports a missing value. One dash does not stop it: --frames
                // -5 takes -5, which ParseFrames then refuses. Taking the word moves the index on,
                // so it is not read again as an argument.
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : string.Empty;
            }
            if (option.ValueName is not null && value.Length == 0) return Fail($"{name} needs a value ({option.ValueName})");
            // Handled apart because one use can carry several names. With --run-test A B both are
            // tests; with --run-test=A B only A is, and B then fails as an unexpected argument.
            if (option.Name == "--run-test")
            {
                // Every following word up to the next option is one more test.
                var names = new List<string> { value };
                while (eq < 0 && i + 1 < args.Count && !args[i + 1].StartsWith('-')) names.Add(args[++i]);
                // Names must match exactly, case included. An unknown one fails the whole parse,
                // so tests already added from earlier names are dropped with the options.
                foreach (var test in names)
                {
                    if (!RoomAPITest.TestNames.Contains(test, StringComparer.Ordinal))
                        return Fail($"--run-test: unknown test '{test}'; the tests are {string.Join(", ", RoomAPITest.TestNames)}");
                    options = option.Apply(options, test);
                }
                continue;
            }

            try
            {
                // Each entry returns a new copy, so the result has to be assigned back or the
                // setting is lost.
                options = option.Apply(options, value);
            }
            catch (CommandLineException ex)
            {
                return Fail($"{name}: {ex.Message}");
            }
        }
        // These checks wait until the loop is over so that the order of options does not matter.
        // They ask which names were given, not what the options hold, because a default looks the
        // same as a choice: --replay with --host demo is refused although demo is the default.
        if (seen.Contains("--headless") && seen.Contains("--screenshot")) return Fail("--headless and --screenshot cannot be combined");
        if (seen.Contains("--headless") && seen.Contains("--window")) return Fail("--window is not used with --headless");
        if (seen.Contains("--frames") && !seen.Contains("--screenshot")) return Fail("--frames is only used with --screenshot");
        if (seen.Contains("--replay") && seen.Contains("--host")) return Fail("--replay plays the host's part; it cannot be combined with --host");
        return new CommandLineResult(options, null);
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: petroom [options]");
        sb.AppendLine();
        sb.AppendLine("Opens the pet room in a window (1280x720 unless --window says otherwise). Without a display, run it under a virtual");
        sb.AppendLine($"screen (xvfb-run -a {LaunchCommand.Current} ...) or use --headless.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        foreach (var o in Table)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            // Padding never cuts a long entry. --headless is filled out to 20 characters, while
            // --diagnostics-seconds N has 23 and pushes its help text to the right.
            sb.Append("  ").Append(left.PadRight(20)).Append(' ').AppendLine(o.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 done; 1 failure (assets missing, TCP port in use, screenshot not drawn); 2 bad command line (also");
        sb.AppendLine("a file or folder it names that cannot be used); 3 no display.");
        return sb.ToString();
    }

    /// <summary>
    /// Failure is null options with a message, success is options with a null message; callers can
    /// rely on just one being set.
    /// </summary>
    private static CommandLineResult Fail(string message) => new(null, message);

    private static int ParseFrames(string value)
    {
        // NumberStyles.None allows digits only, so signs, spaces and separators fail, as does a
        // number too large for an int. 1 and 100000 pass; 0 and +5 do not.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxFrames)
            throw new CommandLineException($"'{value}' is not a frame count from 1 to {MaxFrames}");
        return n;
    }

    private static (int Width, int Height) ParseWindowSize(string value)
    {
        // For 480x700 the index is 3, giving 480 and 700. x700 fails because the index must be
        // above 0, 480x because its second half is empty, and 1280x720x2 because 720x2 is not a
        // number.
        var x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        throw new CommandLineException($"'{value}' is not a size WIDTHxHEIGHT with each side from {MinWindowSide} to {MaxWindowSide} pixels");
    }

    private static HostOptions ParseHost(HostOptions host, string value)
    {
        // Starts from the options so far, so a token or line cap already set survives. Plain tcp
        // leaves the port as it was; tcp:9000 sets it, and tcp:0 is accepted too.
        var lower = value.ToLowerInvariant();
        if (lower == "demo") return host with { Kind = HostKind.Demo };
        if (lower == "stdio") return host with { Kind = HostKind.Stdio };
        if (lower == "tcp") return host with { Kind = HostKind.Tcp };
        if (lower.StartsWith("tcp:", StringComparison.Ordinal)
            && int.TryParse(lower.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535)
            return host with { Kind = HostKind.Tcp, Port = port };
        throw new CommandLineException($"'{value}' is not demo, stdio, tcp or tcp:PORT (0 to 65535)");
    }

    private static int ParseLineCap(string value)
    {
        // Has a floor but no ceiling of its own; a value beyond the int range fails to parse and
        // gets the same message.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1024)
            throw new CommandLineException($"'{value}' is not a byte count of at least 1024");
        return n;
    }

    private static int ParseDiagnosticsSeconds(string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxDiagnosticsSeconds)
            throw new CommandLineException($"'{value}' is not a number of seconds from 1 to {MaxDiagnosticsSeconds}");
        return n;
    }

    /// <summary>
    /// Ignores case but wants the whole word, so WARNING passes and warn does not.
    /// </summary>
    private static LogLevel ParseLevel(string value) => value.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw new CommandLineException($"'{value}' is not one of debug, info, warning, error"),
    };

    /// <summary>
    /// Repeatable lifts only the check for a name given twice.
    /// </summary>
    private sealed record Option(string Name, string? ValueName, string Help, Func<CommandLineOptions, string, CommandLineOptions> Apply, bool Repeatable = false);

    /// <summary>
    /// Marks an error in the user's value, the one kind Parse catches around Apply; other
    /// exceptions pass through. Parse puts the option name in front, as in "--frames: '0' is not a
    /// frame count from 1 to 100000".
    /// </summary>
    private sealed class CommandLineException(string message) : Exception(message);
}
