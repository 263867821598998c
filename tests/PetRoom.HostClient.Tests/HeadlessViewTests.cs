/*
 * Runs the client against a real headless view process and checks the events, log lines and errors
 * that come back. StartView launches the process, and StartRoom builds on it by waiting for
 * UnityReady, sending a room.init and waiting for its success. Tests that need a room begin with
 * StartRoom; the exit test uses StartView, and the missing-file test calls the client directly. A
 * wait takes its event out of the client's inbox, so the order of waits matters when two events of
 * one type are expected. The client is disposed at the end of the test that opened it.
 */
namespace PetRoom.HostClient.Tests;

/// <summary>The client against the real headless view, over standard input and output.</summary>
public class HeadlessViewTests
{
    // Failsafes only: each answer comes within a few frames, or a second or so for speech.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Serves as room id, target id and speaker id in these tests, because the room is the user's
    /// own.
    /// </summary>
    private const string User = "host-test-user";

    /// <summary>
    /// Returns before UnityReady has been awaited, which lets the exit test observe that wait
    /// failing.
    /// </summary>
    private static Task<PetRoomClient> StartView(IEnumerable<string>? arguments = null)
        => PetRoomClient.StartHeadlessAsync(Checkout.ViewDll, arguments, new PetRoomClientOptions { DefaultTimeout = Patience, Environment = Checkout.ViewEnvironment() });

    private static async Task<PetRoomClient> StartRoom()
    {
        // The order is fixed: the view reports ready, then gets the room, then confirms it.
        // Callers therefore receive a client whose ready and init events are already consumed.
        var client = await StartView();
        await client.WaitFor<UnityReady>();
        await client.SendAsync(RoomInit.OwnRoom(User, "default_b", "小番茄"));
        await client.WaitFor<RoomInitSuccess>(e => e.RoomUserId == User);
        return client;
    }

