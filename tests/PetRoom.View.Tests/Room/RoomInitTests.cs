/*
 * Sends room.init messages into a pet scene and checks the recorded answers, the furniture in the
 * room and the skin on the local pet. xUnit builds the class anew for each test, so each starts
 * with a fresh scene holding one piece, "old", and a replaced list shows up as changed ids. An
 * own-room message without pieces is answered inside the send call, while a list with pieces needs
 * frames stepped before its answer appears. A success is read as the word "success" followed by
 * its JSON.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Room;

// Successful "room.init": when the answer comes, what happens to the furniture and to the owner pet.
public sealed class RoomInitTests : IDisposable
{
    /// <summary>
    /// The object has no closing brace: a test appends a furnitureList member and the brace, so
    /// this text is not valid JSON by itself.
    /// </summary>
    private const string OwnRoom = """{"roomUserId":"u1","currentUserId":"u1","mode":"owner","actors":[{"actorUserId":"u1","petId":"tiger"}]""";

    private readonly PetScene _scene = new();

    public RoomInitTests()
    {
        // One piece already in the room, to see whether an event keeps or replaces it.
        RoomManager.Instance!.CreateFurnitureFromNetData(new FurnitureNetData { id = "old", typeName = "Box", posX = 2f, posZ = 2f });
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Coordinates are spliced in as bare JSON numbers with y fixed at 0, so Item("b", 1.5f, 1.5f)
    /// asks for a Box at x 1.5, z 1.5.
    /// </summary>
    private static string Item(string id, float x, float z)
        => "{\"furnitureId\":\"" + id + "\",\"typeName\":\"Box\",\"position\":{\"x\":" + x + ",\"y\":0,\"z\":" + z + "}}";

    private IEnumerable<string?> FurnitureIds() => RoomManager.Instance!.GetAllFurniture().Select(f => f.id);

    [Fact]
    public void Own_room_without_a_furniture_key_keeps_the_furniture_and_answers_in_the_same_call()
    {
        // Neither mode nor furnitureList is present. A missing list leaves the furniture as it is,
        // unlike an empty list, which clears the room.
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"tiger"}]}""");

        // No frame is stepped after the send, so the answer, the skin and the user ids must all be
        // in place when the send returns.
        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.Equal(["old"], FurnitureIds());
        Assert.Equal("dress_tiger", _scene.Skins.CurrentPetId);
        Assert.Equal("Skin_dress_tiger", _scene.WornSkin()?.Name);
        Assert.False(_scene.Manager.IsLocked);
        Assert.Equal(("u1", "u1"), (AndroidRoomBridge.Instance!.CurrentRoomUserId, AndroidRoomBridge.Instance.CurrentUserId));
    }

    [Fact]
    public void Own_room_with_an_empty_list_removes_all_furniture_then_answers()
    {
        _scene.Send("room.init", OwnRoom + ""","furnitureList":[]}""");

        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.Empty(FurnitureIds());
    }

    [Fact]
    public void Own_room_with_furniture_answers_only_after_the_rebuild_with_the_pet_hidden_and_uncontrollable_meanwhile()
    {
        // Both references are taken before the send and reused after the rebuild, so the same pet
        // and controller must come back, not replacements.
        var pet = _scene.Pet;
        var controller = pet.GetComponent<PlayerController>()!;

        _scene.Send("room.init", OwnRoom + ""","furnitureList":[""" + Item("a", -1.5f, 1.5f) + "," + Item("b", 1.5f, 1.5f) + "]}");

        // Before any frame has run, the manager already lists the new pieces and "old" is gone,
        // yet the answer is held back.
        Assert.Empty(_scene.RoomInitAnswers());
        Assert.Equal(["a", "b"], FurnitureIds());
        Assert.False(pet.ActiveSelf);
        Assert.False(controller.CanBeControlled);
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count > 0);
        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.True(pet.ActiveSelf);
        Assert.True(controller.CanBeControlled);
        Assert.Equal("dress_tiger", _scene.Skins.CurrentPetId);
    }

    [Fact]
    public void A_visit_with_furniture_keeps_the_list_and_leaves_the_local_pet_alone_until_the_answer()
    {
        var pet = _scene.Pet;
        // Clear of the new box: a carved hole under the pet would push its agent to the edge.
        pet.Transform.Position = new Vector3(1.5f, 0f, -1.5f);
        // The two actors have different pets to tell the roles apart: the room belongs to u1 with
        // the panda, but the skin expected at the end is the pig of currentUserId v1.
        const string visit = """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","actors":[{"actorUserId":"u1","petId":"panda"},{"actorUserId":"v1","petId":"pig"}],"furnitureList":["""
            + """{"furnitureId":"a","typeName":"Box"}]}""";

        _scene.Send("room.init", visit);
        var frames = 0;
        // The answer count is tested before frames is incremented, so an answer after n steps
        // leaves frames at n. If none comes, the loop ends with frames at 121, outside the range
        // asserted below.
        while (_scene.RoomInitAnswers().Count == 0 && frames++ < 120)
        {
            Assert.True(pet.ActiveSelf);
            _scene.Room.Step();
        }

        Assert.InRange(frames, 2, 119);
        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.Equal(["a"], JNIToAndroidManager.Instance!.SavedOwnerFurniture.Select(f => f.ResolveId()));
        Assert.Equal(["a"], FurnitureIds());
        Assert.Equal(new Vector3(1.5f, 0f, -1.5f), pet.Transform.Position);
        Assert.Equal("dress_pig", _scene.Skins.CurrentPetId);
    }

    [Fact]
    public void A_room_init_without_mode_is_the_own_room_and_fades_the_overlay_once()
    {
        // The overlay is held by reference from before the fade, so its state can be read once it
        // is hidden.
        var overlay = GameObject.Find("loading")!;
        using var cap = Log.Capture();
        // With no actors, the pet comes from roomOwner, here identified by userId alone. Its petId
        // "MainPlayer" ends as the default skin.
        const string init = """{"roomUserId":"u1","currentUserId":"u1","roomOwner":{"userId":"u1","petId":"MainPlayer"}}""";

        _scene.Send("room.init", init);
        _scene.Room.Step(40);
        // The second init is sent after the fade has finished. It must be answered like the first,
        // hence two successes, but must not log the fade again.
        _scene.Send("room.init", init);
        _scene.Room.Step(40);

        Assert.Equal(2, _scene.Sent("room.init.success").Count);
        Assert.False(overlay.ActiveSelf);
        Assert.Single(cap.Messages, m => m == "[JNI] loading 遮罩已渐隐并隐藏");
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.Contains("loading", StringComparison.Ordinal));
        Assert.Equal(PetSkinManager.DefaultPetId, _scene.Skins.CurrentPetId);
    }

    /// <summary>
    /// Each row pairs a message with the skin expected from it. Records that must lose carry
    /// another pet than the winner, so a wrong choice shows as a wrong skin name.
    /// </summary>
    public static TheoryData<string, string> ActorRows() => new()
    {
        // A later record for the owner replaces an earlier one.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"pig"},{"actorUserId":"v9","petId":"shark"},{"actorUserId":"u1","petId":"tiger"}]}""", "dress_tiger" },
        // No record in actors for the owner: roomOwner is used.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"v9","petId":"pig"}],"roomOwner":{"actorUserId":"u1","petId":"panda"}}""", "dress_panda" },
        // A record found in actors wins over roomOwner.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"capybara"}],"roomOwner":{"actorUserId":"u1","petId":"panda"}}""", "dress_capybara" },
        // actorUserId empty: userId identifies the record.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"","userId":"u1","petId":"dinosaur"}]}""", "dress_dinosaur" },
        // actorUserId wins over userId.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"x","userId":"u1","petId":"dinosaur"},{"actorUserId":"u1","userId":"x","petId":"pajamas"}]}""", "dress_pajamas" },
    };

    [Theory]
    [MemberData(nameof(ActorRows))]
    public void The_owner_pet_wears_the_skin_of_the_matching_record(string data, string expectedSkin)
    {
        _scene.Send("room.init", data);

        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.Equal(expectedSkin, _scene.Skins.CurrentPetId);
        // The skin is checked on the pet's own component as well as in the skin manager, since
        // both keep an id. The View prefix is needed because plain Player would resolve to the
        // PetRoom.View.Tests.Player namespace here.
        Assert.Equal(expectedSkin, _scene.Pet.GetComponent<View.Player>()!.SkinPetId);
    }

    [Fact]
    public void A_failed_re_init_keeps_the_skin_worn_before()
    {
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"tiger"}]}""");
        var tiger = _scene.WornSkin();

        // The pet id matches no skin, so this init fails after an earlier one has succeeded.
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"NoSuchHat"}]}""");
        _scene.Room.Step();

        // The last answer belongs to the second init, and only its first six characters are
        // compared, which leaves the failure text free to change.
        Assert.Equal("failed", _scene.RoomInitAnswers()[^1][..6]);
        Assert.Same(tiger, _scene.WornSkin());
        Assert.Equal("dress_tiger", _scene.Skins.CurrentPetId);
    }
}
