/*
 * Checks the ways of finding guest pets in a bare world with no room loaded. The Guest helper
 * builds tagged objects, with a Player component only when a user id is given, and the tests
 * compare what the tag lookup, the walk and the user id search return for them.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Visits;

// Finding guest pets: by tag, by a walk over the scene when the tag cannot be looked up, and by owner's user id.
public sealed class GuestLookupTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    private GameObject Guest(string name, string? userId = null, Transform? parent = null)
    {
        var go = new GameObject(name, _world) { Tag = RoomTags.GuestPlayer };
        if (parent is not null) go.Transform.SetParent(parent);
        if (userId is not null) go.AddComponent<View.Player>().SetPetInfoWithId(name, 1, userId);
        return go;
    }

    [Fact]
    public void The_tag_lookup_finds_active_guests_and_the_walk_also_finds_nested_and_inactive_ones()
    {
        var root = new GameObject("Root", _world);
        var top = Guest("Top");
        var nested = Guest("Nested", parent: root.Transform);
        var hidden = Guest("Hidden");
        hidden.SetActive(false);
        new GameObject("Other", _world).Transform.SetParent(root.Transform);

        // The hidden guest is missing here because the tag lookup passes over inactive objects;
        // the walk below does return it.
        Assert.Equal([top, nested], RoomEntry.FindAllGuestPlayers(_world));
        Assert.Equal([top, hidden], GuestPlayerSearch.Walk([top, hidden]));
        Assert.Equal([nested], GuestPlayerSearch.Walk([root]));
    }

    [Theory]
    [InlineData("u1", "A")]
    [InlineData("u2", "C")]
    [InlineData("u9", null)]
    [InlineData("", null)]
    public void By_user_id_the_first_guest_of_that_owner_is_found(string userId, string? expected)
    {
        // A and B share "u1", so expecting A pins the first match. An unknown or empty id matches
        // nobody.
        Guest("A", "u1");
        Guest("B", "u1");
        Guest("C", "u2");

        Assert.Equal(expected, GuestPlayerSearch.WithUserId(_world, userId)?.Name);
    }
}
