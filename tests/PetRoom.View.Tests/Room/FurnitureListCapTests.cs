/*
 * Tests the furniture list limit first as a plain count check, then through commands sent to a
 * PetScene. xUnit makes a new instance for each test case, so the constructor's piece "old" is in
 * the room before any command arrives. After an oversized command and five frames the room must
 * still list just that piece, so nothing was cleared and nothing was added.
 */
using System.Globalization;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Room;

// A furniture list longer than a room may hold is refused whole, with an error line and, for "room.init", its failure answer.
public sealed class FurnitureListCapTests : IDisposable
{
    private readonly PetScene _scene = new();

    public FurnitureListCapTests()
    {
        RoomManager.Instance!.CreateFurnitureFromNetData(new FurnitureNetData { id = "old", typeName = "Box", posX = 2f, posZ = 2f });
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Gives each piece its own id, f0, f1 and so on, so duplicate ids cannot be what gets a list
    /// refused.
    /// </summary>
    private static string List(int pieces)
        => "[" + string.Join(",", Enumerable.Range(0, pieces).Select(i => "{\"furnitureId\":\"f" + i.ToString(CultureInfo.InvariantCulture) + "\",\"typeName\":\"Box\"}")) + "]";

    [Theory]
    [InlineData(0, false)]
    [InlineData(FurnitureListCap.MaxPieces, false)]
    [InlineData(FurnitureListCap.MaxPieces + 1, true)]
    public void The_cap_refuses_only_lists_beyond_it(int count, bool refused)
        => Assert.Equal(refused, FurnitureListCap.Refusal("room.init", count) is not null);

    [Fact]
    public void A_room_init_over_the_cap_is_answered_failed_and_leaves_the_room_as_it_was()
    {
        using var cap = Log.Capture();
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"tiger"}],"furnitureList":"""
            + List(FurnitureListCap.MaxPieces + 1) + "}");
        _scene.Room.Step(5);

        // The request names u1 and tiger, yet the expected answer has empty ids and only the
        // reason filled in.
        Assert.Equal(["""failed {"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}"""], _scene.RoomInitAnswers());
        Assert.Equal(["old"], RoomManager.Instance!.GetAllFurniture().Select(f => f.id));
        // 1001 is MaxPieces + 1 written out, so changing the cap means changing this text and the
        // one in the next test.
        Assert.Single(cap.Of(LogLevel.Error), m => m.Contains("1001 pieces", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("furniture.generate")]
    [InlineData("room.furniture.updated")]
    public void A_whole_room_command_over_the_cap_changes_nothing(string eventName)
    {
        using var cap = Log.Capture();
        _scene.Send(eventName, """{"roomUserId":"","furnitureList":""" + List(FurnitureListCap.MaxPieces + 1) + "}");
        _scene.Room.Step(5);

        Assert.Equal(["old"], RoomManager.Instance!.GetAllFurniture().Select(f => f.id));
        Assert.Single(cap.Of(LogLevel.Error), m => m.Contains(eventName + ": furnitureList has 1001", StringComparison.Ordinal));
    }
}
