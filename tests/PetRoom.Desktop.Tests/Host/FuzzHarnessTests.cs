/*
 * Tests the fuzz harness from its small checkers up to a whole simulated room. The two ledgers are
 * fed event names by hand and must return null for a legal order and a description for a fault.
 * The frame target is then given awkward text and bytes, and the dispatch target plays part of a
 * recorded session with extra requests, where each Run and the closing Settle must find nothing
 * wrong.
 */
using System.Text;
using PetRoom.Fuzz;

namespace PetRoom.Desktop.Tests.Host;

// The fuzz harness's own checkers: a checker that cannot see a fault makes every run look clean.
public sealed class FuzzHarnessTests
{
    private const string Started = "room.ai.chat.audio.play.started";
    private const string Completed = "room.ai.chat.audio.play.completed";
    private const string Interrupted = "room.ai.chat.audio.play.interrupted";

    /// <summary>
    /// An interruption may come without a start, but a completion may not. After either end, any
    /// further report for the same key is a fault.
    /// </summary>
    [Theory]
    [InlineData(new[] { Started, Completed }, null)]
    [InlineData(new[] { Started, Interrupted }, null)]
    [InlineData(new[] { Interrupted }, null)]
    [InlineData(new[] { Completed }, "completed without a start")]
    [InlineData(new[] { Started, Started }, "started twice")]
    [InlineData(new[] { Started, Completed, Interrupted }, "a second end report")]
    [InlineData(new[] { Interrupted, Interrupted }, "a second end report")]
    [InlineData(new[] { Started, Completed, Started }, "started after its end")]
    public void The_report_ledger_allows_one_start_and_one_end_per_utterance(string[] reports, string? fault)
    {
        var ledger = new ReportLedger();
        string? found = null;
        // Since ??= skips its right side once found is set, reporting ends at the first fault and
        // that one is compared.
        foreach (var report in reports) found ??= ledger.Report(report, "u|u|1|1|m|p");

        if (fault is null) Assert.Null(found);
        else Assert.StartsWith(fault, found);
    }

    [Fact]
    public void A_new_prepare_of_an_ended_utterance_lets_it_live_again()
    {
        var ledger = new ReportLedger();
        Assert.Null(ledger.Report(Started, "k"));
        Assert.Null(ledger.Report(Completed, "k"));

        // Clears the ended state of this key. Without it the next Interrupted would be a second
        // end report; with it that one is allowed and only the one after is refused.
        ledger.PrepareDelivered("k");

        Assert.Null(ledger.Report(Interrupted, "k"));
        Assert.NotNull(ledger.Report(Interrupted, "k"));
    }

    [Fact]
    public void The_answer_ledger_finds_extra_and_missing_answers()
    {
        var ledger = new AnswerLedger();
        ledger.Requested("room.init");
        ledger.Requested("room.pet.switch");
        ledger.Requested("room.leave");

        // A failed answer settles a request just as a success does, so room.init is no longer open
        // after this.
        Assert.Null(ledger.Sent("room.init.failed"));
        // Settled names the request still open. room.leave was requested too and is never
        // answered, yet Settled returns null below, so it does not count as one that needs an
        // answer.
        Assert.Contains("room.pet.switch", ledger.Settled());
        Assert.Null(ledger.Sent("room.pet.switch.success"));
        Assert.Null(ledger.Settled());
        // room.init was asked once and has already been answered by its failure, so this is the
        // second answer to one request.
        Assert.Contains("answer 2 to 1", ledger.Sent("room.init.success"));
    }

