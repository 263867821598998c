namespace PetRoom.Engine;

/// <summary>A clip's curves matched to the channels of one <see cref="PoseBinding"/>; −1 marks a curve whose object is missing.</summary>
internal sealed class BoundClip(AnimationClip clip, AnimationCurve[] curves, int[] channels)
{
    public AnimationClip Clip { get; } = clip;

    public AnimationCurve[] Curves { get; } = curves;

    public int[] Channels { get; } = channels;
}
