using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Animation;

/// <summary>
/// A world on a manual clock with a small rig (Pet → Body → Head, ArmR) carrying an animator, and clips whose
/// values are easy to predict: Ramp loops Body y from 0 to 1 each second, Wave turns ArmR z 50°/s for 2 s,
/// Hold keeps Body y at 5 and Head z at 10.
/// </summary>
internal sealed class AnimRig : IDisposable
{
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["Ramp"] = AnimationClip.FromJson("""{"loop": true, "curves": [{"path": "Body", "property": "localPosition.y", "keys": [[0, 0], [1, 1]]}]}""", "Ramp"),
        ["Wave"] = AnimationClip.FromJson("""{"curves": [{"path": "Body/ArmR", "property": "localEulerAngles.z", "keys": [[0, 0], [2, 100]]}]}""", "Wave"),
        ["Hold"] = AnimationClip.FromJson("""
            {"length": 1, "curves": [
              {"path": "Body", "property": "localPosition.y", "keys": [[0, 5]]},
              {"path": "Body/Head", "property": "localEulerAngles.z", "keys": [[0, 10]]}]}
            """, "Hold"),
    };

    public AnimRig(string? controllerJson = null)
    {
        var root = new GameObject("Pet");
        Body = Child(root.Transform, "Body");
        Head = Child(Body, "Head");
        ArmR = Child(Body, "ArmR");
        Animator = root.AddComponent<Animator>();
        if (controllerJson is not null) Animator.Controller = Controller(controllerJson);
    }

    public World World { get; } = TestWorld.Create();

    public Animator Animator { get; }

    public Transform Body { get; }

    public Transform Head { get; }

    public Transform ArmR { get; }

    public AnimatorStateInfo Current => Animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>A controller of one layer "Base Layer" with an int "IsMove", a trigger "Go", a bool "Flag", a float "Amount".</summary>
    public static AnimatorController Controller(string statesAndTransitions) => AnimatorController.FromJson($$"""
        {"parameters": [{"name": "IsMove", "type": "int"}, {"name": "Go", "type": "trigger"},
                        {"name": "Flag", "type": "bool"}, {"name": "Amount", "type": "float", "default": 0.5}],
         "layers": [{"name": "Base Layer", {{statesAndTransitions}} }]}
        """, "Test", path => Clips.GetValueOrDefault(path));

    public static AnimationClip Clip(string name) => Clips[name];

    public void Step(double seconds = 0.25) => World.Step(seconds);

    public void Step(int frames, double seconds = 0.25) => World.StepFrames(frames, seconds);

    public void Dispose() => World.Dispose();

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }
}
