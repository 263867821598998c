namespace PetRoom.Engine;

/// <summary>
/// The transform values a set of clips animates below one root, resolved once: each animated vector (position,
/// Euler angles or scale of one object) is three channels with the value it had when bound (its rest value).
/// A pose is built by starting from rest, adding each clip's weighted difference from the layer's base, then
/// written to the transforms. Euler angles blend per axis, each the short way round. Nothing here allocates after <see cref="Create"/>.
/// </summary>
internal sealed class PoseBinding
{
    private const int Position = 0;
    private const int Euler = 1;
    private const int Scale = 2;

    private readonly Transform[] _targets;
    private readonly int[] _groups;
    private readonly float[] _rest;
    private readonly float[] _values;
    private readonly float[] _base;
    private readonly bool[] _angle;

    private PoseBinding(Transform[] targets, int[] groups, float[] rest)
    {
        _targets = targets;
        _groups = groups;
        _rest = rest;
        _angle = new bool[rest.Length];
        for (var t = 0; t < targets.Length; t++)
            if (groups[t * 3 + Euler] is var e and >= 0) _angle[e] = _angle[e + 1] = _angle[e + 2] = true;
        _values = (float[])rest.Clone();
        _base = (float[])rest.Clone();
    }

    public int ChannelCount => _rest.Length;

    /// <summary>
    /// Binds <paramref name="clips"/> below <paramref name="root"/>. Curves on paths that do not exist are skipped
    /// with one warning per clip, naming <paramref name="owner"/>.
    /// </summary>
    public static PoseBinding Create(Transform root, IReadOnlyList<AnimationClip> clips, string owner, out BoundClip[] bound)
    {
        var targets = new List<Transform>();
        var groups = new List<int>();
        var rest = new List<float>();
        var paths = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        bound = new BoundClip[clips.Count];
        for (var ci = 0; ci < clips.Count; ci++)
        {
            var clip = clips[ci];
            var curves = new AnimationCurve[clip.Curves.Count];
            var channels = new int[curves.Length];
            List<string>? missing = null;
            for (var i = 0; i < curves.Length; i++)
            {
                var c = clip.Curves[i];
                curves[i] = c.Curve;
                if (!paths.TryGetValue(c.Path, out var target))
                    paths[c.Path] = target = c.Path.Length == 0 ? root : root.Find(c.Path);
                if (target is null)
                {
                    channels[i] = -1;
                    missing ??= [];
                    if (!missing.Contains(c.Path)) missing.Add(c.Path);
                    continue;
                }
                var group = (int)c.Property / 3;
                channels[i] = GroupChannel(target, group, targets, groups, rest) + (int)c.Property % 3;
            }
            if (missing is not null)
                Log.Warning($"[Animator] {owner}: clip {clip.Name} animates {string.Join(", ", missing)}, not found below {root.Name}; those curves are skipped");
            bound[ci] = new BoundClip(clip, curves, channels);
        }
        return new PoseBinding([.. targets], [.. groups], [.. rest]);
    }

    private static int GroupChannel(Transform target, int group, List<Transform> targets, List<int> groups, List<float> rest)
    {
        var ti = targets.IndexOf(target);
        if (ti < 0)
        {
            ti = targets.Count;
            targets.Add(target);
            groups.AddRange([-1, -1, -1]);
        }
        var first = groups[ti * 3 + group];
        if (first >= 0) return first;
        first = rest.Count;
        groups[ti * 3 + group] = first;
        var v = group switch
        {
            Position => target.LocalPosition,
            Euler => target.LocalEulerAngles,
            _ => target.LocalScale,
        };
        rest.AddRange([v.X, v.Y, v.Z]);
        return first;
    }

    /// <summary>Starts a pose from the rest values.</summary>
    public void ResetToRest() => Array.Copy(_rest, _values, _rest.Length);

    /// <summary>Freezes the pose so far as the base the next clips blend from.</summary>
    public void BeginLayer() => Array.Copy(_values, _base, _values.Length);

    /// <summary>Moves the animated channels a <paramref name="weight"/> of the way from the layer base to the clip at <paramref name="clipTime"/>.</summary>
    public void Accumulate(BoundClip clip, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        var channels = clip.Channels;
        var curves = clip.Curves;
        for (var i = 0; i < channels.Length; i++)
        {
            var c = channels[i];
            if (c < 0) continue;
            var d = curves[i].Evaluate(clipTime) - _base[c];
            // Angles blend the short way round: rest angles read back in 0..360 while clips often use −180..180.
            if (_angle[c]) d -= 360f * MathF.Round(d / 360f);
            _values[c] += weight * d;
        }
    }

    /// <summary>Writes the pose to the transforms that still exist.</summary>
    public void Write() => Write(_values);

    /// <summary>Puts every bound value back to how it was when bound.</summary>
    public void WriteRest() => Write(_rest);

    private void Write(float[] v)
    {
        for (var t = 0; t < _targets.Length; t++)
        {
            var target = _targets[t];
            if (target.IsDestroyed) continue;
            var p = _groups[t * 3 + Position];
            var r = _groups[t * 3 + Euler];
            var s = _groups[t * 3 + Scale];
            if (p >= 0) target.LocalPosition = new(v[p], v[p + 1], v[p + 2]);
            if (r >= 0) target.LocalEulerAngles = new(v[r], v[r + 1], v[r + 2]);
            if (s >= 0) target.LocalScale = new(v[s], v[s + 1], v[s + 2]);
        }
    }
}
