namespace PetRoom.Engine;

/// <summary>What one layer of one animator is doing: the state playing, the one faded to, and the fade's progress.</summary>
internal sealed class AnimatorLayerRuntime(AnimatorControllerLayer layer)
{
    public AnimatorControllerLayer Layer { get; } = layer;

    public float Weight { get; set; } = layer.Weight;

    public StateCursor Current;

    public StateCursor Next;

    public bool InTransition;

    public float FadeElapsed;

    public float FadeDuration;

    /// <summary>Share of the pose the destination has during a fade.</summary>
    public float FadeWeight => InTransition && FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 0f;

    /// <summary>A state being played: its clip time in seconds (not wrapped) before and after the last step.</summary>
    public struct StateCursor
    {
        public AnimatorState State;
        public BoundClip? Clip;
        public double Time;
        public double PreviousTime;

        public readonly double Normalized => Time / State.ClipLength;

        public readonly double PreviousNormalized => PreviousTime / State.ClipLength;

        /// <summary>The clip time the pose shows: wrapped when the state loops, held at the ends otherwise.</summary>
        public readonly float ClipTime
        {
            get
            {
                var length = (double)State.ClipLength;
                if (State.Loop)
                {
                    var t = Time % length;
                    return (float)(t < 0 ? t + length : t);
                }
                return (float)Math.Clamp(Time, 0, length);
            }
        }
    }
}
