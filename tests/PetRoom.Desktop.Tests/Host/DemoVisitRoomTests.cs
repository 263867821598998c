using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

// The demo host's visit keys against the real room scene: the rooms the view builds from what the demo host sends.
public sealed class DemoVisitRoomTests : IDisposable
{
    private readonly DemoRoom _room = new();

    public DemoVisitRoomTests() => _room.StepUntilOpen();

    public void Dispose() => _room.Dispose();

    private static List<(string? Id, float X, float Z)> Built()
        => [.. RoomManager.Instance!.GetAllFurniture().Select(f => (f.id, f.gameObject!.Transform.Position.X, f.gameObject.Transform.Position.Z))];

    private static void AssertPlaced(IEnumerable<(string? Id, float X, float Z)> expected, List<(string? Id, float X, float Z)> built)
    {
        Assert.Equal(expected.Select(e => e.Id), built.Select(b => b.Id));
        foreach (var (e, b) in expected.Zip(built))
            Assert.True(MathF.Abs(e.X - b.X) < 0.01f && MathF.Abs(e.Z - b.Z) < 0.01f, $"{e.Id} at ({b.X}, {b.Z}), placed at ({e.X}, {e.Z})");
    }

    [Fact]
    public void The_friends_room_is_built_as_the_friend_placed_it_and_going_home_brings_the_own_room_back()
    {
        var own = Built();

        _room.Press(DemoHost.VisitKey);
        _room.World.StepFrames(60, 1d / 60d);

        // Every piece stands where the friend put it: none overlapped another and had to be pushed aside.
        AssertPlaced(DemoHost.FriendRoom.Select(p => ((string?)p.Id, p.X, p.Z)), Built());
        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("status=XZ_CHANGED", StringComparison.Ordinal));

        _room.Log.Clear();
        _room.Press(DemoHost.HomeKey);
        _room.StepUntilOpen();
        _room.World.StepFrames(30, 1d / 60d);

        AssertPlaced(own, Built());
    }
}
