/*
 * Collects bytes written by one thread so that another can wait for a line of UTF-8 text. Write
 * appends under a lock and wakes the waiters; WaitForLine searches the text again after each
 * wake-up until its deadline.
 */
using System.Text;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>A write-only stream that keeps what it is given and lets a test wait for a line to appear.</summary>
internal sealed class CapturedOutput : Stream
{
    /// <summary>
    /// Guards _bytes and carries the wake-ups from Write to WaitForLine.
    /// </summary>
    private readonly object _gate = new();
    private readonly MemoryStream _bytes = new();

    public string Text
    {
        get
        {
            lock (_gate) return Encoding.UTF8.GetString(_bytes.ToArray());
        }
    }

    public void WaitForLine(string line)
    {
        var deadline = DateTime.UtcNow + HostProbe.Patience;
        lock (_gate)
        {
            // The whole line must match: "ab" is not found in "abc". The full text is decoded each
            // time, so a character split over two writes comes out right.
            while (!Encoding.UTF8.GetString(_bytes.ToArray()).Split('\n').Contains(line))
            {
                // Worked out anew each round, so frequent writes can't extend the deadline.
                var left = deadline - DateTime.UtcNow;
                Assert.True(left > TimeSpan.Zero, $"no line {line}; got:\n{Encoding.UTF8.GetString(_bytes.ToArray())}");
                // Gives up the lock while waiting, or Write could never get in.
                Monitor.Wait(_gate, left);
            }
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        lock (_gate)
        {
            _bytes.Write(buffer, offset, count);
            Monitor.PulseAll(_gate);
        }
    }

    public override void Flush()
    {
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
