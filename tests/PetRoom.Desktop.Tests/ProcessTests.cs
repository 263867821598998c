/*
 * Starts the desktop program as a child process and checks what a caller outside it can see: the
 * exit code, the two output streams and a recorded frame file. Runs that end by themselves go
 * through AppProcess.Run, which hands back the code and both streams. Runs that must be stopped go
 * through AppProcess.Start: the test waits for a log line, closes standard input or asks for
 * termination, then waits for the exit. Log texts therefore serve both as assertions and as the
 * points where test and process synchronise.
 */
using System.Diagnostics;

namespace PetRoom.Desktop.Tests;

public class ProcessTests
{
    [Theory]
    [InlineData("--bogus", ExitCodes.Usage, "unknown option '--bogus'")]
    [InlineData("--help", ExitCodes.Ok, "Usage: petroom")]
    [InlineData("--headless --assets /no/such/folder", ExitCodes.Usage, "the assets folder '/no/such/folder' does not exist")]
    [InlineData("--headless --run-test Test3Owner Test42", ExitCodes.Usage, "--run-test: unknown test 'Test42'; the tests are Test1, Test2,")]
    public void The_command_line_decides_the_exit_code(string commandLine, int exitCode, string message)
    {
        // The row is cut at single spaces, so no argument in it may itself contain a space.
        var (code, stdout, stderr) = AppProcess.Run(commandLine.Split(' '));

        Assert.Equal(exitCode, code);
        // The streams are joined because the rows do not say which of them carries the message.
        Assert.Contains(message, stdout + stderr);
    }

    /// <summary>
    /// A Wayland display alone does not count: the third row sets one without DISPLAY and still
    /// expects the NoDisplay code.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":8471", null, "the X display ':8471' cannot be opened")]
    [InlineData(null, "wayland-8471", "the window needs X11")]
    public void Without_a_display_the_window_mode_explains_how_to_run_and_exits_3(string? display, string? wayland, string reason)
    {
        // Both variables are given in each row, null included, so the row decides the outcome and
        // not the desktop of the machine running the tests.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var (code, _, stderr) = AppProcess.Run([], environment: environment);

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains(reason, stderr);
        // The tests run from a checkout, where only the dotnet command works.
        Assert.Contains($"xvfb-run -a {LaunchCommand.FromCheckout} [options]", stderr);
        Assert.Contains($"{LaunchCommand.FromCheckout} --headless", stderr);
    }

    [Fact]
    public void A_normal_start_logs_no_warning_and_only_a_handful_of_lines_until_the_room_is_up()
    {
        using var app = AppProcess.Start(["--headless"]);
        Assert.True(app.WaitForError("[DemoHost] room.init.success", 60), app.StandardError);
        // Closing input ends a headless run, so it waits until the room has answered; closed
        // earlier, the run could stop before the lines checked below are logged.
        app.CloseInput();
        Assert.Equal(ExitCodes.Ok, app.WaitForExit(30));

        // "HH:mm:ss.fff LEVEL message"
        var lines = app.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => (Level: l.Length > 18 ? l[13..18].Trim() : "", Message: l.Length > 19 ? l[19..].TrimEnd('\r') : l)).ToList();
        // The log is read after the exit, so this covers shutdown as well as start-up. The level
        // is five characters wide from index 13, after the 12-character time and a space; "WARN "
        // matches once trimmed.
        Assert.DoesNotContain(lines, l => l.Level is "WARN" or "ERROR");
        var up = lines.FindIndex(l => l.Message.StartsWith("[Desktop] Room up", StringComparison.Ordinal));
        // FindIndex gives -1 when the line is missing, and 0 would mean that nothing was logged
        // before it; both fail here.
        Assert.True(up > 0, app.StandardError);
        string[] startUp = ["[Desktop] PetRoom ", "[Desktop] Assets from ", "[Audio] Output device: ", "[Host] Demo host attached", "[Desktop] Headless at 60 Hz"];
        // The start-up log is checked both ways: here no line before "Room up" may fall outside
        // the list, and the last assertion demands that each listed prefix occurs there. A new
        // start-up message must be added to the list.
        var others = lines.Take(up).Where(l => !startUp.Any(s => l.Message.StartsWith(s, StringComparison.Ordinal))).ToList();
        Assert.True(others.Count == 0, "unexpected start-up lines:\n" + string.Join("\n", others));
        Assert.All(startUp, s => Assert.Contains(lines.Take(up), l => l.Message.StartsWith(s, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("stdin", "standard input closed")]
    [InlineData("SIGTERM", "SIGTERM")]
    public void Headless_runs_until_told_to_stop_then_exits_cleanly(string stop, string reason)
    {
        using var app = AppProcess.Start(["--headless"]);
        Assert.True(app.WaitForError("[Desktop] Headless at 60 Hz", 60), app.StandardError);

        // The loop is known to be running by now, so the stop request meets a live run and not one
        // still starting.
        if (stop == "stdin") app.CloseInput();
        else app.Terminate();

        Assert.Equal(ExitCodes.Ok, app.WaitForExit(30));
        Assert.Contains($"Headless run stopped ({reason})", app.StandardError);
        Assert.Equal(string.Empty, app.StandardOutput); // stdout is kept for host frames
    }

    [Fact]
    public void Headless_harness_tests_run_in_order_once_the_room_is_up_and_are_recorded_as_host_input()
    {
        var recording = Path.Combine(Path.GetTempPath(), "petroom-harness-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // Standard input ends at once: the run still waits for the tests and their answers.
            var (code, _, stderr) = AppProcess.Run(["--headless", "--run-test", "Test3Owner", "Test8Audio", "--record", recording], timeoutSeconds: 120);

            Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
            string[] inOrder =
            [
                "[DemoHost] room.init.success: {\"roomUserId\":\"demo-owner\"}",
                "[Desktop] Harness test 1 of 2: Test3Owner",
                "[DemoHost] room.init.success: {\"roomUserId\":\"user_6\"}",
                "[Desktop] Harness test 2 of 2: Test8Audio",
                "\"event\":\"room.ai.chat.audio.play.started\",\"data\":{\"roomUserId\":\"user_6\",\"visitorUserId\":\"user_7\",\"epoch\":1001,",
                "[Test] Test8Audio: messageId=test_audio_",
                "Headless run stopped (standard input closed)",
            ];
            // IndexOf returns the first occurrence, or -1. The positions must equal their own
            // sorted copy: [10, 40, 25] fails. The separate check for -1 is needed because [-1,
            // 40, 90] is sorted although a line is missing.
            var at = inOrder.Select(line => stderr.IndexOf(line, StringComparison.Ordinal)).ToList();
            Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), $"lines missing or out of order ({string.Join(", ", at)}); stderr:\n{stderr}");

            var inbound = FrameRecorder.ReadInbound(recording).Select(f => f.Frame).ToList();
            // The sum is 13: one frame for the demo room, one for Test3Owner and 1 + 6 + 3 + 1 for
            // Test8Audio. A harness test that sends more or fewer frames changes it.
            Assert.Equal(1 + 1 + 1 + 6 + 3 + 1, inbound.Count); // the demo room, Test3Owner, and Test8Audio's eleven
            Assert.StartsWith("{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"demo-owner\"", inbound[0], StringComparison.Ordinal);
            Assert.StartsWith("{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"user_6\"", inbound[1], StringComparison.Ordinal);
            Assert.StartsWith("{\"event\":\"room.ai.chat.audio.play.prepare\"", inbound[^1], StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too; File.Delete does not throw if the recording was
            // never created.
            File.Delete(recording);
        }
    }
}
