using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Transform curves over a length of time, played by an <see cref="Animator"/> state or an
/// <see cref="AnimationGraphPlayer"/>. A looping clip wraps its time; a clip that does not loop holds its
/// last pose. Asset file (".json"; keys are [time in seconds, value] pairs, degrees for angles):
/// <code>
/// {
///   "length": 1.6, "frameRate": 30, "loop": false,
///   "curves": [
///     { "path": "Body/ArmR", "property": "localEulerAngles.z", "smooth": true,
///       "keys": [[0, 0], [0.4, 120], [0.8, 90], [1.2, 120], [1.6, 0]] },
///     { "path": "Body", "property": "localPosition.y", "keys": [[0, 0.5], [0.8, 0.55], [1.6, 0.5]] }
///   ]
/// }
/// </code>
/// "length" defaults to the last key's time, "frameRate" to 30, "loop" to false, "smooth" to false (linear).
/// Properties: localPosition, localEulerAngles and localScale, each with ".x", ".y" or ".z".
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public const float DefaultFrameRate = 30f;

    /// <exception cref="ArgumentException">The length or frame rate is negative, zero (frame rate) or not finite, or two curves animate the same value.</exception>
    public AnimationClip(string name, float length, float frameRate, bool loop, IEnumerable<AnimationClipCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(curves);
        if (!(length >= 0f) || !float.IsFinite(length)) throw new ArgumentException($"clip length {length} must be a finite number of seconds, zero or more", nameof(length));
        if (!(frameRate > 0f) || !float.IsFinite(frameRate)) throw new ArgumentException($"clip frame rate {frameRate} must be a finite number above zero", nameof(frameRate));
        Name = name;
        Length = length;
        FrameRate = frameRate;
        Loop = loop;
        Curves = [.. curves];
        var seen = new HashSet<(string, TransformProperty)>();
        foreach (var c in Curves)
            if (!seen.Add((c.Path, c.Property)))
                throw new ArgumentException($"clip {name} animates {TransformPropertyNames.ToName(c.Property)} of \"{c.Path}\" twice", nameof(curves));
    }

    public override string Name { get; set; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Frames per second the clip was authored at (frame numbers in behaviour settings count in these).</summary>
    public float FrameRate { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationClipCurve> Curves { get; }

    internal override World? OwnerWorld => null;

    internal override void DestroyNow() => IsDestroyed = true;

    /// <summary>The clip time that <paramref name="time"/> seconds of playback show: wrapped when looping, else held at the ends.</summary>
    public float WrapTime(float time)
    {
        if (!(Length > 0f)) return 0f;
        if (!Loop) return Math.Clamp(time, 0f, Length);
        var t = time % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Reads the asset file format above.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid clip; the message says where.</exception>
    public static AnimationClip FromJson(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        var what = $"clip {name}";
        using var doc = AnimationJson.ParseObject(json, what);
        var root = doc.RootElement;
        var curves = new List<AnimationClipCurve>();
        var lastKey = 0f;
        var index = 0;
        foreach (var c in AnimationJson.Array(root, "curves", what, required: true))
        {
            var where = $"{what}, curve {index++}";
            AnimationJson.RequireObject(c, where);
            var path = AnimationJson.String(c, "path", where, fallback: string.Empty);
            var propertyName = AnimationJson.String(c, "property", where);
            if (!TransformPropertyNames.TryParse(propertyName, out var property))
                throw new InvalidDataException($"{where}: unknown property \"{propertyName}\" (localPosition, localEulerAngles or localScale with .x, .y or .z)");
            var keys = new List<Keyframe>();
            foreach (var k in AnimationJson.Array(c, "keys", where, required: true))
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2)
                    throw new InvalidDataException($"{where}: key {keys.Count} must be a [time, value] pair");
                var time = AnimationJson.Number(k[0], $"{where}: time of key {keys.Count}");
                if (time < 0f) throw new InvalidDataException($"{where}: key {keys.Count} is at a negative time");
                keys.Add(new Keyframe(time, AnimationJson.Number(k[1], $"{where}: value of key {keys.Count}")));
            }
            AnimationCurve curve;
            try
            {
                curve = new AnimationCurve(keys, AnimationJson.Bool(c, "smooth", where) ?? false);
            }
            catch (ArgumentException ex)
            {
                throw new InvalidDataException($"{where}: {ex.Message}", ex);
            }
            lastKey = MathF.Max(lastKey, curve.EndTime);
            curves.Add(new AnimationClipCurve(path, property, curve));
        }
        var length = AnimationJson.Number(root, "length", what, fallback: lastKey);
        var frameRate = AnimationJson.Number(root, "frameRate", what, fallback: DefaultFrameRate);
        if (length < 0f) throw new InvalidDataException($"{what}: \"length\" must not be negative");
        if (frameRate <= 0f) throw new InvalidDataException($"{what}: \"frameRate\" must be above zero");
        try
        {
            return new AnimationClip(name, length, frameRate, AnimationJson.Bool(root, "loop", what) ?? false, curves);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }
}
