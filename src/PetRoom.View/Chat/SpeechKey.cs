using System.Globalization;

namespace PetRoom.View;

/// <summary>The bubble bookkeeping key of an utterance: "epoch|messageId|playOrder|speakerId".</summary>
public static class SpeechKey
{
    /// <summary>The four values joined by bars; a null text counts as empty.</summary>
    public static string Build(int epoch, string? messageId, int playOrder, string? speakerId)
        => string.Create(CultureInfo.InvariantCulture, $"{epoch}|{messageId}|{playOrder}|{speakerId}");

    /// <summary>The epoch, the first field; false when it is not a number.</summary>
    public static bool TryGetEpoch(string? key, out int epoch)
    {
        epoch = 0;
        if (key is null) return false;
        var bar = key.IndexOf('|', StringComparison.Ordinal);
        return int.TryParse(bar < 0 ? key.AsSpan() : key.AsSpan(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out epoch);
    }

    /// <summary>Removes the keys whose epoch matches; keys whose epoch cannot be read stay.</summary>
    public static void RemoveWhereEpoch(HashSet<string> keys, Func<int, bool> epochMatches)
        => keys.RemoveWhere(k => TryGetEpoch(k, out var e) && epochMatches(e));
}
