/*
 * Sends room.pet.switch requests through the bridge and checks the answers the host receives and
 * the skin the pet then wears. The constructor first shows u1's own room, because a request must
 * name the room on display, and clears the calls recorded so far. Send delivers the message and
 * steps a frame, after which Answers lists what came back. Pet ids come back in canonical form, in
 * refusals too; user ids come back as received.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// "room.pet.switch" from the host: exactly one answer per request, with the ids as received and the canonical skin id.
public sealed class PetSwitchCommandTests : IDisposable
{
    private readonly PetScene _scene = new();

    public PetSwitchCommandTests()
    {
        // The own room of user u1 is shown.
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"default_b"}]}""");
        // Drops what the setup caused to be sent, so that each test sees only the calls of its own
        // requests.
        _scene.Host.Calls.Clear();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Groups successes before failures, so the list does not keep the order in which mixed answers
    /// were sent.
    /// </summary>
    private List<string> Answers()
        => [.. _scene.Sent("room.pet.switch.success").Select(d => "success " + d).Concat(_scene.Sent("room.pet.switch.failed").Select(d => "failed " + d))];

    /// <summary>
    /// A missing field and a bad value get different reasons: no petId is invalid_payload, a blank
    /// one empty_pet_id. A missing roomUserId is no invalid payload but a room_mismatch, as it does
    /// not equal u1.
    /// </summary>
    public static TheoryData<string, string> Rows() => new()
    {
        { "{not json}", """failed {"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}""" },
        { "[1]", """failed {"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","petId":"tiger"}""", """failed {"roomUserId":"u1","targetUserId":"","petId":"dress_tiger","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","targetUserId":"u1"}""", """failed {"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u2","targetUserId":"u1","petId":"tiger"}""", """failed {"roomUserId":"u2","targetUserId":"u1","petId":"dress_tiger","reason":"room_mismatch"}""" },
        { """{"targetUserId":"u1","petId":"tiger"}""", """failed {"roomUserId":"","targetUserId":"u1","petId":"dress_tiger","reason":"room_mismatch"}""" },
        { """{"roomUserId":"u1","targetUserId":"nobody","petId":"tiger"}""", """failed {"roomUserId":"u1","targetUserId":"nobody","petId":"dress_tiger","reason":"target_not_found"}""" },
        { """{"roomUserId":"u1","targetUserId":"u1","petId":" Unicorn "}""", """failed {"roomUserId":"u1","targetUserId":"u1","petId":"Unicorn","reason":"skin_not_found"}""" },
        { """{"roomUserId":"u1","targetUserId":"u1","petId":"   "}""", """failed {"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"empty_pet_id"}""" },
        { """{"roomUserId":"u1","targetUserId":"u1","petId":"TIGER"}""", """success {"roomUserId":"u1","targetUserId":"u1","petId":"dress_tiger"}""" },
        { """{"roomUserId":"u1","targetUserId":"u1","petId":"MainPlayer"}""", """success {"roomUserId":"u1","targetUserId":"u1","petId":"default_b"}""" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_request_gets_one_answer(string data, string expected)
    {
        _scene.Send("room.pet.switch", data);

        // Comparing the whole list also catches a second answer.
        Assert.Equal([expected], Answers());
    }

    /// <summary>
    /// When both fields are absent, one message names both.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId":"u1","petId":"tiger"}""", "missing targetUserId")]
    [InlineData("""{"roomUserId":"u1","targetUserId":"u1"}""", "missing petId")]
    [InlineData("""{"roomUserId":"u1"}""", "missing targetUserId and petId")]
    public void A_request_refused_as_invalid_payload_names_the_missing_field_in_the_log(string data, string missing)
    {
        using var log = Log.Capture();

        _scene.Send("room.pet.switch", data);

        Assert.Contains($"[JNI] room.pet.switch refused (invalid_payload): {missing}", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_local_users_id_switches_the_owner_pet_although_its_pet_id_differs()
    {
        // Guards the premise: with the pet's own id different from u1, the target can only have
        // matched as the local user.
        Assert.NotEqual("u1", _scene.Pet.GetComponent<View.Player>()!.PetId);

        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"pig"}""");

        Assert.Equal("Skin_dress_pig", _scene.WornSkin()?.Name);
    }

    [Fact]
    public void In_another_users_room_the_owner_pet_is_found_by_its_own_pet_id()
    {
        // The room on display is now u9's, so the request names u9 and targets the pet by its own
        // id.
        AndroidRoomBridge.Instance!.SetRoomContext("u9", "v1");
        var petId = _scene.Pet.GetComponent<View.Player>()!.PetId;

        _scene.Send("room.pet.switch", $$"""{"roomUserId":"u9","targetUserId":"{{petId}}","petId":"shark"}""");

        Assert.Equal([$$"""success {"roomUserId":"u9","targetUserId":"{{petId}}","petId":"dress_shark"}"""], Answers());
        Assert.Equal("Skin_dress_shark", _scene.WornSkin()?.Name);
    }

    [Fact]
    public void Asking_for_the_skin_worn_answers_success_again_without_rebuilding()
    {
        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"dinosaur"}""");
        var skin = _scene.WornSkin();

        // Another spelling with the same canonical id, so the worn object must survive.
        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"Dress_Dinosaur"}""");

        Assert.Same(skin, _scene.WornSkin());
        Assert.Equal(2, _scene.Sent("room.pet.switch.success").Count);
        Assert.Empty(_scene.Sent("room.pet.switch.failed"));
    }

    [Fact]
    public void A_skin_without_controller_uses_the_pets_controller_and_fails_when_there_is_none()
    {
        var ghost = SceneLoader.LoadTemplate("""{"name": "Ghost", "components": [{"type": "Animator"}]}""", "ghost")!;
        _scene.Skins.skinEntries.Add(new PetSkinManager.SkinEntry { petId = "ghost", prefab = ghost });

        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"ghost"}""");
        Assert.Equal(["""success {"roomUserId":"u1","targetUserId":"u1","petId":"ghost"}"""], Answers());

        // Takes the ghost off first; while worn it would count as already active, and the missing
        // controller would never come to light.
        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"MainPlayer"}""");
        // Removes the only controller that the ghost could borrow.
        _scene.Pet.Transform.Find("Model")!.GetComponent<Animator>()!.Controller = null;
        _scene.Host.Calls.Clear();
        _scene.Send("room.pet.switch", """{"roomUserId":"u1","targetUserId":"u1","petId":"ghost"}""");

        Assert.Equal(["""failed {"roomUserId":"u1","targetUserId":"u1","petId":"ghost","reason":"missing_animator"}"""], Answers());
    }

    [Fact]
    public void Without_a_bridge_nothing_is_sent()
    {
        // Immediate, so the bridge is gone before the next call, with no frame between.
        EngineObject.DestroyImmediate(AndroidRoomBridge.Instance!.GameObject);

        // Called directly, since Send needs the bridge to deliver a message.
        JNIToAndroidManager.Instance!.OnPetSwitch("""{"roomUserId":"u1","targetUserId":"u1","petId":"tiger"}""");

        Assert.Empty(_scene.Host.Calls);
    }
}
