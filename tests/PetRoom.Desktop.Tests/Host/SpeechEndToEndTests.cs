using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>One AI utterance through the real headless executable, spoken by the owner pet, as a host over stdio sees it.</summary>
public sealed class SpeechEndToEndTests
{
    private const string Owner = "e2e-owner";
    private const int SampleRate = 16000;

    private const string Identity = "\"roomUserId\":\"" + Owner + "\",\"visitorUserId\":\"" + Owner + "\",\"epoch\":1,\"messageId\":\"e2e-m1\",\"speakerId\":\"" + Owner + "\"";

    [Fact]
    public void A_prepared_and_streamed_utterance_is_reported_started_then_completed_with_its_identity()
    {
        using var app = AppProcess.Start(["--headless", "--host", "stdio"]);
        Assert.True(app.WaitForOutput("unity.ready", 60), Diagnostics(app));

        app.Send($$$"""{"event":"room.init","data":{"roomUserId":"{{{Owner}}}","currentUserId":"{{{Owner}}}","mode":"owner","actors":[{"actorUserId":"{{{Owner}}}","petId":"default_b","petName":"Kelo"}]}}""");
        Assert.True(app.WaitForOutput("room.init.success", 60), Diagnostics(app));

        app.Send("{\"event\":\"room.ai.chat.audio.play.prepare\",\"data\":{" + Identity + ",\"speakerRole\":\"my_pet\",\"playOrder\":1,\"content\":\"hello\"}}");
        // One second of tone in four chunks; only the last one closes the utterance.
        var pcm = Tone(SampleRate);
        const int parts = 4;
        var partBytes = pcm.Length / parts;
        for (var i = 0; i < parts; i++)
        {
            var b64 = Convert.ToBase64String(pcm, i * partBytes, partBytes);
            var final = i == parts - 1 ? "true" : "false";
            app.Send("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{" + Identity + ",\"speakerRole\":\"my_pet\",\"playOrder\":1,\"audioB64\":\"" + b64
                + "\",\"sampleRate\":" + SampleRate.ToString(CultureInfo.InvariantCulture) + ",\"format\":\"pcm\",\"final\":" + final + "}}");
        }

        // The null device plays in real time: completion follows the start by about the clip's length. An
        // interruption ends the wait as well, so its reason shows at once.
        Assert.True(WaitForEnd(app, 60), Diagnostics(app));
        app.CloseInput();
        Assert.Equal(0, app.WaitForExit(30));

        var envelopes = Envelopes(app.StandardOutput);
        var playReports = envelopes.Where(e => e.Contains("\"event\":\"room.ai.chat.audio.play.", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "{\"event\":\"room.ai.chat.audio.play.started\",\"data\":{" + Identity + ",\"playOrder\":1,\"reason\":\"\"}}",
            "{\"event\":\"room.ai.chat.audio.play.completed\",\"data\":{" + Identity + ",\"playOrder\":1,\"reason\":\"\"}}",
        ], playReports);
    }

    // The utterance ends one way or the other.
    private static bool WaitForEnd(AppProcess app, int timeoutSeconds)
        => app.WaitForAnyOutput(["room.ai.chat.audio.play.completed", "room.ai.chat.audio.play.interrupted"], timeoutSeconds);

    /// <summary>The "arg" of every outbound frame to the host's entry method, in order.</summary>
    private static List<string> Envelopes(string stdout)
    {
        var list = new List<string>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("method").GetString() == "ReceiveMessageFromUnity") list.Add(root.GetProperty("arg").GetString()!);
        }
        return list;
    }

    /// <summary>16-bit little-endian mono PCM: a 440 Hz tone at a third of full scale.</summary>
    private static byte[] Tone(int samples)
    {
        var bytes = new byte[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            var value = (short)(Math.Sin(2 * Math.PI * 440 * i / SampleRate) * (short.MaxValue / 3));
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), value);
        }
        return bytes;
    }

    private static string Diagnostics(AppProcess app)
    {
        var sb = new StringBuilder();
        sb.Append("stdout:\n").Append(app.StandardOutput).Append("\nstderr:\n").Append(app.StandardError);
        return sb.ToString();
    }
}
