/*
 * Checks how PositionsSyncReport.Build turns checked pets into the payload to send, and when it
 * gives null instead.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.PlayerPositionSync;

namespace PetRoom.View.Tests.Network;

public sealed class PositionsSyncReportTests
{
    /// <summary>
    /// The numeric id is not written to the report; only userId is, as actorUserId.
    /// </summary>
    private static ActorPosition Pet(int id, string userId, Vector3 position, float yaw = 0f)
        => new(id, userId, "Pet", false, position, QuaternionX.Euler(0f, yaw, 0f));

    [Fact]
    public void Pets_with_an_id_are_reported_in_check_order_with_their_position_and_turn()
    {
        // The middle pet has an empty user id and is dropped without disturbing the order of the
        // others, and a yaw of -90 is written as 270.
        var report = PositionsSyncReport.Build("owner", [Pet(1, "me", new Vector3(1.25f, 0f, -2f), -90f), Pet(2, "", Vector3.One), Pet(3, "friend", Vector3.Zero)]);

        Assert.Equal(
            """{"roomUserId":"owner","actors":[{"actorUserId":"me","position":{"x":1.25,"y":0,"z":-2},"rotation":{"x":0,"y":270,"z":0}},{"actorUserId":"friend","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0}}]}""",
            Json.ToJson(report));
    }

    [Fact]
    public void Without_a_pet_that_has_an_id_there_is_no_report()
    {
        // Null, not a payload with an empty actor list, means there is nothing to send; an empty
        // input gives the same.
        Assert.Null(PositionsSyncReport.Build("owner", [Pet(1, "", Vector3.Zero)]));
        Assert.Null(PositionsSyncReport.Build("owner", []));
    }
}
