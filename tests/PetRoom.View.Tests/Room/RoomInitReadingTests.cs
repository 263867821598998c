/*
 * Tests the pure steps behind a room.init by calling them directly with JSON or hand-made records.
 * RoomInitReader parses the text and decides on furniture, mode, viewer and epoch; RoomInitActors
 * then finds the owner's and the visitor's records and checks them. A check returns null when all
 * is well and otherwise a RoomInitFailure, which the tests compare by value, including its detail
 * text. No state is shared between tests.
 */
using PetRoom.Engine;
using static PetRoom.View.JNIToAndroidManager;

namespace PetRoom.View.Tests.Room;

// Reading a "room.init" and judging its pet records, without a world.
public sealed class RoomInitReadingTests
{
    /// <summary>
    /// A missing key leaves the furniture alone, while null or an empty list clears it. The raw
    /// JSON is passed beside the parsed data because the key's presence matters, and its case too:
    /// "FurnitureList" does not count as the key, so even a filled list there means Keep.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId":"u1"}""", RoomInitReader.FurnitureStep.Keep)]
    [InlineData("""{"roomUserId":"u1","furnitureList":null}""", RoomInitReader.FurnitureStep.Clear)]
    [InlineData("""{"roomUserId":"u1","furnitureList":[]}""", RoomInitReader.FurnitureStep.Clear)]
    [InlineData("""{"roomUserId":"u1","furnitureList":[{"id":"1"}]}""", RoomInitReader.FurnitureStep.Rebuild)]
    [InlineData("""{"roomUserId":"u1","FurnitureList":[{"id":"1"}]}""", RoomInitReader.FurnitureStep.Keep)]
    public void The_furniture_key_as_written_decides_between_keeping_clearing_and_rebuilding(string json, RoomInitReader.FurnitureStep step)
        => Assert.Equal(step, RoomInitReader.Furniture(json, RoomInitReader.Read(json)));

    /// <summary>
    /// Mode is compared with its case, so "Owner" is not the own room and its list is kept. An
    /// empty list on a visit is kept as well, but a null or missing one is not.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId":"u1","furnitureList":[]}""", true, false)]
    [InlineData("""{"roomUserId":"u1","mode":"visit","furnitureList":[]}""", false, true)]
    [InlineData("""{"roomUserId":"u1","mode":"Owner","furnitureList":[{"id":"1"}]}""", false, true)]
    [InlineData("""{"roomUserId":"u1","mode":"visit"}""", false, false)]
    [InlineData("""{"roomUserId":"u1","mode":"visit","furnitureList":null}""", false, false)]
    public void A_missing_mode_is_the_own_room_and_only_a_visits_list_is_kept_for_leaving(string json, bool owner, bool kept)
    {
        var data = RoomInitReader.Read(json);

        Assert.Equal((owner, kept), (RoomInitReader.IsOwner(data), RoomInitReader.KeepsVisitedFurniture(json, data)));
    }

    /// <summary>
    /// Reading throws, and Describe turns the exception into text for the failure's detail.
    /// CheckRoom treats a null and an empty roomUserId alike and fills the viewer's id in when
    /// there is one.
    /// </summary>
    [Fact]
    public void Unreadable_data_throws_and_a_room_without_owner_names_the_ids_it_was_given()
    {
        var unreadable = Assert.Throws<JsonMappingException>(() => RoomInitReader.Read("{\"roomUserId\": x}"));
        Assert.Equal("unreadable JSON at line 1, position 16", RoomInitReader.Describe(unreadable));
        Assert.Equal(new RoomInitFailure("", "", "", "invalid_payload", "why"), RoomInitReader.Unreadable("why"));

        Assert.Equal(new RoomInitFailure("", "v1", "", "invalid_payload", "missing roomUserId"), RoomInitReader.CheckRoom(new RoomInitData { currentUserId = "v1" }));
        Assert.Equal(new RoomInitFailure("", "", "", "invalid_payload", "missing roomUserId"), RoomInitReader.CheckRoom(new RoomInitData { roomUserId = "" }));
        Assert.Null(RoomInitReader.CheckRoom(new RoomInitData { roomUserId = "u1" }));
    }

    /// <summary>
    /// An empty current user falls back just as null does, and with neither id the result is an
    /// empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("u1", "v1", "v1")]
    [InlineData("u1", "", "u1")]
    [InlineData("u1", null, "u1")]
    [InlineData(null, null, "")]
    public void The_viewer_is_the_current_user_else_the_room_owner(string? room, string? current, string expected)
        => Assert.Equal(expected, RoomInitReader.PlaybackUserId(new RoomInitData { roomUserId = room, currentUserId = current }));

    /// <summary>
    /// Both ids must match the active session for its epoch of 7 to carry over; a mismatch in
    /// either, or no session at all, gives 0.
    /// </summary>
    [Theory]
    [InlineData("u1", "v1", 7)]
    [InlineData("u1", "u1", 0)] // another viewer
    [InlineData("u2", "v1", 0)] // another room
    public void The_epoch_is_kept_only_for_the_same_room_and_viewer(string room, string current, int epoch)
    {
        var active = new ChatSessionManager.ChatSession { roomUserId = "u1", visitorUserId = "v1", epoch = 7 };

        Assert.Equal(epoch, RoomInitReader.Epoch(new RoomInitData { roomUserId = room, currentUserId = current }, active));
        Assert.Equal(0, RoomInitReader.Epoch(new RoomInitData { roomUserId = room, currentUserId = current }, null));
    }

