/*
 * Pins the order and timing of lifecycle calls, activation, destruction, singletons and object
 * lookup. Each test gets a fresh world and an empty journal, and Recorder.On puts named behaviours
 * in that world which write their calls to the journal. A test then changes state, steps the world
 * by hand and compares the journal. What is logged before the first Step therefore happened inside
 * the creating or activating call itself. Tests that look only at a later stage clear the journal
 * first.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly List<string> _log = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_behaviour_wakes_at_once_starts_before_its_first_update_then_runs_each_frame()
    {
        Recorder.On("a", _log);
        Assert.Equal(["a:Awake", "a:OnEnable"], _log);
        _world.Step(0.1);
        _world.Step(0.1);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate"], _log);
    }

    [Fact]
    public void Objects_made_during_update_start_before_their_own_first_update()
    {
        var spawner = Recorder.On("spawner", _log);
        // The frame check limits this to one "late" object; without it every Update would make
        // another.
        spawner.OnUpdate = r => { if (Time.FrameCount == 1) Recorder.On("late", _log); };
        _world.Step(0.1);
        Assert.DoesNotContain("late:Update", _log);
        Assert.DoesNotContain("late:LateUpdate", _log);
        _world.Step(0.1);
        var start = _log.IndexOf("late:Start");
        // IndexOf gives -1 for a missing entry, which would pass the comparison alone, hence the
        // check for start >= 0.
        Assert.True(start >= 0 && start < _log.IndexOf("late:Update"));
    }

    [Fact]
    public void Objects_made_during_start_also_start_in_the_same_pass()
    {
        var first = Recorder.On("first", _log);
        // The second object appears while Start calls are already being made, and its own Start
        // must still come before any Update of that frame.
        first.OnStart = _ => Recorder.On("second", _log);
        _world.Step(0.1);
        Assert.Contains("second:Start", _log);
        Assert.True(_log.IndexOf("second:Start") < _log.IndexOf("first:Update"));
    }

    [Fact]
    public void Inactive_objects_sleep_until_activated_and_disabled_behaviours_wake_but_do_not_start()
    {
        // The object is switched off before the behaviour is added, so not even Awake has run when
        // the journal is checked.
        var r = Recorder.On("a", _log, active: false);
        _world.Step(0.1);
        Assert.Empty(_log);
        // Disabled before the object is activated, so activation brings Awake alone. OnEnable
        // comes when Enabled is set, and Start waits for the next frame.
        r.Enabled = false;
        r.GameObject.SetActive(true);
        _world.Step(0.1);
        Assert.Equal(["a:Awake"], _log);
        r.Enabled = true;
        _world.Step(0.1);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], _log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_keeps_a_child_that_was_already_off()
    {
        var parent = Recorder.On("p", _log);
        var child = Recorder.On("c", _log);
        // This child's own flag is off before it gets a parent, so switching the parent off and on
        // must not wake it.
        var off = Recorder.On("off", _log, active: false);
        child.Transform.SetParent(parent.Transform);
        off.Transform.SetParent(parent.Transform);
        _log.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], _log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and stays true; ActiveInHierarchy also takes the
        // parents into account and turns false.
        Assert.True(child.GameObject.ActiveSelf);
        _log.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(["p:OnEnable", "c:OnEnable"], _log);
        Assert.False(off.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy_parent_first()
    {
        var parent = Recorder.On("p", _log);
        var child = Recorder.On("c", _log);
        child.Transform.SetParent(parent.Transform);
        // One full frame gets Awake, OnEnable and Start out of the way, so the cleared journal
        // holds just the frame that destroys.
        _world.Step(0.1);
        _log.Clear();
        // The request comes from the parent's Update, ahead of the child's, which shows that the
        // rest of the frame still runs for both.
        parent.OnUpdate = r => EngineObject.Destroy(r.GameObject);
        _world.Step(0.1);
        // Update and LateUpdate of both still ran this frame; destruction followed at its end.
        Assert.Equal(["p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate", "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy"], _log);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("c"));
        Assert.False(EngineObject.IsAlive(parent.GameObject));
    }

    [Fact]
    public void A_destroyed_object_is_still_found_until_the_frame_ends()
    {
        var r = Recorder.On("gone", _log);
        // Requested between frames, so the object lives through the whole of the next Step and is
        // gone when that returns.
        EngineObject.Destroy(r.GameObject);
        Assert.NotNull(GameObject.Find("gone"));
        _world.Step(0.1);
        Assert.Null(GameObject.Find("gone"));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object()
    {
        var r = Recorder.On("a", _log);
        // Passing the component instead of its GameObject removes just the component; the object
        // can still be found by name.
        EngineObject.Destroy(r);
        _world.Step(0.1);
        Assert.Null(r.GameObject.GetComponent<Recorder>());
        Assert.NotNull(GameObject.Find("a"));
        Assert.Contains("a:OnDestroy", _log);
    }

    [Fact]
    public void Delayed_destroy_uses_the_game_clock()
    {
        var r = Recorder.On("a", _log);
        EngineObject.Destroy(r.GameObject, 0.5f);
        // Two frames of 0.2 reach 0.4, short of the 0.5 delay; the third reaches 0.6 and the
        // object goes.
        _world.StepFrames(2, 0.2);
        Assert.False(r.IsDestroyed);
        _world.Step(0.2);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_run()
    {
        using var cap = Log.Capture();
        // Made before "good", so its exception comes first in the frame and would cut off the
        // other update if it escaped.
        var bad = Recorder.On("bad", _log);
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Recorder.On("good", _log);
        _world.StepFrames(2);
        Assert.Equal(2, _log.Count(e => e == "good:Update"));
        Assert.Contains(cap.Of(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_unload()
    {
        var kept = Recorder.On("kept", _log);
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var scene = Recorder.On("scene", _log);
        // Takes effect at once: both results are checked with no Step in between.
        _world.UnloadSceneObjects();
        Assert.False(kept.IsDestroyed);
        Assert.True(scene.IsDestroyed);
    }

    [Fact]
    public void Pause_and_focus_reach_awake_behaviours_on_active_objects()
    {
        Recorder.On("on", _log);
        Recorder.On("off", _log, active: false);
        // No frame has run, so "on" is awake but not yet started, and it is told all the same.
        // "off" has never woken and hears nothing.
        _world.NotifyApplicationPause(true);
        _world.NotifyApplicationFocus(false);
        Assert.Contains("on:Pause=True", _log);
        Assert.Contains("on:Focus=False", _log);
        Assert.DoesNotContain(_log, e => e.StartsWith("off:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps its calls in a list of its own rather than the shared journal, so the test can tell
    /// the two instances apart. Awake marks the object as kept, which lets the first instance
    /// outlive UnloadSceneObjects.
    /// </summary>
    private sealed class Single : SingletonBehaviour<Single>
    {
        public List<string> Calls { get; } = [];

        protected override void Awake()
        {
            Calls.Add("Awake");
            DontDestroyOnLoad(GameObject);
        }

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void A_second_singleton_runs_none_of_its_code_and_the_first_survives_scene_loads()
    {
        var first = new GameObject("one", _world).AddComponent<Single>();
        // AddComponent still returns the duplicate, so the test can hold it. It is not the live
        // instance from the start, and after one frame both it and its object are destroyed.
        var second = new GameObject("two", _world).AddComponent<Single>();
        Assert.False(second.IsLiveInstance);
        _world.Step(0.1);
        Assert.Same(first, Single.Instance);
        Assert.True(first.IsLiveInstance);
        Assert.True(second.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        // Empty even though the duplicate has been destroyed by now, so OnDestroy is held back
        // from it as well as Awake.
        Assert.Empty(second.Calls);
        Assert.Equal(["Awake", "Start", "Update"], first.Calls);
        _world.UnloadSceneObjects();
        Assert.Same(first, Single.Instance);
        EngineObject.Destroy(first.GameObject);
        _world.Step(0.1);
        // Destroying the live instance clears Instance, which is what lets a third one take its
        // place below.
        Assert.Null(Single.Instance);
        Assert.Equal("OnDestroy", first.Calls[^1]);

        // The slot is free again for the next one.
        var third = new GameObject("three", _world).AddComponent<Single>();
        Assert.Same(third, Single.Instance);
    }

    private sealed class Guest : SingletonBehaviour<Guest>
    {
        /// <summary>
        /// With false, removing a duplicate takes only the component, so an object that carries
        /// other components stays.
        /// </summary>
        protected override bool DuplicateRemovesObject => false;
    }

    [Fact]
    public void A_duplicate_can_leave_its_object_and_its_other_components_standing()
    {
        var first = new GameObject("one", _world).AddComponent<Guest>();
        var pet = new GameObject("pet", _world);
        var other = pet.AddComponent<MeshFilter>();
        var second = pet.AddComponent<Guest>();
        _world.Step(0.1);
        Assert.Same(first, Guest.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(pet.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void Finding_by_name_tag_and_type_sees_only_active_objects_unless_asked()
    {
        var a = Recorder.On("a", _log);
        a.GameObject.Tag = "Player";
        var b = Recorder.On("b", _log, active: false);
        // Both objects carry the tag, so the single result below comes from b being inactive and
        // not from a missing tag.
        b.GameObject.Tag = "Player";
        Assert.Same(a.GameObject, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.Find("b"));
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    private sealed class Marker : Component;

    [Fact]
    public void Component_lookup_in_children_and_parents_respects_inactive()
    {
        var root = new GameObject("root");
        var marker = root.AddComponent<Marker>();
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = Recorder.On("leaf", _log, active: false);
        leaf.Transform.SetParent(mid.Transform);
        // The only Recorder sits on an inactive leaf two levels down, so the plain search finds
        // nothing.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(leaf, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(marker, mid.GetComponentInParent<Marker>());
        // The leaf is inactive itself, yet the upward search succeeds because the marker's object
        // is active. Once root is off, the same kind of search needs includeInactive.
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        root.SetActive(false);
        Assert.Null(mid.GetComponentInParent<Marker>());
        Assert.Same(marker, mid.GetComponentInParent<Marker>(includeInactive: true));
    }
}
