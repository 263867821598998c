/*
 * Sends faulty room.init messages into a pet scene and checks the answers the host receives, along
 * with the log and the scene afterwards. FailureRows pairs each message with the exact payload
 * expected back, and a second theory checks that the detailed reason goes to the warning log only.
 * The last two tests cover a scene without its pet and what remains after a failure.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Room;

// Every failed "room.init" is answered once, with the ids the host can act on and the reason.
public sealed class RoomInitFailureTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each row holds the data sent and the payload expected after "failed ". The targetUserId
    /// names the user whose record or pet failed, and is empty when that record has no id. The
    /// petId is tidied for the answer: " Tiger " becomes "dress_tiger", while the unknown "
    /// NoSuchHat " is only trimmed. A petId of blanks counts as present, so it passes the record
    /// check and fails later as empty_pet_id instead of invalid_payload.
    /// </summary>
    public static TheoryData<string, string> FailureRows() => new()
    {
        // The data text is unreadable, or not an object.
        { "{not json}", """{"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}""" },
        { "[1,2]", """{"roomUserId":"","targetUserId":"","petId":"","reason":"invalid_payload"}""" },
        // No room owner.
        { """{"currentUserId":"v1"}""", """{"roomUserId":"","targetUserId":"v1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"","currentUserId":"v1","mode":"owner"}""", """{"roomUserId":"","targetUserId":"v1","petId":"","reason":"invalid_payload"}""" },
        // Own room: the viewer's record is missing, or has no user id or no skin.
        { """{"roomUserId":"u1","currentUserId":"u1"}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petName":"a"}]}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","currentUserId":"u1","roomOwner":{"petId":" Tiger "}}""", """{"roomUserId":"u1","targetUserId":"","petId":"dress_tiger","reason":"invalid_payload"}""" },
        // Visit: the viewer's record is checked first, then the owner's.
        { """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","actors":[{"actorUserId":"u1","petId":"pig"}]}""", """{"roomUserId":"u1","targetUserId":"v1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","visitor":{"userId":"v1"}}""", """{"roomUserId":"u1","targetUserId":"v1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","visitor":{"userId":"v1","petId":"pig"}}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"invalid_payload"}""" },
        { """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","visitor":{"userId":"v1","petId":"pig"},"roomOwner":{"userId":"u1"}}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"invalid_payload"}""" },
        // Visit with both records complete: the owner's skin names no known skin.
        { """{"roomUserId":"u1","currentUserId":"v1","mode":"visit","actors":[{"actorUserId":"u1","petId":"NoSuchHat"},{"actorUserId":"v1","petId":"pig"}]}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"NoSuchHat","reason":"skin_not_found"}""" },
        // Own room: the viewer's pet cannot be dressed.
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":" NoSuchHat "}]}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"NoSuchHat","reason":"skin_not_found"}""" },
        { """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"   "}]}""", """{"roomUserId":"u1","targetUserId":"u1","petId":"","reason":"empty_pet_id"}""" },
    };

    [Theory]
    [MemberData(nameof(FailureRows))]
    public void A_failed_room_init_is_answered_once_with_its_ids_and_reason_and_the_own_pet_stays_uncontrollable(string data, string expectedPayload)
    {
        _scene.Send("room.init", data);

        // Comparing with a list of one also proves that the failure is not answered twice.
        Assert.Equal(["failed " + expectedPayload], _scene.RoomInitAnswers());
        // Control is tracked by two components, and both must still refuse it after a failed init.
        Assert.False(_scene.Pet.GetComponent<PlayerController>()!.CanBeControlled);
        Assert.False(_scene.Pet.GetComponent<PlayerMove>()!.CanBeControlled());
    }

    /// <summary>
    /// Positions count from 1: in the first row the stray x is the 16th character. The other rows
    /// lack the room owner, a petId and the owner's record in turn.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId": x}""", "unreadable JSON at line 1, position 16")]
    [InlineData("""{"currentUserId":"v1"}""", "missing roomUserId")]
    [InlineData("""{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petName":"a"}]}""", "the actor record of 'u1' has no petId")]
    [InlineData("""{"roomUserId":"u1","currentUserId":"v1","mode":"visit","visitor":{"userId":"v1","petId":"pig"}}""", "no actor record for the room owner 'u1'")]
    public void The_warning_of_an_invalid_payload_says_what_is_wrong_and_the_answer_stays_plain(string data, string why)
    {
        using var log = Log.Capture();

        _scene.Send("room.init", data);

        var warning = Assert.Single(log.Of(LogLevel.Warning), m => m.StartsWith("[JNI] room.init failed: ", StringComparison.Ordinal));
        Assert.EndsWith($"reason=invalid_payload ({why})", warning, StringComparison.Ordinal);
        // The detail is for whoever reads the log; the host gets only the fixed reason code.
        Assert.DoesNotContain(why, Assert.Single(_scene.RoomInitAnswers()), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_owner_pet_the_own_room_fails_as_instantiate_failed()
    {
        // The record and the skin are valid here, so the missing pet is the only thing left to
        // fail. The answer still carries the skin under its full name, "dress_tiger".
        Engine.EngineObject.DestroyImmediate(_scene.Pet);

        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"tiger"}]}""");

        Assert.Equal(["""failed {"roomUserId":"u1","targetUserId":"u1","petId":"dress_tiger","reason":"instantiate_failed"}"""], _scene.RoomInitAnswers());
    }

    [Fact]
    public void After_a_failure_the_overlay_stays_and_the_room_context_remains()
    {
        var overlay = Engine.GameObject.Find("loading")!;

        // The two ids differ but no mode is given, so this counts as an own room and the record of
        // u1 is used. It fails at dressing, well after the ids were read, which is why the context
        // holds u1 and v1.
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"v1","actors":[{"actorUserId":"u1","petId":"NoSuchHat"}]}""");
        // Sixty further frames give a delayed hiding of the overlay the chance to show up.
        _scene.Room.Step(60);

        Assert.True(overlay.ActiveSelf);
        Assert.Equal(("u1", "v1"), (AndroidRoomBridge.Instance!.CurrentRoomUserId, AndroidRoomBridge.Instance.CurrentUserId));
    }
}