    [Fact]
    public void Records_are_matched_by_user_id_a_later_match_wins_and_the_named_fields_fill_in()
    {
        PlayerInitData first = new() { actorUserId = "u1" }, later = new() { userId = "u1" }, viewer = new() { actorUserId = "v1" };
        PlayerInitData named = new() { userId = "u1" }, namedVisitor = new() { userId = "v1" };
        // Two actors match u1, one by actorUserId and one by userId, with a null entry between
        // them that must be skipped. The later one wins, and it also beats the roomOwner field. No
        // actor matches v1, so the visitor field is used.
        var data = new RoomInitData { roomUserId = "u1", currentUserId = "v1", actors = [first, null!, later], roomOwner = named, visitor = namedVisitor };

        RoomInitActors.Find(data, out var owner, out var visitor);
        Assert.Same(later, owner);
        Assert.Same(namedVisitor, visitor);

        // Now the roles swap: the list holds only the viewer, so the owner comes from roomOwner
        // and the viewer's actor entry takes precedence over the visitor field.
        data.actors = [viewer];
        RoomInitActors.Find(data, out owner, out visitor);
        Assert.Same(named, owner);
        Assert.Same(viewer, visitor);
    }

    /// <summary>
    /// The columns are isOwner, the owner's record, the visitor's record and the expected failure,
    /// null for a pass. Room u1 and viewer v1 are fixed by the test below. A missing record is
    /// reported under the id that was looked for, an incomplete one under its own id, which may be
    /// empty. The petId stays as written at this stage, so " Tiger " keeps its blanks.
    /// </summary>
    public static TheoryData<bool, PlayerInitData?, PlayerInitData?, RoomInitFailure?> RecordRows() => new()
    {
        // Own room: only the owner's record counts; "userId" stands in for "actorUserId".
        { true, new() { userId = "u1", petId = "pig" }, null, null },
        { true, null, new() { userId = "v1", petId = "pig" }, new("u1", "v1", "", "invalid_payload", "no actor record for the room owner 'u1'") },
        { true, new() { actorUserId = "u1" }, null, new("u1", "u1", "", "invalid_payload", "the actor record of 'u1' has no petId") },
        { true, new() { petId = " Tiger " }, null, new("u1", "", " Tiger ", "invalid_payload", "the actor record with petId ' Tiger ' has no actorUserId or userId") },
        { true, new(), null, new("u1", "", "", "invalid_payload", "the actor record given has no actorUserId or userId and no petId") },
        // Visit: the viewer's record first, then the owner's.
        { false, new() { userId = "u1", petId = "pig" }, null, new("u1", "v1", "", "invalid_payload", "no actor record for the visitor 'v1'") },
        { false, null, new() { userId = "v1" }, new("u1", "v1", "", "invalid_payload", "the actor record of 'v1' has no petId") },
        { false, null, new() { userId = "v1", petId = "pig" }, new("u1", "u1", "", "invalid_payload", "no actor record for the room owner 'u1'") },
        { false, new() { petId = "panda" }, new() { userId = "v1", petId = "pig" }, new("u1", "", "panda", "invalid_payload", "the actor record with petId 'panda' has no actorUserId or userId") },
        { false, new() { userId = "u1", petId = "panda" }, new() { userId = "v1", petId = "pig" }, null },
    };

    /// <summary>
    /// The visit rows fix the order of checks: in the first, the owner's record is complete and the
    /// visitor's is missing, and the answer names v1.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordRows))]
    public void Each_missing_or_incomplete_record_gets_its_own_answer(bool isOwner, PlayerInitData? owner, PlayerInitData? visitor, RoomInitFailure? expected)
        => Assert.Equal(expected, RoomInitActors.Check(new RoomInitData { roomUserId = "u1", currentUserId = "v1" }, isOwner, owner, visitor));

    /// <summary>
    /// Both failures take the user and skin from the record, with "PANDA" left in its given case,
    /// and carry no detail text. The skin failure's reason arrives as a number; one without a known
    /// text, such as 99, reads "unknown".
    /// </summary>
    [Fact]
    public void A_pet_that_cannot_be_made_or_dressed_is_answered_with_its_owner_and_skin()
    {
        var owner = new PlayerInitData { actorUserId = "u1", petId = "PANDA" };

        Assert.Equal(new RoomInitFailure("u1", "u1", "PANDA", "instantiate_failed"), RoomInitActors.PetNotCreated("u1", owner));
        Assert.Equal(new RoomInitFailure("u1", "u1", "PANDA", "skin_not_found"),
            RoomInitActors.SkinFailed("u1", owner, (int)PetSkinManager.FailureReason.SkinNotFound));
        Assert.Equal("unknown", SkinFailureText.For(99));
    }
}
