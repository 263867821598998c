/*
 * Checks the order in which PlayerMove.CanBeControlled looks for its answer. A PlayerController
 * decides if there is one, otherwise the ownership on View.Player, and without either the tag
 * alone. A guest is refused on all three routes. Each test builds a pet with one source fewer than
 * the test before.
 */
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
    public void The_control_state_decides_and_a_guest_is_never_controllable(string tag, bool controllable, bool canControl, string status)
    {
        var pet = _scene.Pet;
        var move = _scene.Move;
        pet.Tag = tag;
        // Ownership says the opposite: with a controller it is not asked.
        pet.GetComponent<View.Player>()!.SetOwnership(!controllable);

        // Goes through PlayerMove, yet the controller must report the same answer afterwards, so
        // the two cannot drift apart.
        move.SetControllable(controllable);

        Assert.Equal(canControl, move.CanBeControlled());
        Assert.Equal(canControl, pet.GetComponent<PlayerController>()!.CanBeControlled);
        Assert.Equal(status, move.GetControlStatus());
    }

    [Theory]
    [InlineData(RoomTags.Player, true, true)]
    [InlineData(RoomTags.Player, false, false)]
    [InlineData(RoomTags.GuestPlayer, true, false)]
    public void Without_a_controller_ownership_decides(string tag, bool localControlled, bool controllable)
    {
        var pet = new GameObject("NoController", _scene.Room.World) { Tag = tag };
        // Ownership is set before PlayerMove is added. The guest row owns its pet locally and is
        // still refused.
        pet.AddComponent<View.Player>().SetOwnership(localControlled);
        var move = pet.AddComponent<PlayerMove>();

        Assert.Equal(controllable, move.CanBeControlled());
    }

    [Theory]
    [InlineData(RoomTags.Player, true)]
    [InlineData(RoomTags.GuestPlayer, false)]
    [InlineData(Tags.Untagged, false)]
    public void Without_a_player_record_the_tag_decides(string tag, bool controllable)
    {
        var pet = new GameObject("Bare", _scene.Room.World) { Tag = tag };
        var move = pet.AddComponent<PlayerMove>();
        // With no controller to hold the flag, this call cannot lift the refusal for a guest or an
        // untagged object.
        move.SetControllable(true);

        Assert.Equal(controllable, move.CanBeControlled());
    }
}
