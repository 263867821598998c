/*
 * Checks the pure readers that turn host text into requests, so no world is built and no state is
 * shared between cases. Each theory passes raw text or ids through one reader and compares the
 * outcome with the row, with several answers joined in a tuple so that a failure shows them
 * together. The rows mostly cover missing, empty and conflicting ids, where the readers choose a
 * fallback or refuse.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// Pet-switch requests, legacy text commands, furniture placement data and room ownership, read without a world.
public sealed class HostRequestReadingTests
{
    [Theory]
    [InlineData("""{"roomUserId":"u1","targetUserId":"u1","petId":" Tiger "}""", "u1", true, true, "dress_tiger")]
    [InlineData("""{"roomUserId":"u1","targetUserId":"u1"}""", "u1", false, true, "")]
    [InlineData("""{"roomUserId":"u1","petId":"Hat"}""", "u1", false, true, "Hat")]
    [InlineData("""{"roomUserId":"u2","targetUserId":"u1","petId":"Hat"}""", "u1", true, false, "Hat")]
    [InlineData("""{"targetUserId":"u1","petId":"Hat"}""", "", true, false, "Hat")]
    [InlineData("""{"roomUserId":"u1","targetUserId":"u1","petId":"Hat"}""", null, true, false, "Hat")]
    public void A_pet_switch_needs_a_target_and_a_skin_and_the_room_shown(string json, string? shownRoom, bool complete, bool forRoom, string petId)
    {
        // Reading trims the pet id and maps it, so " Tiger " becomes "dress_tiger" while "Hat"
        // stays. An absent room id does not match an empty shown room, although both are empty
        // text.
        var request = PetSwitchRequest.Read(json);

        Assert.Equal((complete, forRoom, petId), (request.IsComplete, request.IsForRoom(shownRoom), request.PetId));
    }

    [Fact]
    public void A_pet_switch_with_absent_ids_reads_them_as_empty_and_unreadable_data_throws()
    {
        Assert.Equal(new PetSwitchRequest("", "", ""), PetSwitchRequest.Read("{}"));
        // Assert.Throws accepts this exact exception type only, not a derived one.
        Assert.Throws<JsonMappingException>(() => PetSwitchRequest.Read("[1]"));
    }

    [Theory]
    [InlineData("ALERT:hello", "alert", "hello", false, true)]
    [InlineData("alert", "alert", "", false, true)]
    [InlineData("a:b:c", "a", "b", false, false)]
    [InlineData("HideUI", "hideui", "", true, false)]
    [InlineData("showui:x", "showui", "x", true, false)]
    public void A_legacy_text_command_is_the_text_before_the_first_colon_and_its_argument_the_next_piece(
        string message, string command, string argument, bool ui, bool alert)
    {
        var said = SayAndroidCommand.Parse(message);

        Assert.Equal((command, argument, ui, alert), (said.Command, said.Argument, said.IsUiCommand, said.IsAlert));
    }

    [Theory]
    [InlineData("""{"replaceId":"old","furniture":{"furnitureId":"7","typeName":"Sofa"}}""", "7", "old")]
    [InlineData("""{"furniture":{"id":"7"}}""", "7", "")]
    [InlineData("""{"replaceId":"old","furniture":{"typeName":"Sofa"},"id":"9"}""", "9", "")]
    [InlineData("""{"furnitureId":"9","typeName":"Bed"}""", "9", "")]
    [InlineData("""{"replaceId":"old"}""", "", "")]
    public void Placing_reads_the_nested_item_when_it_has_an_id_else_the_whole_text_as_a_flat_item(string json, string id, string replaceId)
    {
        // A nested item without an id is given up entirely: the third row takes id "9" from the
        // outer text and also loses replaceId "old".
        var (item, replace) = FurniturePlaceReader.Read(json);

        Assert.Equal((id, replaceId, id.Length > 0), (item!.ResolveId(), replace, FurniturePlaceReader.HasId(item)));
        Assert.False(FurniturePlaceReader.HasId(null));
    }

    /// <summary>
    /// The room id wins over the shown one, which is used only when the room id is null or empty.
    /// The answer is null, not false, when the viewer or both room ids are unknown.
    /// </summary>
    [Theory]
    [InlineData("v1", "u1", "", true)]
    [InlineData("u1", "u1", "v1", false)]
    [InlineData("u1", "", "v1", true)]
    [InlineData("u1", null, "u1", false)]
    [InlineData("", "u1", "u1", null)]
    [InlineData("u1", "", "", null)]
    public void A_room_is_someone_elses_when_both_ids_are_known_and_differ(string? viewer, string? room, string? shown, bool? others)
        => Assert.Equal(others, RemoteRoomCheck.IsOthersRoom(viewer, room, shown));
}
