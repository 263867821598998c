/*
 * Sends host events into the pet scene and tells from the tag of the logged error who caught a
 * failure: "[JNI]" for the handler itself, "[Dispatcher]" for an exception that left it. An array
 * in place of an object makes reading fail. Switching off the room manager's object lets reading
 * succeed and makes the rebuild throw. Room init is different, since the host gets the same failed
 * answer in both cases and only the log tells them apart.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Room;

// Unreadable host data is the handler's own failure; a fault in the work after reading is a fault, and shows as one.
public sealed class HostHandlerFaultTests : IDisposable
{
    /// <summary>
    /// One complete item, so that reading succeeds and the handler goes on to start a rebuild.
    /// </summary>
    private const string OneSofa = """{"roomUserId":"","furnitureList":[{"furnitureId":"s","typeName":"沙发","prefabPath":"Prefabs/Furniture/Living/Sofa"}]}""";

    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("furniture.generate", "[JNI] OnFurnitureGenerate 失败: ")]
    [InlineData("room.furniture.updated", "[JNI] OnFurnitureUpdated 失败: ")]
    [InlineData("furniture.place", "[JNI] OnFurniturePlace 失败: ")]
    public void Unreadable_furniture_data_is_logged_by_the_handler_and_changes_nothing(string eventName, string logPrefix)
    {
        using var cap = Log.Capture();

        _scene.Send(eventName, "[1,2]");

        Assert.Contains(cap.Of(LogLevel.Error), m => m.StartsWith(logPrefix, StringComparison.Ordinal));
        Assert.DoesNotContain(cap.Of(LogLevel.Error), m => m.StartsWith("[Dispatcher]", StringComparison.Ordinal));
        Assert.Empty(RoomManager.Instance!.GetAllFurniture());
    }

    [Theory]
    [InlineData("furniture.generate")]
    [InlineData("room.furniture.updated")]
    public void A_fault_after_reading_reaches_the_dispatcher_as_the_fault_it_is(string eventName)
    {
        // An inactive room manager cannot start its rebuild task.
        RoomManager.Instance!.GameObject.SetActive(false);
        using var cap = Log.Capture();

        _scene.Send(eventName, OneSofa);

        // A single error means the handler logged nothing of its own and let the exception pass to
        // the dispatcher.
        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.StartsWith($"[Dispatcher] 处理器异常 [{eventName}]: Task cannot start", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_room_init_fault_after_reading_is_still_answered_but_logged_as_unexpected_with_its_exception()
    {
        RoomManager.Instance!.GameObject.SetActive(false);
        using var cap = Log.Capture();

        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","furnitureList":[{"furnitureId":"s","typeName":"沙发"}]}""");

        // The ids in the answer are empty although the request named "u1", just as when the data
        // could not be read.
        Assert.Equal(["""failed {"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}"""], _scene.RoomInitAnswers());
        var error = Assert.Single(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI]", StringComparison.Ordinal));
        Assert.StartsWith("[JNI] OnRoomInit unexpected fault: System.InvalidOperationException: Task cannot start", error, StringComparison.Ordinal);
        // The text " at " comes from the stack trace, which shows that the whole exception was
        // logged and not just its message.
        Assert.Contains(" at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Unreadable_room_init_data_is_answered_as_bad_data()
    {
        using var cap = Log.Capture();

        _scene.Send("room.init", "[1,2]");

        Assert.Equal(["""failed {"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}"""], _scene.RoomInitAnswers());
        var jni = Assert.Single(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI]", StringComparison.Ordinal));
        // For bad data the log holds a plain reason after "failed", without the "unexpected fault"
        // wording or an exception type.
        Assert.StartsWith("[JNI] OnRoomInit failed: expected a JSON object", jni, StringComparison.Ordinal);
    }
}
