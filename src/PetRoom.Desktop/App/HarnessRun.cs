using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

/// <summary>
/// The harness in the app: a "RoomAPITest" object in the room whose envelopes are recorded as host input, and the
/// --run-test list, run in order, one test a frame, once the room is up. Up means the view has sent "unity.ready"
/// and, with the demo host, answered the demo room's "room.init", so a test's own "room.init" replaces the demo room
/// instead of racing it. A test that builds a room (Test3Owner, Test4Visit) is likewise answered before the next one
/// runs. Waits are capped, so a view that never answers still gets every test.
/// </summary>
internal sealed class HarnessRun
{
    public const string ObjectName = "RoomAPITest";

    /// <summary>Frames after the last test in which its answers still arrive before a headless run may stop.</summary>
    public const int SettleFrames = 120;

    /// <summary>Frames any wait lasts at most; then the next test runs anyway.</summary>
    public const int MaxWaitFrames = 600;

    private const string SendMethod = "ReceiveMessageFromUnity";

    private readonly IReadOnlyList<string> _tests;
    private bool _ready;
    private int _roomAnswers;
    private int _answersAwaited;
    private int _next;
    private int _framesWaited;
    private int _framesAfter;

    private HarnessRun(World world, RoomAPITest harness, IReadOnlyList<string> tests, bool demoRoomFirst)
    {
        Harness = harness;
        _tests = tests;
        _answersAwaited = demoRoomFirst ? 1 : 0;
        if (tests.Count == 0) return;
        var earlier = world.Host.Observer;
        world.Host.Observer = (className, method, argument) =>
        {
            earlier?.Invoke(className, method, argument);
            Heard(method, argument);
        };
        world.AddHook(FramePhase.Update, OnUpdate);
    }

    public RoomAPITest Harness { get; }

    /// <summary>True once every test has run and its answers have had <see cref="SettleFrames"/> frames to arrive.</summary>
    public bool IsSettled => _tests.Count == 0 || (_next >= _tests.Count && _framesAfter >= SettleFrames);

    /// <summary>Puts the harness in the room; its dispatches go into <paramref name="recorder"/> as inbound frames.</summary>
    public static HarnessRun Attach(World world, IReadOnlyList<string> tests, FrameRecorder? recorder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tests);
        var harness = new GameObject(ObjectName, world).AddComponent<RoomAPITest>();
        // An envelope is itself a host frame, so a recording replays the harness's events too.
        if (recorder is not null) harness.Dispatched = e => recorder.Inbound(e.Span);
        if (tests.Count > 0) Log.Info($"[Desktop] Harness tests once the room is up: {string.Join(", ", tests)}");
        return new HarnessRun(world, harness, tests, world.Host.Endpoint is DemoHost { IsInteractive: true });
    }

    private void Heard(string method, string argument)
    {
        if (method != SendMethod) return;
        if (argument.StartsWith("{\"event\":\"unity.ready\"", StringComparison.Ordinal)) _ready = true;
        else if (argument.StartsWith("{\"event\":\"room.init.success\"", StringComparison.Ordinal)
            || argument.StartsWith("{\"event\":\"room.init.failed\"", StringComparison.Ordinal)) _roomAnswers++;
    }

    private void OnUpdate()
    {
        if (_next >= _tests.Count)
        {
            if (_framesAfter < SettleFrames) _framesAfter++;
            return;
        }
        if (!_ready || _roomAnswers < _answersAwaited)
        {
            if (++_framesWaited < MaxWaitFrames) return;
            Log.Warning($"[Desktop] No answer from the view after {MaxWaitFrames} frames; running {_tests[_next]} anyway");
            _ready = true;
            _answersAwaited = _roomAnswers;
        }
        _framesWaited = 0;
        var name = _tests[_next++];
        Log.Info($"[Desktop] Harness test {_next} of {_tests.Count}: {name}");
        // A test that builds a room is answered once its generation has run.
        var answersBefore = _roomAnswers;
        Harness.Run(name);
        if (name is nameof(RoomAPITest.Test3Owner) or nameof(RoomAPITest.Test4Visit)) _answersAwaited = Math.Max(_answersAwaited, answersBefore + 1);
        if (_next == _tests.Count) Log.Info("[Desktop] Harness tests sent");
    }
}
