/*
 * Runs PlayerPositionSync in a PositionSyncWorld whose frames are stepped by hand, and reads the
 * reports back from the JSON that reached the recording host. Most tests call StartSync to get
 * past the first report, change a pet, step some frames and count the reports again. The timing
 * rule behind the frame counts is that a reported change starts a new wait of one interval, while
 * after a check that finds nothing the next frame checks again. Two frame counts therefore recur:
 * 8 frames fall short of the interval and 10 exceed it.
 */
using System.Numerics;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

// The outbound sync in a running world: when it checks, what it reports, and what it leaves out.
public sealed class PlayerPositionSyncTests : IDisposable
{
    // 0.15 s at 60 frames a second, and one frame more.
    private const int IntervalFrames = 10;

    private readonly PositionSyncWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Up to the frame of the first check, which reports the pets that have ids.
    private PlayerPositionSync StartSync()
    {
        var sync = _w.AddSync();
        // Waits by the component's own interval and the world's clock, so the helper returns just
        // after the first check and the next interval is counted from there.
        var start = _w.World.Time.GameTime;
        while (_w.World.Time.GameTime - start < sync.syncInterval) _w.Step();
        return sync;
    }

    [Fact]
    public void The_first_check_reports_every_pet_local_first_with_its_place_and_turn_in_0_to_360()
    {
        _w.AddGuest("friend", new Vector3(1f, 0f, 2f), yaw: -90f);
        using var cap = Log.Capture();
        _w.AddSync();

        // 8 frames are about 0.133 s, short of the 0.15 s interval; two more make about 0.167 s,
        // so the first check falls within them.
        _w.Step(8);
        Assert.Empty(_w.Reports());
        _w.Step(2);

        var report = Assert.Single(_w.Reports());
        Assert.Equal([_w.LocalId, "friend"], report.Select(a => a.Id));
        Assert.Equal(new Vector3(1f, 0f, 2f), report[1].Position);
        // The guest was added with a yaw of -90, which must be reported as 270.
        Assert.Equal(270f, report[1].Rotation.Y, 0.01f);
        Assert.Contains("[PositionSync] 初始化完成, 同步间隔=0.15s", cap.Of(LogLevel.Debug));
        using var doc = JsonDocument.Parse(_w.Host.Args.Single());
        // No room context was set, so the room id falls back to the local pet's own id.
        Assert.Equal(_w.LocalId, doc.RootElement.GetProperty("data").GetProperty("roomUserId").GetString());
    }

