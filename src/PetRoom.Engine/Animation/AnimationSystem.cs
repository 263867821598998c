using System.Runtime.CompilerServices;

namespace PetRoom.Engine;

/// <summary>
/// The animators and graph players of one world. It runs at <see cref="FramePhase.Update"/>, which comes after
/// every behaviour's Update, so parameters set there are seen in the same frame; graph players run after the
/// animators. Kept beside the world (worlds run side by side in tests) and made on the first animator.
/// </summary>
internal sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = new();

    private readonly World _world;
    private readonly List<Animator> _animators = [];
    private readonly List<AnimationGraphPlayer> _graphs = [];

    private AnimationSystem(World world)
    {
        _world = world;
        world.AddHook(FramePhase.Update, Step);
    }

    public static AnimationSystem Of(World world) => Systems.GetValue(world, static w => new AnimationSystem(w));

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Add(AnimationGraphPlayer graph)
    {
        if (!_graphs.Contains(graph)) _graphs.Add(graph);
    }

    public void Remove(AnimationGraphPlayer graph) => _graphs.Remove(graph);

    private void Step()
    {
        var dt = _world.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled) a.Update(dt);
        }
        // Backwards: a player whose animator is gone drops out of the list as it is met.
        for (var i = _graphs.Count - 1; i >= 0; i--)
            if (i < _graphs.Count) _graphs[i].Tick(dt);
    }
}
