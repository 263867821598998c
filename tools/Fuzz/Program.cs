/*
 * Command line entry that picks one of three modes from the first argument and turns the outcome
 * into an exit code. Each mode parses its own flags, runs its runner, prints the results and
 * returns 0 or 1. The parsers share Text and Number, which move the caller's loop index on to the
 * flag's value. Bad arguments are reported by throwing ArgumentException, which Main prints to
 * standard error and answers with 2.
 */
using System.Globalization;

namespace PetRoom.Fuzz;

/// <summary>
/// petroom-fuzz: a seeded mutation fuzzer of the host surface, a soak of the headless view over stdio, and the host
/// transport under load.
///   PetRoom.Fuzz [frames|dispatch|all] [--seconds N] [--execs N] [--seed S] [--timeout-ms N] [--max-heap-mb N]
///                [--corpus DIR] [--findings DIR]
///   PetRoom.Fuzz soak --app PATH [--minutes N] [--seed S] [--sample-seconds N]
///   PetRoom.Fuzz load --app PATH [--case NAME]... [--transport stdio|tcp]
/// Exit code 0 when nothing was found, 1 on a finding, 2 on bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "load") return RunLoad(args[1..]);
            // The mode word counts only in first place; anything else, including no arguments,
            // goes to the fuzzer, which rejects words it does not know.
            return args.Length > 0 && args[0] == "soak" ? RunSoak(args[1..]) : RunFuzz(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }

    private static int RunFuzz(string[] args)
    {
        // Targets add up in the order given and are not deduplicated: "all frames" runs frames,
        // dispatch, then frames again.
        var targets = new List<string>();
        var options = new FuzzOptions();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "frames" or "dispatch":
                    targets.Add(args[i]);
                    break;
                case "all":
                    targets.AddRange(["frames", "dispatch"]);
                    break;
                case "--seconds":
                    options = options with { Seconds = Number(args, ref i) };
                    break;
                case "--execs":
                    // Whole-number options are read as doubles and cast, so 1e6 is accepted and a
                    // fraction is cut off.
                    options = options with { Executions = (long)Number(args, ref i) };
                    break;
                case "--seed":
                    options = options with { Seed = (int)Number(args, ref i) };
                    break;
                case "--timeout-ms":
                    options = options with { TimeoutMilliseconds = (int)Number(args, ref i) };
                    break;
                case "--max-heap-mb":
                    options = options with { MaxHeapMegabytes = (long)Number(args, ref i) };
                    break;
                case "--corpus":
                    options = options with { CorpusFolder = Text(args, ref i) };
                    break;
                case "--findings":
                    options = options with { FindingsFolder = Text(args, ref i) };
                    break;
                default:
                    throw new ArgumentException("unknown argument: " + args[i]);
            }
        }
        if (targets.Count == 0) targets.AddRange(["frames", "dispatch"]);
        // Without a positive time or execution limit nothing would bound the run, so it gets 30
        // seconds.
        if (options.Seconds <= 0 && options.Executions <= 0) options = options with { Seconds = 30 };
        var clean = true;
        foreach (var target in targets)
        {
            // Each target gets the same options, limits and seed included.
            var result = FuzzRunner.Run(options with { Target = target });
            Console.WriteLine(result);
            // Collected with &= rather than returned at once, so a finding in one target does not
            // keep the next from running.
            clean &= result.Clean;
        }
        return clean ? 0 : 1;
    }

    private static int RunSoak(string[] args)
    {
        var options = new SoakOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // The arms move i while the option is read. --minutes and --seconds set the same
            // property, so the later one wins: "--minutes 2 --seconds 90" gives 90, not 120.
            options = args[i] switch
            {
                "--app" => options with { AppPath = Text(args, ref i) },
                "--minutes" => options with { Seconds = Number(args, ref i) * 60 },
                "--seconds" => options with { Seconds = Number(args, ref i) },
                "--seed" => options with { Seed = (int)Number(args, ref i) },
                "--sample-seconds" => options with { SampleSeconds = Number(args, ref i) },
                _ => throw new ArgumentException("unknown argument: " + args[i]),
            };
        }
        if (string.IsNullOrEmpty(options.AppPath)) throw new ArgumentException("soak needs --app PATH (petroom.dll or the petroom binary)");
        var result = SoakRunner.Run(options);
        Console.WriteLine(result);
        return result.Clean ? 0 : 1;
    }

    private static int RunLoad(string[] args)
    {
        string? app = null;
        var cases = new List<string>();
        var transports = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app": app = Text(args, ref i); break;
                case "--case":
                    var name = Text(args, ref i);
                    // Checked here because LoadRunner.Run only filters by name: a misspelt case
                    // would match nothing and the run would pass without testing it.
                    if (!LoadRunner.Cases.Contains(name)) throw new ArgumentException($"unknown case {name}; the cases are {string.Join(", ", LoadRunner.Cases)}");
                    cases.Add(name);
                    break;
                case "--transport":
                    var transport = Text(args, ref i);
                    if (transport is not ("stdio" or "tcp")) throw new ArgumentException("--transport is stdio or tcp");
                    transports.Add(transport);
                    break;
                default: throw new ArgumentException("unknown argument: " + args[i]);
            }
        }
        if (string.IsNullOrEmpty(app)) throw new ArgumentException("load needs --app PATH (petroom.dll or the petroom binary)");
        var clean = true;
        // Run yields lazily, so each case starts when the loop asks for it and its result is
        // printed before the next begins. Order follows LoadRunner's own lists, not the command
        // line, and a repeated --case runs once.
        foreach (var result in LoadRunner.Run(app, cases.Count > 0 ? cases : LoadRunner.Cases, transports.Count > 0 ? transports : ["stdio", "tcp"]))
        {
            Console.WriteLine(result);
            clean &= result.Faults.Count == 0;
        }
        return clean ? 0 : 1;
    }

    /// <summary>
    /// The invariant culture makes "0.5" mean the same on a machine that writes decimals with a
    /// comma.
    /// </summary>
    private static double Number(string[] args, ref int i)
        => double.Parse(Text(args, ref i), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps i on to the value, so the caller's own i++ then lands on the next flag: for "--seed 7"
    /// at 0, i becomes 1 and the loop goes on at 2. At the end of the arguments, args[i - 1] is the
    /// flag itself, which the message names. A value that looks like a flag is taken as it is.
    /// </summary>
    private static string Text(string[] args, ref int i)
        => ++i < args.Length ? args[i] : throw new ArgumentException(args[i - 1] + " needs a value");
}
