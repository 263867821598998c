using System.Globalization;

namespace PetRoom.View;

/// <summary>
/// The identity of one utterance everywhere in speech: "roomUserId|visitorUserId|epoch|playOrder|messageId|speakerId".
/// </summary>
public static class MessageKey
{
    /// <summary>The six identity values joined by bars; a null text counts as empty.</summary>
    public static string Build(string? roomUserId, string? visitorUserId, int epoch, int playOrder, string? messageId, string? speakerId)
        => string.Create(CultureInfo.InvariantCulture, $"{roomUserId}|{visitorUserId}|{epoch}|{playOrder}|{messageId}|{speakerId}");

    /// <summary>The epoch field (the third); false when the key has fewer fields or it is not a number.</summary>
    public static bool TryGetEpoch(string? key, out int epoch)
    {
        epoch = 0;
        if (string.IsNullOrEmpty(key)) return false;
        var rest = key.AsSpan();
        for (var skip = 0; skip < 2; skip++)
        {
            var bar = rest.IndexOf('|');
            if (bar < 0) return false;
            rest = rest[(bar + 1)..];
        }
        var end = rest.IndexOf('|');
        var field = end < 0 ? rest : rest[..end];
        return int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out epoch);
    }

    /// <summary>Removes the keys whose epoch matches; keys whose epoch cannot be read stay.</summary>
    public static void RemoveWhereEpoch(HashSet<string> keys, Func<int, bool> epochMatches)
        => keys.RemoveWhere(k => TryGetEpoch(k, out var e) && epochMatches(e));

    /// <summary>Removes the entries whose key's epoch matches; keys whose epoch cannot be read stay.</summary>
    public static void RemoveWhereEpoch<T>(Dictionary<string, T> map, Func<int, bool> epochMatches)
    {
        // Removing while enumerating is allowed for a dictionary: no list of doomed keys is needed.
        foreach (var k in map.Keys)
            if (TryGetEpoch(k, out var e) && epochMatches(e)) map.Remove(k);
    }
}
