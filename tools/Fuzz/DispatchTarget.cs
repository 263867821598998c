using System.Text.Json;
using PetRoom.Engine;
using PetRoom.Testing;
using PetRoom.View;

namespace PetRoom.Fuzz;

/// <summary>
/// <see cref="ProtocolDispatcher.Dispatch(string)"/> in a live room on the manual clock: one envelope, then one
/// frame. Every request with an answer event and every prepared utterance is followed through what the view sends;
/// <see cref="Settle"/> steps past every timeout with no input and checks that all of them were answered.
/// </summary>
public sealed class DispatchTarget : IDisposable
{
    /// <summary>Game time with no host input after which every request is answered and every timeout has run.</summary>
    public const double SettleSeconds = 12;

    private readonly SentEvents _sent = new();
    private readonly AnswerLedger _answers = new();
    private readonly ReportLedger _reports = new();
    private readonly RoomWorld _room;

    public DispatchTarget()
    {
        _room = new RoomWorld();
        _room.World.Host.Endpoint = _sent;
        _room.World.Audio.UseDevice(new ManualAudioDevice(48000, _room.Clock));
        _room.Step(2);
        var dispatcher = Dispatcher;
        foreach (var request in AnswerLedger.Answers.Keys)
            dispatcher.RegisterTypedHandler(request, (name, _) => _answers.Requested(name));
        dispatcher.RegisterTypedHandler("room.ai.chat.audio.play.prepare", (_, data) => PrepareDelivered(data));
        _sent.Take();
    }

    public long Requests => _answers.Requests;

    public long Prepared => _reports.Prepared;

    public long Reports => _reports.Reports;

    private PlaybackQueue Queue => _room.World.GetSingleton<PlaybackQueue>() ?? throw new InvalidOperationException("the playback queue is gone");

    private ProtocolDispatcher Dispatcher => _room.World.GetSingleton<ProtocolDispatcher>() ?? throw new InvalidOperationException("no dispatcher in the room scene");

    /// <summary>Dispatches one envelope and steps <paramref name="frames"/> frames; the fault found, if any (a crash escapes as an exception).</summary>
    public string? Run(string envelope, int frames = 1)
    {
        Dispatcher.Dispatch(envelope);
        var fault = Check();
        for (var i = 0; i < frames && fault is null; i++)
        {
            _room.Step();
            fault = Check();
        }
        return fault;
    }

    /// <summary>Steps past every timeout with no input, then checks that everything asked was answered.</summary>
    public string? Settle()
    {
        var frames = (int)Math.Ceiling(SettleSeconds / RoomWorld.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            _room.Step();
            if (Check() is { } fault) return fault;
        }
        return _answers.Settled() ?? _reports.Settled(Queue);
    }

    private string? Check()
    {
        foreach (var (name, data) in _sent.Take())
        {
            if (_answers.Sent(name) is { } extra) return extra;
            if (name.StartsWith("room.ai.chat.audio.play.", StringComparison.Ordinal) && _reports.Report(name, KeyOf(data)) is { } fault)
                return fault;
        }
        return _reports.Observe(Queue);
    }

    private void PrepareDelivered(string data)
    {
        try
        {
            if (Json.FromJson<PlaybackQueue.PlayPrepareData>(data) is { } p)
                _reports.PrepareDelivered(PlaybackQueue.BuildKey(p.roomUserId, p.visitorUserId, p.epoch, p.playOrder, p.messageId, p.speakerId));
        }
        catch (JsonMappingException)
        {
            // Data the queue cannot read either: nothing was prepared.
        }
    }

    private static string KeyOf(JsonElement data)
    {
        string? Text(string name) => data.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        int Number(string name) => data.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : 0;
        return PlaybackQueue.BuildKey(Text("roomUserId"), Text("visitorUserId"), Number("epoch"), Number("playOrder"), Text("messageId"), Text("speakerId"));
    }

    public void Dispose() => _room.Dispose();
}
