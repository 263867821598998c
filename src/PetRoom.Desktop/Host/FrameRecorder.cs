using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Writes every frame in both directions as JSON Lines: {"t": seconds since start, "dir": "in"|"out",
/// "frame": the frame text}. Thread-safe. A file recording is written by a writer thread of its own (a slow disk never
/// holds up the frame) and flushed as soon as it is caught up, so a crash keeps what was seen. A recording that
/// cannot be written (a full or failing disk) stops with one error line; the link it records never notices.
/// </summary>
internal sealed class FrameRecorder : IDisposable
{
    private readonly Lock _lock = new();
    private readonly Stream _stream;
    private readonly string _name;
    private readonly long _start = Stopwatch.GetTimestamp();
    private bool _stopped;

    // Stopped by a failure on the writer thread, with the file still to close.
    private bool _failed;

    // How long closing waits for the last lines to reach the disk.
    private static readonly TimeSpan DrainOnDispose = TimeSpan.FromSeconds(2);

    private readonly ArrayBufferWriter<byte> _line = new();

    public FrameRecorder(string path)
    {
        _name = path;
        _stream = new OutboundQueue(Open(path), "the recording " + path, DrainOnDispose, onFailure: Stop);
    }

    /// <summary>Records onto <paramref name="stream"/>, which it owns; <paramref name="name"/> names it in logs.</summary>
    internal FrameRecorder(Stream stream, string name)
    {
        _stream = stream;
        _name = name;
    }

    private static FileStream Open(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>False once the recording has stopped (failed or disposed).</summary>
    public bool IsRecording
    {
        get
        {
            lock (_lock) return !_stopped;
        }
    }

    /// <summary>Records a host-to-view frame from its characters (a large line is never made a string for this).</summary>
    public void Inbound(ReadOnlySpan<char> frame) => Write("in", frame);

    public void Outbound(string frame) => Write("out", frame);

    private void Write(string direction, ReadOnlySpan<char> frame)
    {
        var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
        lock (_lock)
        {
            if (_stopped) return;
#pragma warning disable CA1031 // the recording is a bystander: whatever its stream does must not reach the host link
            try
            {
                // One write per line: the file's writer thread takes whole lines.
                _line.ResetWrittenCount();
                using (var w = new Utf8JsonWriter(_line, HostFrames.WriterOptions))
                {
                    w.WriteStartObject();
                    w.WriteNumber("t", Math.Round(seconds, 6));
                    w.WriteString("dir", direction);
                    w.WriteString("frame", frame);
                    w.WriteEndObject();
                }
                _line.Write("\n"u8);
                _stream.Write(_line.WrittenSpan);
                _stream.Flush();
            }
            catch (Exception ex)
            {
                StopLocked(ex);
            }
#pragma warning restore CA1031
        }
    }

    // The file's writer thread failed: the disk is full or gone. The file is closed by Dispose, not here: closing
    // waits for that very thread.
    private void Stop(Exception ex)
    {
        lock (_lock)
        {
            if (_stopped) return;
            _stopped = true;
            _failed = true;
        }
        Log.Error($"[Host] Recording to {_name} stopped: {ex.Message}");
    }

    private void StopLocked(Exception ex)
    {
        if (_stopped) return;
        _stopped = true;
        Log.Error($"[Host] Recording to {_name} stopped: {ex.Message}");
        Close();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopped && !_failed) return;
            _stopped = true;
            _failed = false;
            Close();
        }
    }

    private void Close()
    {
#pragma warning disable CA1031 // closing flushes: a disk that already failed may fail again, and that is no news
        try
        {
            _stream.Dispose();
        }
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    /// <summary>Host-to-view frames of a recording with their times, or of a plain file of frames (one per 1/60 s).</summary>
    public static List<(double Time, string Frame)> ReadInbound(string path) => RecordingReader.ReadInbound(path);
}
