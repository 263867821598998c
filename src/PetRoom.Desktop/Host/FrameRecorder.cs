using System.Diagnostics;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Writes every frame in both directions as JSON Lines: {"t": seconds since start, "dir": "in"|"out",
/// "frame": the frame text}. Thread-safe; flushed per line so a crash keeps what was seen. A recording that
/// cannot be written (a full or failing disk) stops with one error line; the link it records never notices.
/// </summary>
internal sealed class FrameRecorder : IDisposable
{
    private readonly Lock _lock = new();
    private readonly Stream _stream;
    private readonly string _name;
    private readonly long _start = Stopwatch.GetTimestamp();
    private bool _stopped;

    public FrameRecorder(string path)
        : this(Open(path), path)
    {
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

    public void Inbound(string frame) => Write("in", frame);

    public void Outbound(string frame) => Write("out", frame);

    private void Write(string direction, string frame)
    {
        var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
        lock (_lock)
        {
            if (_stopped) return;
#pragma warning disable CA1031 // the recording is a bystander: whatever its stream does must not reach the host link
            try
            {
                using (var w = new Utf8JsonWriter(_stream, HostFrames.WriterOptions))
                {
                    w.WriteStartObject();
                    w.WriteNumber("t", Math.Round(seconds, 6));
                    w.WriteString("dir", direction);
                    w.WriteString("frame", frame);
                    w.WriteEndObject();
                }
                _stream.WriteByte((byte)'\n');
                _stream.Flush();
            }
            catch (Exception ex)
            {
                _stopped = true;
                Log.Error($"[Host] Recording to {_name} stopped: {ex.Message}");
                Close();
            }
#pragma warning restore CA1031
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopped) return;
            _stopped = true;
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
