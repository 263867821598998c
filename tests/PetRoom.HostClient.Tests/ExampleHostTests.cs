/*
 * Runs the Python and C# example hosts as child processes and checks their exit code and what they
 * print. Run prepares the environment, starts the program, gathers both output streams into one
 * text and waits for the end under a time limit. The paths come from Checkout, which throws if the
 * view or the C# example has not been built.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace PetRoom.HostClient.Tests;

/// <summary>The example hosts run as a reader would run them, against the built view, so they never rot.</summary>
public class ExampleHostTests
{
    // A failsafe: both examples end within a few seconds.
    private const int PatienceMs = 120_000;

    [Fact]
    public void The_python_example_opens_the_room_and_makes_the_pet_speak()
    {
        var (code, output) = Run("python3", [Checkout.PythonExample],
            "python3 is needed to run the Python example host: install it (Debian: apt-get install python3)");

        // The exit code is checked first, so a failure shows the whole output and not just a
        // missing phrase.
        Assert.True(code == 0, $"host.py exited with {code}:{Environment.NewLine}{output}");
        Assert.Contains("the pet said", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_csharp_example_opens_the_room_and_makes_the_pet_speak()
    {
        var (code, output) = Run("dotnet", [Checkout.CSharpExampleDll], "the dotnet host is needed to run the C# example");

        Assert.True(code == 0, $"the C# example exited with {code}:{Environment.NewLine}{output}");
        Assert.Contains("room open for example-user", output, StringComparison.Ordinal);
        Assert.Contains("completed", output, StringComparison.Ordinal);
    }

    private static (int Code, string Output) Run(string program, string[] arguments, string missing)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardErrorEncoding = new UTF8Encoding(false),
            UseShellExecute = false,
            WorkingDirectory = Checkout.Root,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        foreach (var (name, value) in Checkout.ViewEnvironment()) psi.Environment[name] = value;
        // Points the example at the view from this build, and drops any token inherited from the
        // surrounding shell so that it cannot affect the run.
        psi.Environment["PETROOM_VIEW"] = Checkout.ViewDll;
        psi.Environment.Remove(PetRoomClient.TokenVariable);
        Process process;
        try
        {
            process = Process.Start(psi)!;
        }
        catch (Win32Exception ex)
        {
            // A program that cannot be started ends up here, and the test fails with a hint on
            // what to install. The throw after it lets the compiler see that process is assigned
            // on every path that goes on.
            Assert.Fail($"{missing} ({program}: {ex.Message})");
            throw;
        }
        using (process)
        {
            var output = new StringBuilder();
            // The two streams raise their events on separate threads, hence the lock. Reading both
            // as they come also keeps the child from stalling on a full pipe.
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // The child sees the end of its input at once instead of waiting for someone to type.
            process.StandardInput.Close();
            if (!process.WaitForExit(PatienceMs))
            {
                // Takes the child processes along, so a view started by the example does not
                // outlive the test.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{program} {string.Join(' ', arguments)} did not end:{Environment.NewLine}{output}");
            }
            // The wait with a time limit can return before the last output events have run. This
            // one also waits for both streams to end, so the text is complete.
            process.WaitForExit();
            lock (output) return (process.ExitCode, output.ToString());
        }
    }
}
