using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Whether user input may move a pet, and the status line the debug panels show.
public sealed class PlayerMoveControlTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(RoomTags.Player, true, true, "[Player] Controllable")]
    [InlineData(RoomTags.Player, false, false, "[Player] AI")]
    [InlineData(RoomTags.GuestPlayer, true, false, "[GuestPlayer] AI")]
    [InlineData(RoomTags.GuestPlayer, false, false, "[GuestPlayer] AI")]
    public void Ownership_decides_control_and_a_guest_is_never_controllable(string tag, bool localControlled, bool controllable, string status)
    {
        var pet = _scene.Pet;
        var move = _scene.Move;
        pet.Tag = tag;
        pet.GetComponent<View.Player>()!.SetOwnership(localControlled);

        Assert.Equal(controllable, move.CanBeControlled());
        Assert.Equal(status, move.GetControlStatus());
    }

    [Theory]
    [InlineData(RoomTags.Player, true)]
    [InlineData(RoomTags.GuestPlayer, false)]
    [InlineData(Tags.Untagged, false)]
    public void Without_a_player_record_the_tag_decides(string tag, bool controllable)
    {
        var pet = new GameObject("Bare", _scene.Room.World) { Tag = tag };
        var move = pet.AddComponent<PlayerMove>();
        move.SetControllable(true);

        Assert.Equal(controllable, move.CanBeControlled());
    }
}
