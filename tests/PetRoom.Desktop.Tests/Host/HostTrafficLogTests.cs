/*
 * Checks what HostTrafficLog writes when the view sends something to the host. Heard picks the
 * message and its level from the method, the argument and whether each event is to be logged, and
 * EventName reads the name from the start of the envelope. Logged text is captured per case.
 */
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class HostTrafficLogTests
{
    private const string Send = "ReceiveMessageFromUnity";
    private const string RoomUp = "[Desktop] Room up: the view said \"unity.ready\" to the host";

    [Theory]
    // A host outside the process: the room coming up, then one line per event; the position reports are detail.
    [InlineData(Send, """{"event":"unity.ready","data":{}}""", true, RoomUp, null)]
    [InlineData(Send, """{"event":"room.init.success","data":{"roomUserId":"u1"}}""", true, "[Host] Sent room.init.success", null)]
    [InlineData(Send, """{"event":"room.positions.sync","data":{}}""", true, null, "[Host] Sent room.positions.sync")]
    [InlineData("ReceiveFurnitureSave", "{}", true, "[Host] Sent ReceiveFurnitureSave", null)]
    [InlineData(Send, "not an envelope", true, "[Host] Sent ReceiveMessageFromUnity", null)]
    // The demo host logs what it hears: only the room coming up is added.
    [InlineData(Send, """{"event":"unity.ready","data":{}}""", false, RoomUp, null)]
    [InlineData(Send, """{"event":"room.init.success","data":{}}""", false, null, null)]
    public void The_view_side_of_the_link_logs_the_room_coming_up_and_each_event_once(string method, string argument, bool eachEvent, string? info, string? debug)
    {
        using var log = Log.Capture();

        HostTrafficLog.Heard(method, argument, eachEvent);

        // Whole lists are compared, so a second message at the same level fails as well; a null in
        // the row means that none may appear.
        Assert.Equal(info is null ? [] : [info], log.Of(LogLevel.Info));
        Assert.Equal(debug is null ? [] : [debug], log.Of(LogLevel.Debug));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// The name counts only when "event" is the first property, is not empty and has its closing
    /// quote; anything else gives null, even if the name stands further on.
    /// </summary>
    [Theory]
    [InlineData("""{"event":"room.init.failed","data":{}}""", "room.init.failed")]
    [InlineData("""{"event":"","data":{}}""", null)]
    [InlineData("""{"data":{},"event":"x"}""", null)]
    [InlineData("""{"event":"unterminated""", null)]
    public void The_event_name_is_read_from_the_head_of_the_envelope(string envelope, string? name)
        => Assert.Equal(name, HostTrafficLog.EventName(envelope));
}
