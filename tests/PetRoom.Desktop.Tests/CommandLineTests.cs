/*
 * Feeds argument arrays to CommandLine.Parse and checks both outcomes: options on success, an
 * error text on refusal. Describe and DescribeHost flatten the options into one string, so a
 * single expected value also pins the defaults of options the row never mentions. Refusals are
 * matched on the start of their message. The tests share no state; each row stands alone, and
 * Usage is checked separately against the option spellings.
 */
namespace PetRoom.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A null value prints as nothing here, so "shot=" means null or empty alike. The rows of
    /// Accepted spell this format out in full, so a changed or added field has to be changed in
    /// them too.
    /// </summary>
    private static string Describe(CommandLineOptions o)
        => $"{o.Mode} shot={o.ScreenshotPath} frames={o.Frames} assets={o.AssetsDirectory} level={o.LogLevel} log={o.LogFile}";

    /// <summary>
    /// Port and cap are printed for every kind of host, which is how the rows show that 47800 and
    /// 67108864 stay in place for demo and stdio as well.
    /// </summary>
    private static string DescribeHost(HostOptions h)
        => $"{h.Kind}:{h.Port} token={h.Token} cap={h.MaxLineBytes} rec={h.RecordPath} replay={h.ReplayPath}";

    /// <summary>
    /// The kind is read without regard to case (TCP:5000 gives Tcp and 5000), and a value may
    /// follow a space or an equals sign. Plain tcp keeps port 47800, while tcp:0 keeps the zero
    /// rather than falling back to that default. A replay leaves the kind at Demo.
    /// </summary>
    [Theory]
    [InlineData("", "Demo:47800 token= cap=67108864 rec= replay=")]
    [InlineData("--host stdio --record r.jsonl", "Stdio:47800 token= cap=67108864 rec=r.jsonl replay=")]
    [InlineData("--host tcp", "Tcp:47800 token= cap=67108864 rec= replay=")]
    [InlineData("--host TCP:5000 --host-token abc --max-line-bytes 4096", "Tcp:5000 token=abc cap=4096 rec= replay=")]
    [InlineData("--host=tcp:0", "Tcp:0 token= cap=67108864 rec= replay=")]
    [InlineData("--replay session.jsonl --headless", "Demo:47800 token= cap=67108864 rec= replay=session.jsonl")]
    public void Host_options(string commandLine, string expected)
    {
        // Dropping empty entries turns the "" row into no arguments at all; a plain Split would
        // pass one empty argument instead.
        var result = CommandLine.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Checked before Options is touched, since a refused line has null Options; passing the
        // error as the message makes a failing row print the parser's reason.
        Assert.False(result.IsError, result.Error);
        Assert.Equal(expected, DescribeHost(result.Options!.Host));
    }

    /// <summary>
    /// Arrays instead of one split string, so that a value can hold a space, as in "a b.png". The
    /// last row shows that --help ends the reading: the unknown option after it is not reported,
    /// whereas "--bogus --help" among the refused lines fails on --bogus.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        { [], "Window shot= frames=3 assets= level=Info log=" },
        { ["--screenshot", "out.png", "--frames", "12"], "Screenshot shot=out.png frames=12 assets= level=Info log=" },
        { ["--frames=7", "--screenshot=a b.png"], "Screenshot shot=a b.png frames=7 assets= level=Info log=" },
        { ["--screenshot", "shot.png"], "Screenshot shot=shot.png frames=3 assets= level=Info log=" },
        { ["--headless", "--assets", "my/assets", "--log-level", "WARNING", "--log-file", "run.log"], "Headless shot= frames=3 assets=my/assets level=Warning log=run.log" },
        { ["--log-level=error"], "Window shot= frames=3 assets= level=Error log=" },
        { ["--log-level", "debug"], "Window shot= frames=3 assets= level=Debug log=" },
        { ["--help"], "Help shot= frames=3 assets= level=Info log=" },
        { ["-h"], "Help shot= frames=3 assets= level=Info log=" },
        { ["--help", "--bogus"], "Help shot= frames=3 assets= level=Info log=" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_command_lines_give_their_options(string[] args, string expected)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsError, result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// The rows also fix how values are told from options. In "--screenshot --frames 3" the next
    /// word starts with two dashes, so --screenshot counts as having no value; in "--frames -3" the
    /// single dash is taken as the value and then refused as a count. Limits are tried from just
    /// outside: 100001 frames, 86401 seconds, port 70000. Test names, unlike log levels, must match
    /// in case.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--host pipe", "--host: 'pipe' is not demo, stdio, tcp or tcp:PORT")]
    [InlineData("--host tcp:70000", "--host: 'tcp:70000' is not demo, stdio, tcp or tcp:PORT")]
    [InlineData("--host tcp:-1", "--host: 'tcp:-1' is not demo, stdio, tcp or tcp:PORT")]
    [InlineData("--max-line-bytes 10", "--max-line-bytes: '10' is not a byte count of at least 1024")]
    [InlineData("--replay r.jsonl --host stdio", "--replay plays the host's part")]
    [InlineData("--bogus --help", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--screenshot", "--screenshot needs a value (PATH)")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a value (PATH)")]
    [InlineData("--screenshot=", "--screenshot needs a value (PATH)")]
    [InlineData("--screenshot a.png --frames 0", "--frames: '0' is not a frame count")]
    [InlineData("--screenshot a.png --frames -3", "--frames: '-3' is not a frame count")]
    [InlineData("--screenshot a.png --frames 1e3", "--frames: '1e3' is not a frame count")]
    [InlineData("--screenshot a.png --frames 100001", "--frames: '100001' is not a frame count")]
    [InlineData("--frames 3", "--frames is only used with --screenshot")]
    [InlineData("--headless --screenshot a.png", "--headless and --screenshot cannot be combined")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--log-level verbose", "--log-level: 'verbose' is not one of debug, info, warning, error")]
    [InlineData("--window 480", "--window: '480' is not a size WIDTHxHEIGHT")]
    [InlineData("--window 480x-700", "--window: '480x-700' is not a size WIDTHxHEIGHT")]
    [InlineData("--window 10x700", "--window: '10x700' is not a size WIDTHxHEIGHT")]
    [InlineData("--window 480x90000", "--window: '480x90000' is not a size WIDTHxHEIGHT")]
    [InlineData("--headless --window 480x700", "--window is not used with --headless")]
    [InlineData("--run-test Test3Owner Test99", "--run-test: unknown test 'Test99'; the tests are Test1, Test2, Test2RoomFurniturePlace, TestPlaceSelected, Test3Owner, Test4Visit, Test5, Test6, Test7Save, Test7Cancel, Test8Audio, Test9RandomPetSkin")]
    [InlineData("--run-test test3owner", "--run-test: unknown test 'test3owner'")]
    [InlineData("--diagnostics-seconds 0", "--diagnostics-seconds: '0' is not a number of seconds from 1 to 86400")]
    [InlineData("--diagnostics-seconds 2.5", "--diagnostics-seconds: '2.5' is not a number of seconds")]
    [InlineData("--diagnostics-seconds 86401", "--diagnostics-seconds: '86401' is not a number of seconds")]
    [InlineData("--run-test", "--run-test needs a value (NAME...)")]
    [InlineData("--run-test --headless", "--run-test needs a value (NAME...)")]
    public void Bad_command_lines_are_refused_with_the_reason(string commandLine, string reason)
    {
        // Split keeps empty entries here, so a doubled space in a row would become an empty
        // argument of its own; the rows use single spaces.
        var result = CommandLine.Parse(commandLine.Split(' '));

        Assert.True(result.IsError);
        Assert.Null(result.Options);
        // Only the start has to match, so a row may stop before the rest of a long message, as the
        // test3owner row does by leaving out the list of names.
        Assert.StartsWith(reason, result.Error);
    }

    /// <summary>
    /// Null stands for no diagnostics, the result when the option is absent; the value 1 is the
    /// lowest accepted, as 0 is among the refused lines.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--headless --diagnostics-seconds 60", 60)]
    [InlineData("--diagnostics-seconds=1", 1)]
    public void Diagnostics_come_every_given_number_of_seconds_or_not_at_all(string commandLine, int? seconds)
    {
        var result = CommandLine.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.False(result.IsError, result.Error);
        Assert.Equal(seconds, result.Options!.DiagnosticsSeconds);
    }

    /// <summary>
    /// With no option the size is 1280 by 720. The separator may be x or X, and the size can be
    /// combined with --screenshot although it is refused with --headless.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720)]
    [InlineData("--window 480x700", 480, 700)]
    [InlineData("--window=1920X1080 --screenshot a.png", 1920, 1080)]
    public void The_window_size_is_the_default_or_the_one_given(string commandLine, int width, int height)
    {
        var result = CommandLine.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.False(result.IsError, result.Error);
        Assert.Equal((width, height), result.Options!.WindowSize);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        var usage = CommandLine.Usage();

        // A new option needs its usage spelling, placeholder included, added here by hand, because
        // nothing compares this list with the parser. The last entries are not options with
        // values: they check that a harness test name and the xvfb-run hint appear in the text.
        foreach (var option in new[] { "--screenshot PATH", "--frames N", "--headless", "--assets DIR", "--log-level LEVEL", "--log-file PATH", "--host KIND", "--host-token TOKEN", "--record FILE", "--replay FILE", "--max-line-bytes N", "--diagnostics-seconds N", "--window WxH", "--run-test NAME...", "Test9RandomPetSkin", "--help", "xvfb-run -a" })
            Assert.Contains(option, usage);
    }

    /// <summary>
    /// Names are taken until the next option, so --headless ends the list in the third row. Unlike
    /// --headless, the option may be repeated: its names are appended, and duplicates stay, giving
    /// Test8Audio twice in the fourth row.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--run-test Test3Owner", "Test3Owner")]
    [InlineData("--run-test Test3Owner Test8Audio --headless", "Test3Owner,Test8Audio")]
    [InlineData("--run-test Test8Audio --headless --run-test Test3Owner Test8Audio", "Test8Audio,Test3Owner,Test8Audio")]
    [InlineData("--run-test=Test6 --run-test Test7Save", "Test6,Test7Save")]
    public void Harness_tests_are_collected_in_the_order_given(string commandLine, string expected)
    {
        var result = CommandLine.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.False(result.IsError, result.Error);
        // Joining an empty collection gives "", which is what the first row expects; a null
        // collection would throw.
        Assert.Equal(expected, string.Join(',', result.Options!.Tests));
    }
}
