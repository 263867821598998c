/*
 * Sends "room.init" in visit mode to a full pet scene and follows it to the end: the answer to the
 * host, the guest object, its player data, skin and place, and the room manager's visited room.
 * The room entry makes or reuses a single guest, and the own pet must come through unchanged.
 * Later tests break one precondition at a time, or step the world to watch the greeting and the
 * wandering. Messages go through the scene's Send, and most results can be read without further
 * steps.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Visits;

// A visit on the host's road: "room.init" in visit mode brings the room owner's pet in as the one guest.
public sealed class HostVisitTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private World World => _scene.Room.World;

    /// <summary>
    /// Looked up afresh on each use, so it follows changes to the scene. The ! only quiets the
    /// compiler: once a test has destroyed the entry, this gives null.
    /// </summary>
    private RoomEntry Entry => World.FindObjectOfType<RoomEntry>()!;

    /// <summary>
    /// Goes by tag and finds active objects only, so a hidden guest would not be counted.
    /// </summary>
    private List<GameObject> Guests() => RoomEntry.FindAllGuestPlayers(World);

    [Fact]
    public void The_owner_pet_joins_as_an_uncontrollable_guest_dressed_and_named_from_its_record_and_the_own_pet_is_left_alone()
    {
        var own = _scene.Pet;
        // Taken before the visit, so the check below can show that the own pet did not move.
        var ownPosition = own.Transform.Position;

        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1f, 0f, 0.5f), yaw: 90f));

        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        var guest = Assert.Single(Guests());
        Assert.Same(guest, Entry.GetOtherPlayer());
        var player = guest.GetComponent<View.Player>()!;
        Assert.Equal(("u1", "Momo", 3, View.Player.PlayerType.Guest, false),
            (player.PetId, player.PetName, player.Level, player.CurrentPlayerType, player.IsLocalControlled));
        Assert.Equal("dress_panda", guest.GetComponent<PetSkinManager>()!.CurrentPetId);
        Assert.False(guest.GetComponent<PlayerController>()!.CanBeControlled);
        // Position and yaw are compared with a small margin, 5 cm and half a degree, instead of
        // exactly.
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0f, 0.5f), guest.Transform.Position), 0f, 0.05f);
        Assert.InRange(guest.Transform.EulerAngles.Y, 89.5f, 90.5f);
        Assert.Same(Entry, RoomManager.Instance!.CurrentVisitedRoom);
        Assert.False(RoomManager.Instance.IsInMyRoom());
        Assert.Equal(ownPosition, own.Transform.Position);
        Assert.Equal(RoomTags.Player, own.Tag);
        Assert.Equal("dress_pig", _scene.Skins.CurrentPetId);
    }

    [Fact]
    public void The_packaged_room_has_a_room_entry_with_the_pet_template_and_a_spawn_point()
    {
        // Capturing must start before a room is built, or errors logged while it loads would be
        // lost. The fixture's own scene already exists by now, so a second room is made for this.
        using var cap = Log.Capture();
        using var room = new Testing.RoomWorld();

        var entry = room.World.FindObjectOfType<RoomEntry>()!;
        Assert.NotNull(entry.otherPlayerPrefab?.GetComponent<View.Player>());
        Assert.NotNull(entry.spawnPoint);
        Assert.DoesNotContain(cap.Of(LogLevel.Error), m => m.StartsWith("[RoomEntry]", StringComparison.Ordinal));
    }

    [Fact]
    public void While_a_visited_room_is_set_decoration_cannot_be_entered_and_the_next_own_room_allows_it_again()
    {
        _scene.Send("room.init", VisitData.Visit());
        _scene.Send("decorate.enter", "{}");
        // The visited room set by the visit is what blocks decoration; the own-room message below
        // clears it, and the same request then succeeds.
        Assert.False(RoomManager.Instance!.IsDecorationEnabled);

        _scene.Send("room.init", VisitData.OwnRoom);
        _scene.Send("decorate.enter", "{}");

        Assert.True(RoomManager.Instance.IsInMyRoom());
        Assert.True(RoomManager.Instance.IsDecorationEnabled);
    }

    [Fact]
    public void A_second_visit_reuses_the_guest_moved_renamed_re_marked_and_re_dressed()
    {
        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1f, 0f, 0.5f)));
        var first = Assert.Single(Guests());

        // Owner, skin, name, place and level all differ from the first visit, so any value left
        // over from it would show.
        _scene.Send("room.init", VisitData.Visit(ownerId: "u2", ownerSkin: "tiger", ownerName: "Kiki", at: new Vector3(-1f, 0f, 1f), level: 5));
        _scene.Room.Step();

        Assert.Equal(2, _scene.Sent("room.init.success").Count);
        var guest = Assert.Single(Guests());
        Assert.Same(first, guest);
        var player = guest.GetComponent<View.Player>()!;
        Assert.Equal(("u2", "Kiki", 5), (player.PetId, player.PetName, player.Level));
        Assert.Equal("dress_tiger", guest.GetComponent<PetSkinManager>()!.CurrentPetId);
        Assert.InRange(Vector3.Distance(new Vector3(-1f, 0f, 1f), guest.Transform.Position), 0f, 0.05f);
    }

    [Fact]
    public void A_guest_already_in_the_scene_is_reused_and_a_second_one_is_destroyed()
    {
        // Both guests are in the scene before the visit. The one placed first is expected to be
        // kept and given the owner's id, the other to go.
        var template = World.Assets.Load<GameObject>("Pets/Pet")!;
        var placed = Placed(template, "SceneGuestA", new Vector3(-1f, 0f, 1f));
        var spare = Placed(template, "SceneGuestB", new Vector3(1f, 0f, 1f));

        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1f, 0f, 0.5f)));
        // The step comes before the check, so a destroy that is carried out within the frame has
        // taken effect.
        _scene.Room.Step();

        Assert.Same(placed, Assert.Single(Guests()));
        Assert.True(spare.IsDestroyed);
        Assert.Equal("u1", placed.GetComponent<View.Player>()!.PetId);
    }

    [Fact]
    public void The_local_pet_tagged_as_a_guest_is_neither_destroyed_nor_reconfigured()
    {
        var own = _scene.Pet;
        // With this tag the guest lookup returns the own pet too, so only a separate check for the
        // local pet can protect it.
        own.Tag = RoomTags.GuestPlayer;
        var ownId = own.GetComponent<View.Player>()!.PetId;
        var ownPosition = own.Transform.Position;
        using var cap = Log.Capture();

        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1f, 0f, 0.5f)));
        // Configuring, clearing and normalizing are each called directly, as the visit alone need
        // not reach every guard. The first two must refuse with an error; the last is told to keep
        // the real guest, which leaves the own pet as the surplus one by tag.
        Entry.ConfigureOtherPlayerInstance(own, Vector3.One, Quaternion.Identity);
        Entry.ClearGeneratedGuestPlayerObject(own, "test");
        Entry.NormalizeGuestPlayers(Entry.GetOtherPlayer());
        _scene.Room.Step();

        Assert.False(own.IsDestroyed);
        Assert.Equal((ownId, ownPosition), (own.GetComponent<View.Player>()!.PetId, own.Transform.Position));
        var guest = Entry.GetOtherPlayer();
        // The visit must still have made a guest of its own instead of taking over the retagged
        // pet.
        Assert.NotNull(guest);
        Assert.NotSame(own, guest);
        Assert.Equal("u1", guest.GetComponent<View.Player>()!.PetId);
        Assert.Contains("[RoomEntry] Refused to destroy scene Player from otherPlayer. reason=test, object=" + own.Name, cap.Of(LogLevel.Error));
        Assert.Contains("[RoomEntry] Refused to configure scene Player as GuestPlayer: " + own.Name, cap.Of(LogLevel.Error));
    }

    public enum Missing
    {
        Template,
        RoomEntry,
    }

    [Theory]
    [InlineData(Missing.Template)]
    [InlineData(Missing.RoomEntry)]
    public void Without_a_guest_template_or_any_room_entry_the_visit_fails_as_instantiate_failed(Missing missing)
    {
        // One case keeps the entry but takes its template; the other removes the component at
        // once, so the message sent next already finds no entry. Both must give the same reason.
        if (missing == Missing.Template) Entry.otherPlayerPrefab = null;
        else EngineObject.DestroyImmediate(Entry);

        _scene.Send("room.init", VisitData.Visit(ownerSkin: "PANDA"));

        // The requested skin "PANDA" is reported as "dress_panda", so the id is put into its full
        // form even when no guest can be made.
        Assert.Equal(["""failed {"roomUserId":"u1","targetUserId":"u1","petId":"dress_panda","reason":"instantiate_failed"}"""], _scene.RoomInitAnswers());
        Assert.Empty(Guests());
    }

    [Fact]
    public void A_room_entry_on_the_room_managers_object_stands_in_for_a_missing_scene_one()
    {
        // The template has to be read before the entry is destroyed, because the replacement
        // component starts without one.
        var template = Entry.otherPlayerPrefab;
        EngineObject.DestroyImmediate(Entry);
        var onManager = RoomManager.Instance!.GameObject.AddComponent<RoomEntry>();
        onManager.otherPlayerPrefab = template;
        // Switched off, the scene-wide lookup passes it by; only the room manager's own object still has it.
        onManager.Enabled = false;

        _scene.Send("room.init", VisitData.Visit());

        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.NotNull(onManager.GetOtherPlayer());
    }

    [Fact]
    public void A_guest_skin_failure_is_answered_with_its_text_and_the_guest_stays_undressed()
    {
        _scene.Send("room.init", VisitData.Visit(ownerSkin: "NoSuchHat"));

        // An unknown skin id is echoed as it was sent, without the "dress_" form that known ones
        // get.
        Assert.Equal(["""failed {"roomUserId":"u1","targetUserId":"u1","petId":"NoSuchHat","reason":"skin_not_found"}"""], _scene.RoomInitAnswers());
        // The guest is made and given its owner's id before dressing fails, and the failure does
        // not remove it.
        var guest = Assert.Single(Guests());
        Assert.Same(guest, Entry.GetOtherPlayer());
        Assert.Equal("u1", guest.GetComponent<View.Player>()!.PetId);
        Assert.Null(guest.GetComponent<PetSkinManager>()!.CurrentPetId);
    }

    [Fact]
    public void After_a_visit_a_skin_switch_for_the_owner_dresses_the_guest_and_not_the_own_pet()
    {
        _scene.Send("room.init", VisitData.Visit());
        var guest = Entry.GetOtherPlayer()!;

        // The target id "u1" is the guest's PetId, which is how the switch reaches the guest and
        // passes over the own pet.
        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"shark"}""");

        Assert.Equal(["""{"roomUserId":"u1","targetUserId":"u1","petId":"dress_shark"}"""], _scene.Sent("room.pet.switch.success"));
        Assert.Equal("dress_shark", guest.GetComponent<PetSkinManager>()!.CurrentPetId);
        Assert.Equal("dress_pig", _scene.Skins.CurrentPetId);
    }

    [Fact]
    public void The_two_pets_greet_each_other_after_the_wait()
    {
        // A fixed starting heading keeps the facing check at the end independent of how the scene
        // left the pet.
        _scene.Pet.Transform.Rotation = QuaternionX.Euler(0f, 180f, 0f);
        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1.5f, 0f, 0.5f)));
        var guest = Entry.GetOtherPlayer()!;

        // Nothing may play after 30 steps, and both pets must be playing after 60, so the wait has
        // to end between the two.
        _scene.Room.Step(30);
        Assert.False(_scene.Pet.GetComponent<PlayerAnimation>()!.IsPlayingAction);
        _scene.Room.Step(30);

        Assert.True(_scene.Pet.GetComponent<PlayerAnimation>()!.IsPlayingAction);
        Assert.True(guest.GetComponent<PlayerAnimation>()!.IsPlayingAction);
        _scene.Room.Step(30);
        var toGuest = Vector3.Normalize((guest.Transform.Position - _scene.Pet.Transform.Position).Flat());
        // A dot product above 0.95 means the pet faces the guest to within about 18 degrees; the
        // 30 steps before it leave time to turn.
        Assert.True(Vector3.Dot(_scene.Pet.Transform.Forward.Flat(), toGuest) > 0.95f);
    }

    [Theory]
    [InlineData("guest removed")]
    [InlineData("guest hidden")]
    [InlineData("own pet hidden")]
    public void A_greeting_whose_pet_went_during_the_wait_does_nothing(string change)
    {
        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1.5f, 0f, 0.5f)));
        var rotation = _scene.Pet.Transform.Rotation;
        var guest = Entry.GetOtherPlayer()!;

        // The change is made while the greeting is still waiting, so the pets have to be looked at
        // again when the wait ends.
        switch (change)
        {
            case "guest removed":
                Entry.ClearGeneratedOtherPlayer("test");
                break;
            case "guest hidden":
                guest.SetActive(false);
                break;
            default:
                _scene.Pet.SetActive(false);
                break;
        }
        _scene.Room.Step(45);

        Assert.False(_scene.Pet.GetComponent<PlayerAnimation>()!.IsPlayingAction);
        // An unchanged rotation shows that the turn towards the other pet was dropped as well as
        // the action.
        Assert.Equal(rotation, _scene.Pet.Transform.Rotation);
    }

    [Fact]
    public void On_a_visit_the_guest_wanders_on_its_own()
    {
        // Wandering draws random numbers, so the seed keeps the run repeatable.
        RandomX.Seed(7);
        _scene.Send("room.init", VisitData.Visit(at: new Vector3(1f, 0f, 0.5f)));
        var guest = Entry.GetOtherPlayer()!;
        var start = guest.Transform.Position;

        // Steps until the guest is more than 0.3 from its start, for at most 20 seconds.
        _scene.Room.StepUntil(() => Vector3.Distance(start, guest.Transform.Position) > 0.3f, maxSeconds: 20);

        Assert.True(guest.GetComponent<PlayerController>()!.AutoWanderActive);
        Assert.False(_scene.Pet.GetComponent<PlayerController>()!.AutoWanderActive);
    }

    private GameObject Placed(GameObject template, string name, Vector3 at)
    {
        // The copy gets the guest tag but no user id, so an owner id found on it later must have
        // come from the visit.
        var guest = EngineObject.Instantiate(template, at, Quaternion.Identity, World);
        guest.Name = name;
        guest.Tag = RoomTags.GuestPlayer;
        return guest;
    }
}
