using System.Text;
using PetRoom.Desktop;

namespace PetRoom.Fuzz;

/// <summary>
/// The host transports' inbound side on raw bytes: lines cut by <see cref="LineReader"/> under a length cap, each
/// read by both forms of <see cref="HostFrames.TryParseInbound(string, out HostCall, out string)"/>. Any exception
/// is a crash; the two forms must agree, and an envelope line must be its own argument.
/// </summary>
public sealed class FrameTarget
{
    private readonly Mutator _mutator;
    private readonly Corpus _corpus;

    public FrameTarget(Corpus corpus, Mutator mutator)
    {
        _corpus = corpus;
        _mutator = mutator;
    }

    /// <summary>Builds the next input: a few mutated frames, their line ends, and a line cap.</summary>
    public (byte[] Bytes, int MaxLineBytes) NextInput()
    {
        var random = _mutator.Random;
        var text = new StringBuilder();
        var frames = 1 + random.Next(4);
        for (var i = 0; i < frames; i++)
        {
            var seed = _corpus.Entries[random.Next(_corpus.Entries.Count)];
            var other = _corpus.Entries[random.Next(_corpus.Entries.Count)];
            text.Append(random.Next(8) == 0 ? seed : _mutator.Mutate(seed, other));
            // The last line sometimes lacks its end: the host went away mid-line.
            if (i < frames - 1 || random.Next(4) != 0) text.Append(random.Next(3) == 0 ? "\r\n" : "\n");
        }
        var cap = random.Next(3) == 0 ? 1 + random.Next(512) : 64 * 1024 * 1024;
        return (Encoding.UTF8.GetBytes(text.ToString()), cap);
    }

    private static bool IsEnvelope(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line, new System.Text.Json.JsonDocumentOptions { MaxDepth = 256 });
        return doc.RootElement.TryGetProperty("event", out _);
    }

    /// <summary>Runs one input; a broken invariant is returned as text, a crash escapes as an exception.</summary>
    public static string? Run(byte[] bytes, int maxLineBytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new LineReader(stream, maxLineBytes);
        while (true)
        {
            var result = reader.NextPooled(out var pooled, out var tooLong);
            if (result == LineReader.Result.End) return null;
            if (result == LineReader.Result.TooLong)
            {
                if (tooLong <= maxLineBytes) return $"too-long notice for {tooLong} bytes under a cap of {maxLineBytes}";
                continue;
            }
            using (pooled)
            {
                var line = pooled!.ToString();
                if (Encoding.UTF8.GetByteCount(line) > maxLineBytes && !line.Contains('\uFFFD', StringComparison.Ordinal))
                    return "a line longer than the cap was handed on";
                var okPooled = HostFrames.TryParseInbound(pooled, out var call, out var errorPooled);
                string? argument = null;
                if (okPooled)
                    using (call.Argument)
                        argument = call.Argument.ToString();
                var okText = HostFrames.TryParseInbound(line, out var textCall, out var errorText);
                if (okPooled != okText) return $"the two readings disagree: {errorPooled} / {errorText}";
                if (!okText) continue;
                if (textCall.Argument != argument) return "the two readings give different arguments";
                if (textCall.ObjectName.Length == 0 || textCall.MethodName.Length == 0) return "a frame without object or method was accepted";
                if (IsEnvelope(line) && textCall.Argument != line) return "an envelope line is not its own argument";
            }
        }
    }
}
