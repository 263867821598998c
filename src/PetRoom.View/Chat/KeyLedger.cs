namespace PetRoom.View;

/// <summary>
/// Tombstones of cancelled utterance keys, each with the reason it was cancelled for (the first reason given wins),
/// and the epoch floor: keys of a lower epoch are refused. The floor only rises, except through <see cref="Clear"/>.
/// </summary>
public sealed class KeyLedger
{
    /// <summary>The reason of a tombstone given none, and of a key without one.</summary>
    public const string DefaultReason = "invalid_stream";

    private readonly Dictionary<string, string> reasons = new(StringComparer.Ordinal);

    /// <summary>Keys of an epoch below this are refused.</summary>
    public int MinimumAcceptedEpoch { get; private set; } = int.MinValue;

    public int Count => reasons.Count;

    public bool IsBelowFloor(int epoch) => epoch < MinimumAcceptedEpoch;

    public bool HasTombstone(string? key) => key is not null && reasons.ContainsKey(key);

    /// <summary>The tombstone's reason, else <see cref="DefaultReason"/>.</summary>
    public string ReasonOf(string? key) => key is not null && reasons.TryGetValue(key, out var reason) ? reason : DefaultReason;

    /// <summary>Tombstones the key; an empty reason means <see cref="DefaultReason"/> and a recorded reason stays.</summary>
    public void AddTombstone(string key, string? reason) => reasons.TryAdd(key, string.IsNullOrEmpty(reason) ? DefaultReason : reason);

    public void RaiseFloor(int epoch) => MinimumAcceptedEpoch = Math.Max(MinimumAcceptedEpoch, epoch);

    /// <summary>Forgets the tombstones of keys whose epoch is below <paramref name="epoch"/>; unreadable keys stay.</summary>
    public void PruneBefore(int epoch) => MessageKey.RemoveWhereEpoch(reasons, e => e < epoch);

    /// <summary>Forgets every tombstone and lowers the floor to the lowest epoch.</summary>
    public void Clear()
    {
        reasons.Clear();
        MinimumAcceptedEpoch = int.MinValue;
    }
}