    [Theory]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0f, 5f, true)]
    [InlineData(0.04f, 2f, false)]
    public void A_jump_or_turn_is_reported_by_the_next_check_once_the_interval_has_passed(float metres, float degrees, bool reported)
    {
        var guest = _w.AddGuest("friend", Vector3.Zero);
        StartSync();
        // Lets the interval run out with nothing changed. From then on each frame checks, which is
        // why the single step after the change is enough.
        _w.Step(IntervalFrames);
        Assert.Single(_w.Reports());

        guest.Transform.Position += new Vector3(metres, 0f, 0f);
        guest.Transform.Rotation = QuaternionX.Euler(0f, degrees, 0f);
        _w.Step();

        // 0.2 m alone or 5 degrees alone is enough for a second report; 0.04 m and 2 degrees
        // together are not.
        Assert.Equal(reported ? 2 : 1, _w.Reports().Count);
    }

    [Fact]
    public void Within_the_interval_after_a_report_no_check_runs_and_the_change_waits_for_the_next_one()
    {
        var guest = _w.AddGuest("friend", Vector3.Zero);
        StartSync();

        // The change comes right after the first report, so it has to wait: nothing after 8
        // frames, a report by the tenth.
        guest.Transform.Position = new Vector3(0.5f, 0f, 0f);
        _w.Step(8);
        Assert.Single(_w.Reports());
        _w.Step(2);

        Assert.Equal(2, _w.Reports().Count);
        // Index 1 is the guest, because the local pet comes first in a report.
        Assert.Equal(0.5f, _w.Reports()[1][1].Position.X);
    }

    [Fact]
    public void Slow_drift_below_both_thresholds_per_check_is_never_reported()
    {
        var guest = _w.AddGuest("friend", Vector3.Zero);
        StartSync();
        _w.Step(IntervalFrames);

        // Over 600 frames the guest moves 24 m and turns 1200 degrees, but each check compares
        // with the place seen by the previous check, not with the last one reported. Each step is
        // thus only 0.04 m and 2 degrees.
        for (var i = 1; i <= 600; i++)
        {
            guest.Transform.Position = new Vector3(0.04f * i, 0f, 0f);
            guest.Transform.Rotation = QuaternionX.Euler(0f, 2f * i, 0f);
            _w.Step();
        }

        Assert.Single(_w.Reports());
    }

    [Fact]
    public void A_guest_that_leaves_is_forgotten_without_a_report_and_a_new_one_in_its_place_is_reported()
    {
        var guest = _w.AddGuest("friend", Vector3.Zero);
        StartSync();

        EngineObject.Destroy(guest);
        _w.Step(3 * IntervalFrames);
        Assert.Single(_w.Reports());

        // The new guest has the same id and place as the old one, so it only counts as a change if
        // the old one's stored state was dropped.
        _w.AddGuest("friend", Vector3.Zero);
        _w.Step();

        Assert.Equal([_w.LocalId, "friend"], _w.Reports()[1].Select(a => a.Id));
    }

    [Fact]
    public void In_a_visit_the_visited_owners_pet_is_neither_reported_nor_a_reason_to_report()
    {
        // The room's owner differs from the viewer, which makes this a visit.
        _w.Bridge.SetRoomContext("owner", "viewer");
        var owners = _w.AddGuest("owner", Vector3.Zero);
        _w.AddGuest("friend", Vector3.One);
        StartSync();
        _w.Step(IntervalFrames);

        // A 2 m move is far above the threshold, so a missing second report can only come from the
        // owner's pet being left out.
        owners.Transform.Position = new Vector3(2f, 0f, 0f);
        _w.Step(IntervalFrames);

        var report = Assert.Single(_w.Reports());
        Assert.Equal([_w.LocalId, "friend"], report.Select(a => a.Id));
        using var doc = JsonDocument.Parse(_w.Host.Args.Single());
        // With a context set, the room id is the visited owner's rather than the local pet's.
        Assert.Equal("owner", doc.RootElement.GetProperty("data").GetProperty("roomUserId").GetString());
    }

    [Fact]
    public void Pets_without_an_id_are_not_sent_and_alone_send_nothing()
    {
        EngineObject.Destroy(_w.Local);
        // This object has the guest tag but no Player component, so it has no user id to report.
        _ = new GameObject("Bare", _w.World) { Tag = RoomTags.GuestPlayer };
        StartSync();
        Assert.Empty(_w.Reports());

        // The first check saw a change, so the next one waits for the interval.
        _w.AddGuest("friend", Vector3.Zero);
        _w.Step(IntervalFrames);

        Assert.Equal(["friend"], Assert.Single(_w.Reports()).Select(a => a.Id));
    }

    [Fact]
    public void Switched_off_it_reports_nothing()
    {
        _w.AddGuest("friend", Vector3.Zero);
        // Switched off before the first step, so not even the first check may report.
        _w.AddSync().enableSync = false;

        _w.Step(3 * IntervalFrames);

        Assert.Empty(_w.Reports());
    }

    [Fact]
    public void A_forced_sync_checks_on_the_next_frame_but_still_needs_a_change()
    {
        var guest = _w.AddGuest("friend", Vector3.Zero);
        var sync = StartSync();

        // Forcing skips the wait but not the comparison, so with nothing moved the count stays at
        // one.
        sync.ForceSyncNow();
        _w.Step();
        Assert.Single(_w.Reports());

        _w.Step(2);
        // Only four frames pass between the first report and the end of the test, well inside the
        // interval, so the second report depends on the forced check.
        sync.ForceSyncNow();
        guest.Transform.Position = Vector3.One;
        _w.Step();
        Assert.Equal(2, _w.Reports().Count);
    }
}
