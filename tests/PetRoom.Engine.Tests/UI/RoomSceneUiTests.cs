/*
 * Loads the room scene and checks that the screen's centre counts as interface while the loading
 * object is active, and stops counting once it is hidden, without another frame.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.UI;

public sealed class RoomSceneUiTests
{
    [Fact]
    public void The_room_scene_loading_overlay_covers_the_screen_until_it_is_hidden()
    {
        using var room = new RoomWorld();
        room.Step();
        var events = EventSystem.Current;
        Assert.NotNull(events);
        Assert.True(events.IsScreenPointOverUI(new Vector2(640f, 360f)));

        room.World.Find("loading")!.SetActive(false);
        Assert.False(events.IsScreenPointOverUI(new Vector2(640f, 360f)));
    }
}
