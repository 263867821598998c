namespace PetRoom.Engine;

/// <summary>
/// One animated value of a clip: a transform property of the object at <see cref="Path"/> below the animated
/// object ("Body/Head"; "" is the animated object itself).
/// </summary>
public sealed record AnimationClipCurve(string Path, TransformProperty Property, AnimationCurve Curve);
