using System.Runtime.InteropServices;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Collects the reasons to stop: SIGINT or SIGTERM (handled, so the loop ends cleanly instead of the
/// process dying mid-frame) and, when watched, standard input reaching its end.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private readonly CancellationTokenSource _cts = new();
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private string? _reason;

    public ShutdownSignal(bool watchStandardInput)
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        if (watchStandardInput)
        {
            var reader = new Thread(DrainStandardInput) { IsBackground = true, Name = "stdin watch" };
            reader.Start();
        }
    }

    public bool IsRequested => _cts.IsCancellationRequested;

    /// <summary>Signalled when a stop was requested; loops wait on it between frames.</summary>
    public WaitHandle WaitHandle => _cts.Token.WaitHandle;

    public string Reason => Volatile.Read(ref _reason) ?? "not requested";

    public void Request(string reason)
    {
        Interlocked.CompareExchange(ref _reason, reason, null);
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // A late signal after shutdown has nothing left to stop.
        }
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        _cts.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Request(context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM");
    }

    private void DrainStandardInput()
    {
        // Nothing reads the input yet; it is the lifeline of the parent process: end of input means stop.
        try
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[4096];
            while (input.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"[Desktop] Standard input failed: {ex.Message}");
        }
        Request("standard input closed");
    }
}