    [Fact]
    public async Task A_room_opens_and_a_room_without_a_pet_fails_with_its_reason()
    {
        await using var client = await StartRoom();

        // The empty actor list is what makes this payload invalid. The id differs from the open
        // room's, so the failure can be tied to this request.
        await client.SendAsync(new RoomInit { RoomUserId = "other", CurrentUserId = "other", Actors = [] });

        var failed = await client.WaitFor<RoomInitFailed>();
        Assert.Equal(("other", "invalid_payload"), (failed.RoomUserId, failed.Reason));
        Assert.Contains(client.RecentLog(200), l => l.Contains("[JNI] room.init failed: roomUserId=other", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_skin_switch_succeeds_and_an_unknown_skin_or_another_room_fails_with_the_reason()
    {
        await using var client = await StartRoom();

        await client.SendAsync(new PetSwitch { RoomUserId = User, TargetUserId = User, PetId = "dress_pig" });
        var switched = await client.WaitFor<PetSwitchSuccess>();
        Assert.Equal((User, User, "dress_pig"), (switched.RoomUserId, switched.TargetUserId, switched.PetId));

        // Both requests go out before either answer is read. The two waits below have the same
        // type and no predicate, so they rely on the answers arriving in sending order: unknown
        // skin first, foreign room second.
        await client.SendAsync(new PetSwitch { RoomUserId = User, TargetUserId = User, PetId = "dress_unicorn" });
        await client.SendAsync(new PetSwitch { RoomUserId = "someone-else", TargetUserId = User, PetId = "dress_pig" });
        var unknown = await client.WaitFor<PetSwitchFailed>();
        var elsewhere = await client.WaitFor<PetSwitchFailed>();
        Assert.Equal(("dress_unicorn", "skin_not_found"), (unknown.PetId, unknown.Reason));
        Assert.Equal("room_mismatch", elsewhere.Reason);
    }

    [Fact]
    public async Task An_utterance_is_heard_started_then_completed_with_its_identity()
    {
        await using var client = await StartRoom();
        var utterance = new Utterance
        {
            // A lone brace in the text must not cut the event short in the view.
            Text = "你好呀}！",
            Pcm = Pcm16.SineTone(330, TimeSpan.FromMilliseconds(450)),
            RoomUserId = User,
            Epoch = 1,
            MessageId = "reply-1",
        };

        // The tone lasts 450 ms, long enough for a separate start and completion to be reported.
        await client.SpeakAsync(utterance);

        var started = await client.WaitFor<AudioPlayStarted>(e => e.MessageId == "reply-1");
        var completed = await client.WaitFor<AudioPlayCompleted>(e => e.MessageId == "reply-1");
        // The utterance sets no visitor, speaker or play order, yet the event reports the room's
        // user for both ids and 1 as the order.
        Assert.Equal((User, User, 1, User, 1), (started.RoomUserId, started.VisitorUserId, started.Epoch, started.SpeakerId, started.PlayOrder));
        // An empty reason marks a playback that ran to its end; compare "epoch_changed" for one
        // that was cut off.
        Assert.Equal((1, string.Empty), (completed.Epoch, completed.Reason));
        // Waits for the log line instead of looking back, since it may arrive after the completed
        // event.
        await client.WaitForLog(l => l.Contains("[RoomAI][Playback] completed key=", StringComparison.Ordinal) && l.Contains("reply-1", StringComparison.Ordinal));
        // The two phrases mean "handler not registered" and "cannot be parsed". Finding either
        // would show that the view did not understand something the client sent.
        Assert.DoesNotContain(client.RecentLog(400), l => l.Contains("未注册处理器", StringComparison.Ordinal) || l.Contains("无法解析", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_newer_turn_cuts_off_the_utterance_still_playing()
    {
        await using var client = await StartRoom();
        // Twenty seconds of tone keeps this utterance playing while the next one is sent.
        var first = new Utterance { Text = "长的一句话", Pcm = Pcm16.SineTone(300, TimeSpan.FromSeconds(20)), RoomUserId = User, Epoch = 1, MessageId = "long" };
        await client.SpeakAsync(first);
        // Without this wait the second utterance could overtake the first before it began, and
        // there would be no playback to interrupt.
        await client.WaitFor<AudioPlayStarted>(e => e.MessageId == "long");

        // The copy keeps the text and room but raises the epoch from 1 to 2, which is what ends
        // the first utterance. Its 200 ms of sound lets the last wait finish quickly.
        await client.SpeakAsync(first with { Epoch = 2, MessageId = "next", Pcm = Pcm16.SineTone(300, TimeSpan.FromMilliseconds(200)) });

        var cut = await client.WaitFor<AudioPlayInterrupted>(e => e.MessageId == "long");
        Assert.Equal("epoch_changed", cut.Reason);
        await client.WaitFor<AudioPlayCompleted>(e => e.MessageId == "next");
    }

    [Fact]
    public async Task A_view_that_exits_fails_the_wait_with_its_exit_code_and_last_log_lines()
    {
        // Starting succeeds even with a bad option, because the process does launch; the failure
        // surfaces at the first wait.
        await using var client = await StartView(["--no-such-option"]);

        var error = await Assert.ThrowsAsync<ViewExitedException>(() => client.WaitFor<UnityReady>());

        // The exit code 2 is readable both on the exception and on the client.
        Assert.Equal((2, 2), (error.ExitCode, client.ExitCode));
        Assert.Contains("UnityReady", error.Message, StringComparison.Ordinal);
        Assert.Contains(error.LastLogLines, l => l.Contains("--no-such-option", StringComparison.Ordinal));
        // Sending after the exit fails with the same exception type as waiting.
        await Assert.ThrowsAsync<ViewExitedException>(() => client.SendAsync(new RoomLeave()));
    }

    [Fact]
    public async Task A_missing_executable_is_named()
    {
        // The random part of the name ensures that no such file exists.
        var missing = Path.Combine(Path.GetTempPath(), "no-such-view-" + Guid.NewGuid().ToString("N") + ".dll");

        var error = await Assert.ThrowsAsync<FileNotFoundException>(() => PetRoomClient.StartHeadlessAsync(missing));

        Assert.Equal(missing, error.FileName);
    }
}
