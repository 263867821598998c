using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One host call and its answer: a frame line in, through the transport's reader, the engine's delivery and
/// the legacy entry point, and the answer frame out. In process, and against the real executable over stdio
/// (where the view's 60 Hz frame pacing adds up to a frame of waiting).
/// </summary>
public class HostRoundTripBenchmark : IDisposable
{
    private const string Frame = """{"object":"JNIToAndroidManager","method":"OnAndroidVisitorEnterRoom","arg":"visitor-42"}""";
    private static readonly byte[] FrameLine = Encoding.UTF8.GetBytes(Frame + "\n");

    private World _world = null!;
    private MemoryStream _answers = null!;
    private Process? _app;

    [GlobalSetup(Target = nameof(InProcess))]
    public void SetupInProcess()
    {
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        _answers = new MemoryStream();
        var endpoint = new StreamEndpoint(null);
        endpoint.Attach(_answers);
        _world.Host.Endpoint = endpoint;
        Log.MinimumLevel = LogLevel.Error;
        new GameObject("JNIToAndroidManager").AddComponent<JNIToAndroidManager>();
        _world.Step(1d / 60d);
    }

    [Benchmark(Description = "round trip in process: read, deliver, answer")]
    public long InProcess()
    {
        _world.MakeCurrent();
        using var reader = new LineReader(new MemoryStream(FrameLine), 1 << 20);
        reader.Next(out var line, out _);
        if (!HostFrames.TryParseInbound(line, out var call, out var error)) throw new InvalidOperationException(error);
        _world.PostHostCall(call.ObjectName, call.MethodName, call.Argument);
        _answers.SetLength(0);
        _world.Step(1d / 60d);
        return _answers.Length;
    }

    [GlobalSetup(Target = nameof(OverStdio))]
    public void SetupProcess()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "petroom.dll"));
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--host");
        psi.ArgumentList.Add("stdio");
        psi.ArgumentList.Add("--log-level");
        psi.ArgumentList.Add("error");
        _app = Process.Start(psi)!;
        _app.ErrorDataReceived += static (_, _) => { };
        _app.BeginErrorReadLine();
        OverStdio(); // the first answer also waits for start-up
    }

    [Benchmark(Description = "round trip over stdio with the real executable")]
    public string OverStdio()
    {
        _app!.StandardInput.Write(Frame + "\n");
        _app.StandardInput.Flush();
        return _app.StandardOutput.ReadLine() ?? throw new InvalidOperationException("petroom ended");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _world?.Dispose();
        _answers?.Dispose();
        if (_app is not null)
        {
            _app.StandardInput.Close();
            if (!_app.WaitForExit(10_000)) _app.Kill();
            _app.Dispose();
        }
    }
}
