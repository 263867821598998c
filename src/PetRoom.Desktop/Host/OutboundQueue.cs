using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The view-to-host side of one connection as a write-only stream that never blocks the caller: each Write is
/// one whole frame line, queued for this queue's own writer thread, or dropped whole when the queue is full, so
/// a host that stops reading loses frames instead of freezing the view. Once dropping has begun it goes on until the
/// host has read half the queue away, so a host that takes a frame now and then is still one that does not read: one
/// warning for the burst (its count at Info when it ends), and a host that leaves the queue that full for longer
/// than a given time can be told off (<c>onStalled</c>, once).
/// Once writing to the host has failed (it went away), writes throw <see cref="IOException"/>.
/// Owns the stream it writes to.
/// </summary>
internal sealed class OutboundQueue : Stream
{
    // A host that reads at all drains the queue within a frame or two: the view sends a few frames per frame
    // at most, so 1024 frames are many seconds of its busiest output. The byte bound caps what a host that has
    // stopped reading can make the view hold, since single frames can be large (base64 audio, save documents,
    // catalogues). A frame larger than the byte bound on its own still goes when nothing else is waiting.
    public const int DefaultMaxFrames = 1024;
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    // After the inner stream is closed a blocked write normally ends at once; this only guards a stream whose
    // write cannot be broken off (a pipe nobody reads), whose thread is then left behind as a background thread.
    private static readonly TimeSpan AbortPatience = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly Queue<byte[]> _frames = new();
    private readonly Stream _inner;
    private readonly string _peer;
    private readonly int _maxFrames;
    private readonly long _maxBytes;
    private readonly TimeSpan _drainOnDispose;
    private readonly Thread _writer;
    private readonly Action<Exception>? _onFailure;
    private readonly TimeProvider _time;
    private readonly TimeSpan _stallLimit;
    private readonly Action<TimeSpan>? _onStalled;
    private long _queuedBytes;
    private long _burst;
    private long _burstStarted;
    private bool _stallReported;
    private long _dropped;
    private Exception? _failure;
    private bool _closing;

    /// <param name="drainOnDispose">How long disposing waits for queued frames to reach the host before it cuts them off.</param>
    /// <param name="onFailure">Told, on the writer thread, when writing fails; without it the end is logged as a host that went away.</param>
    /// <param name="onStalled">Told once, on the writing thread, when frames have been dropped for <paramref name="stallLimit"/> (how long so far).</param>
    public OutboundQueue(Stream inner, string peer, TimeSpan drainOnDispose, int maxFrames = DefaultMaxFrames, long maxBytes = DefaultMaxBytes,
        Action<Exception>? onFailure = null, TimeProvider? time = null, TimeSpan stallLimit = default, Action<TimeSpan>? onStalled = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        _inner = inner;
        _peer = peer;
        _drainOnDispose = drainOnDispose;
        _maxFrames = maxFrames;
        _maxBytes = maxBytes;
        _onFailure = onFailure;
        _time = time ?? TimeProvider.System;
        _stallLimit = stallLimit;
        _onStalled = onStalled;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "host output " + peer };
        _writer.Start();
    }

    /// <summary>Frames dropped so far because the host was not reading.</summary>
    public long Dropped
    {
        get
        {
            lock (_gate) return _dropped;
        }
    }

    /// <summary>True once the writer thread has ended (disposed, or the host went away).</summary>
    public bool WriterEnded => !_writer.IsAlive;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var frame = buffer.ToArray();
        string? warning = null, ended = null;
        TimeSpan stalled = default;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            if (_failure is not null) throw new IOException($"Host output failed: {_failure.Message}", _failure);
            if (_frames.Count > 0 && (_burst > 0 ? !HasDrained(frame.Length) : _frames.Count >= _maxFrames || _queuedBytes + frame.Length > _maxBytes))
            {
                _dropped++;
                if (_burst++ == 0)
                {
                    _burstStarted = _time.GetTimestamp();
                    warning = $"[Host] {_peer} is not reading: dropping frames to it until it catches up";
                }
                else if (_onStalled is not null && !_stallReported && _time.GetElapsedTime(_burstStarted) >= _stallLimit)
                {
                    _stallReported = true;
                    stalled = _time.GetElapsedTime(_burstStarted);
                }
            }
            else
            {
                _frames.Enqueue(frame);
                _queuedBytes += frame.Length;
                Monitor.Pulse(_gate);
                ended = EndBurst();
            }
        }
        if (warning is not null) Log.Warning(warning);
        if (ended is not null) Log.Info(ended);
        if (stalled > TimeSpan.Zero) _onStalled!(stalled);
    }

    // Under the gate, while dropping: the host has read at least half of what was queued away.
    private bool HasDrained(int next) => _frames.Count <= _maxFrames / 2 && _queuedBytes + next <= _maxBytes / 2;

    /// <summary>Frames go out as soon as the writer thread gets to them.</summary>
    public override void Flush()
    {
    }

    private string? EndBurst()
    {
        if (_burst == 0) return null;
        // The burst was warned when it began; its count is for whoever follows the run.
        var note = $"[Host] {_peer} dropped {_burst} frames while it was not reading";
        _burst = 0;
        _stallReported = false;
        return note;
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[] frame;
            bool more;
            lock (_gate)
            {
                while (_frames.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_frames.Count == 0) return;
                frame = _frames.Dequeue();
                _queuedBytes -= frame.Length;
                more = _frames.Count > 0;
            }
#pragma warning disable CA1031 // the writer thread's last guard: a failing host stream ends this output, never the process
            try
            {
                _inner.Write(frame);
                if (!more) _inner.Flush();
            }
            catch (Exception ex)
            {
                bool closing;
                lock (_gate)
                {
                    _failure = ex;
                    _frames.Clear();
                    _queuedBytes = 0;
                    closing = _closing;
                }
                if (closing) return;
                if (_onFailure is not null) _onFailure(ex);
                else Log.Info($"[Host] Output to {_peer} ended: {ex.Message}");
                return;
            }
#pragma warning restore CA1031
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            string? note;
            lock (_gate)
            {
                if (_closing) return;
                _closing = true;
                note = EndBurst();
                Monitor.PulseAll(_gate);
            }
            if (note is not null) Log.Info(note);
            var drained = _writer.Join(_drainOnDispose);
            CloseInner();
            if (!drained) _writer.Join(AbortPatience);
        }
        base.Dispose(disposing);
    }

    private void CloseInner()
    {
#pragma warning disable CA1031 // closing a stream the host already broke may fail again, and that is no news
        try
        {
            _inner.Dispose();
        }
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite
    {
        get
        {
            lock (_gate) return !_closing && _failure is null;
        }
    }

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
