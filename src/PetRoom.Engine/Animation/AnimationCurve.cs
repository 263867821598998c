namespace PetRoom.Engine;

/// <summary>
/// Values over time through keys in rising time order: linear between keys, or smooth (cubic, with each inner
/// key's slope taken from its neighbours; flat at the ends and at keys that are a peak, a dip or a hold). Before the first key and after the last
/// the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;
    private readonly float[] _slopes;

    /// <exception cref="ArgumentException">No keys, a time that is not finite, or times that do not rise.</exception>
    public AnimationCurve(IEnumerable<Keyframe> keys, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys];
        if (_keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        for (var i = 0; i < _keys.Length; i++)
        {
            if (!float.IsFinite(_keys[i].Time) || !float.IsFinite(_keys[i].Value))
                throw new ArgumentException($"key {i} is not a finite time and value", nameof(keys));
            if (i > 0 && !(_keys[i].Time > _keys[i - 1].Time))
                throw new ArgumentException($"key {i} at {_keys[i].Time} s does not come after key {i - 1} at {_keys[i - 1].Time} s", nameof(keys));
        }
        Smooth = smooth;
        _slopes = new float[_keys.Length];
        if (!smooth) return;
        for (var i = 1; i < _keys.Length - 1; i++)
        {
            var before = _keys[i].Value - _keys[i - 1].Value;
            var after = _keys[i + 1].Value - _keys[i].Value;
            // Peaks, dips and holds stay flat, so the curve never swings past a key.
            if (before * after > 0f) _slopes[i] = (_keys[i + 1].Value - _keys[i - 1].Value) / (_keys[i + 1].Time - _keys[i - 1].Time);
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public bool Smooth { get; }

    /// <summary>Time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // Last key at or before the time: keys[lo].Time <= time < keys[lo + 1].Time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        var span = b.Time - a.Time;
        var u = (time - a.Time) / span;
        if (!Smooth) return a.Value + (b.Value - a.Value) * u;
        // Cubic Hermite with the keys' slopes.
        var u2 = u * u;
        var u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.Value
            + (u3 - 2f * u2 + u) * span * _slopes[lo]
            + (-2f * u3 + 3f * u2) * b.Value
            + (u3 - u2) * span * _slopes[lo + 1];
    }
}
