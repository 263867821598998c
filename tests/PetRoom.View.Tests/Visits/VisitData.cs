/*
 * Builds the message texts by joining strings, so ids and names go in unescaped and must not
 * contain quotes or backslashes.
 */
using System.Globalization;
using System.Numerics;

namespace PetRoom.View.Tests.Visits;

/// <summary>"room.init" texts for a viewer v1 visiting the room of u1 (or another owner), and for the own room.</summary>
internal static class VisitData
{
    /// <summary>
    /// The furniture text is pasted in right after the actors array, so it must be empty or begin
    /// with its own comma, as in ,"furnitureList":[...].
    /// </summary>
    public static string Visit(string ownerId = "u1", string ownerSkin = "panda", string ownerName = "Momo", Vector3 at = default,
        float yaw = 0f, int level = 3, string furniture = "")
        => "{\"roomUserId\":\"" + ownerId + "\",\"currentUserId\":\"v1\",\"mode\":\"visit\",\"actors\":["
            + "{\"actorUserId\":\"" + ownerId + "\",\"petId\":\"" + ownerSkin + "\",\"petName\":\"" + ownerName + "\",\"level\":" + level
            + ",\"position\":" + Vec(at) + ",\"rotation\":" + Vec(new Vector3(0f, yaw, 0f)) + "},"
            + "{\"actorUserId\":\"v1\",\"petId\":\"pig\"}]" + furniture + "}";

    public const string OwnRoom = """{"roomUserId":"v1","currentUserId":"v1","mode":"owner","actors":[{"actorUserId":"v1","petId":"pig"}]}""";

    public static string Box(string id, float x, float z)
        => "{\"furnitureId\":\"" + id + "\",\"typeName\":\"Box\",\"position\":" + Vec(new Vector3(x, 0f, z)) + "}";

    /// <summary>
    /// The invariant culture keeps 0.5 from becoming "0,5" on some machines, which would break the
    /// JSON.
    /// </summary>
    private static string Vec(Vector3 v)
        => string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{v.X},\"y\":{v.Y},\"z\":{v.Z}}}");
}