    /// <summary>
    /// Each row is the input text and the line cap in bytes. The cap is 1 &lt;&lt; 20 except in one
    /// row, where 8 makes both lines too long; another row has no final newline, so its line is
    /// never finished.
    /// </summary>
    public static TheoryData<string, int> HardFrames => new()
    {
        { "{\"object\":\"A\",\"method\":\"B\",\"arg\":\"\\ud800\"}\n", 1 << 20 },
        { "{\"event\":\"x\",\"data\":{\"k\":\"\\udc00\\ud800\"}}\r\n", 1 << 20 },
        { new string('[', 300) + new string(']', 300) + "\n", 1 << 20 },
        { "{\"event\":\"room.init\",\"data\":{}}", 1 << 20 },
        { "{\"event\":\"room.init\",\"data\":{}}\n{\"object\":\"A\"}\n", 8 },
        { "{\"object\":\"A\",\"method\":\"B\",\"arg\":1}\n{\"object\":\"\",\"method\":\"B\",\"arg\":\"\"}\n", 1 << 20 },
        { "{\"event\":1,\"event\":\"x\"}\n[1,2]\n\"s\"\nnull\n\n", 1 << 20 },
    };

    [Theory]
    [MemberData(nameof(HardFrames))]
    public void The_frame_target_reads_hard_lines_without_a_fault(string text, int cap)
        => Assert.Null(FrameTarget.Run(Encoding.UTF8.GetBytes(text), cap));

    /// <summary>
    /// The bytes are given directly because text passed through Encoding.UTF8 would come out well
    /// formed and never reach this case.
    /// </summary>
    [Fact]
    public void The_frame_target_reads_bytes_that_are_not_UTF_8()
        => Assert.Null(FrameTarget.Run([0x7B, 0xFF, 0xFE, 0x22, 0xC0, 0x80, 0x0A, 0xED, 0xA0, 0x80, 0x0A], 1 << 20));

    [Fact]
    public void In_a_live_room_every_request_is_answered_and_every_utterance_reported_once()
    {
        // Keeps the lines without an epoch and those of epochs 1 and 2. The comma in the search
        // text matters: without it "epoch":1 would also match 10 or 12.
        using var target = new DispatchTarget();
        // The recorded session's room and its first two turns.
        var session = File.ReadAllLines(Path.Combine(Corpus.DefaultFolder, "demo-session.txt"))
            .Where(l => !l.Contains("\"epoch\":", StringComparison.Ordinal) || l.Contains("\"epoch\":1,", StringComparison.Ordinal) || l.Contains("\"epoch\":2,", StringComparison.Ordinal))
            .ToArray();
        string[] requests =
        [
            """{"event":"room.pet.switch","data":{"roomUserId":"demo-owner","targetUserId":"demo-owner","petId":"ghost"}}""",
            """{"event":"room.decorate.save.request","data":{}}""",
            """{"event":"room.furniture.catalog.request","data":{"roomUserId":"demo-owner"}}""",
        ];

        // A line marked final is followed by enough frames for the turn to play out, so its end is
        // reported before the next turn arrives; other lines get one frame.
        foreach (var line in session) Assert.Null(target.Run(line, line.Contains("\"final\":true", StringComparison.Ordinal) ? SessionScript.PlayOutFrames : 1));
        foreach (var line in requests) Assert.Null(target.Run(line));
        // The host numbers a turn again from an epoch already used, after a new room.init.
        Assert.Null(target.Run(session[0], 200));
        // Sends turn 2 again under a new message name but with the same epoch, so the ledger must
        // see it as a new utterance and not as a second start of the old one.
        foreach (var line in session.Where(l => l.Contains("\"epoch\":2,", StringComparison.Ordinal)))
            Assert.Null(target.Run(line.Replace("demo-reply-2", "again", StringComparison.Ordinal)));

        // Run finds faults as they happen; what is still missing can be told only once the room
        // has settled, so this comes after the last line.
        Assert.Null(target.Settle());
        // The first session line, run twice, and the three extra requests make five.
        Assert.Equal(5, target.Requests);
        // Turn 1 (its pet still being dressed), turn 2 start and end, and the turn numbered again.
        Assert.Equal(4, target.Reports);
    }
}
