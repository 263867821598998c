/*
 * Checks what a clone shares with its template and what it gets of its own. Template builds a
 * small tree with a Pet whose fields cover the kinds of data to copy: numbers, lists, arrays,
 * nested records, and references into and out of the tree. References to objects inside the tree
 * must point into the clone, while those to outside objects stay as they are. A template made
 * without a world never runs; its clone joins a world and does. Other tests cover placement,
 * cloning during Awake, fields of base classes and cloning from a component.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public float speed = 1f;
        public List<string> names = [];
    }

    internal sealed class Pet : Behaviour
    {
        public int hunger = 3;
        public Transform? mouth;
        public GameObject? outside;
        public List<Transform> points = [];
        public int[] weights = [];
        public string[] words = [];
        public Transform[] ends = [];
        public Settings settings = new();
        [SerializeField] private string secret = "s";
        /// <summary>
        /// Private and without the serialize mark, so a clone keeps the initial 7 here, unlike
        /// secret, which is copied.
        /// </summary>
        private int _runtime = 7;
        public int Starts;

        public string Secret => secret;
        public int Runtime => _runtime;

        /// <summary>
        /// Gives both private fields values other than their initial ones; without this a copied
        /// field could not be told from a fresh one.
        /// </summary>
        public void Touch()
        {
            secret = "changed";
            _runtime = 99;
        }

        protected override void Start() => Starts++;
    }

    /// <summary>
    /// Builds pet &gt; mouth &gt; hidden plus a separate object outside. With null the tree belongs
    /// to no world; any other value only selects the constructor without a world argument, so the
    /// tree goes where new objects go by default. The outside object is made that way in both
    /// cases.
    /// </summary>
    private (GameObject Root, Pet Pet, GameObject Outside) Template(World? world)
    {
        var root = world is null ? new GameObject(world: null, "pet") : new GameObject("pet");
        root.Tag = "Player";
        root.Layer = 9;
        root.Transform.LocalPosition = new Vector3(1, 0, 2);
        var mouth = world is null ? new GameObject(world: null, "mouth") : new GameObject("mouth");
        mouth.Transform.SetParent(root.Transform, false);
        var hidden = world is null ? new GameObject(world: null, "hidden") : new GameObject("hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(mouth.Transform, false);
        var outside = new GameObject("outside");
        var pet = root.AddComponent<Pet>();
        pet.hunger = 5;
        pet.mouth = mouth.Transform;
        pet.outside = outside;
        // Holds a child and the root itself, so remapping has to work inside lists and for the top
        // of the tree too.
        pet.points = [mouth.Transform, root.Transform];
        pet.weights = [4, 5];
        pet.words = ["x", "y"];
        // Mixes an inner and an outside reference in one array: in a clone the first must change
        // and the second must not.
        pet.ends = [mouth.Transform, outside.Transform];
        pet.settings.speed = 2.5f;
        pet.settings.names.Add("a");
        pet.Touch();
        return (root, pet, outside);
    }

    [Fact]
    public void A_clone_copies_the_tree_and_data_fields_and_remaps_inner_references()
    {
        var (root, pet, outside) = Template(null);
        var clone = EngineObject.Instantiate(root);
        Assert.Equal("pet(Clone)", clone.Name);
        Assert.Equal("Player", clone.Tag);
        Assert.Equal(9, clone.Layer);
        var copy = clone.GetComponent<Pet>()!;
        Assert.NotSame(pet, copy);
        Assert.Equal(5, copy.hunger);
        Assert.Equal("changed", copy.Secret);        // marked field copied
        Assert.Equal(7, copy.Runtime);               // private state starts fresh
        Assert.Same(clone.Transform.Find("mouth"), copy.mouth);
        Assert.Same(outside, copy.outside);          // outside objects are shared
        Assert.Equal([clone.Transform.Find("mouth")!, clone.Transform], copy.points);
        Assert.NotSame(pet.points, copy.points);
        Assert.Equal([4, 5], copy.weights);
        Assert.NotSame(pet.weights, copy.weights);   // arrays are copied, not shared
        Assert.Equal(["x", "y"], copy.words);
        Assert.NotSame(pet.words, copy.words);
        Assert.Equal([clone.Transform.Find("mouth")!, outside.Transform], copy.ends);
        Assert.NotSame(pet.settings, copy.settings); // records are deep copied
        Assert.Equal(2.5f, copy.settings.speed);
        // Adding to the copy's list must leave the template's list at one entry, which shows that
        // the copy goes down into the record's own lists.
        copy.settings.names.Add("b");
        Assert.Single(pet.settings.names);
        Assert.False(clone.Transform.Find("mouth/hidden")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_template_never_runs_and_its_clone_runs_a_full_life()
    {
        var (root, pet, _) = Template(null);
        _world.StepFrames(2);
        Assert.Equal(0, pet.Starts);
        // Having no world, the template cannot be found by name, while its clone can be as soon as
        // Instantiate returns.
        Assert.Null(GameObject.Find("pet"));
        var clone = EngineObject.Instantiate(root);
        Assert.NotNull(GameObject.Find("pet(Clone)"));
        _world.Step(0.1);
        Assert.Equal(1, clone.GetComponent<Pet>()!.Starts);
    }

    [Fact]
    public void Instantiate_under_a_parent_at_a_placement()
    {
        var (root, _, _) = Template(null);
        var parent = new GameObject("furniture");
        parent.Transform.Position = new Vector3(0, 1, 0);
        // The position is in world space: under a parent at y = 1 the clone still ends at y = 0.
        // The overload with only a parent keeps the template's local (1, 0, 2) instead, which
        // becomes (1, 1, 2) in the world.
        var clone = EngineObject.Instantiate(root, new Vector3(2, 0, 0), QuaternionX.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), clone.Transform.Position) < 1e-5f);
        Assert.Equal(90f, clone.Transform.EulerAngles.Y, 3);
        var local = EngineObject.Instantiate(root, parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), local.Transform.Position) < 1e-5f); // local placement kept
    }

    /// <summary>Clones a template of its own when it wakes, as a piece that builds its parts would.</summary>
    internal sealed class Spawner : Behaviour
    {
        public GameObject? part;
        public GameObject? Spawned;

        protected override void Awake()
        {
            // Starts a second clone before the Instantiate that woke this object has returned, so
            // the remapping of the two trees must not get mixed up. The world is set here because
            // only the clone wakes, not the template without a world.
            if (part is not null) Spawned = Instantiate(part, GameObject.World!);
        }
    }

    [Fact]
    public void A_clone_that_clones_while_it_wakes_gets_both_trees_right()
    {
        var part = new GameObject(world: null, "part");
        var partChild = new GameObject(world: null, "bolt");
        partChild.Transform.SetParent(part.Transform, false);
        var template = new GameObject(world: null, "frame");
        var inner = new GameObject(world: null, "inner");
        inner.Transform.SetParent(template.Transform, false);
        var spawner = template.AddComponent<Spawner>();
        // The part is not in the template's tree, so the clone refers to the same part and does
        // not get a copy.
        spawner.part = part;
        var pet = inner.AddComponent<Pet>();
        pet.mouth = inner.Transform;

        var clone = EngineObject.Instantiate(template, _world);

        var copy = clone.GetComponent<Spawner>()!;
        Assert.Same(part, copy.part);
        Assert.NotNull(copy.Spawned);
        Assert.Equal("part(Clone)", copy.Spawned!.Name);
        Assert.Equal("bolt", copy.Spawned.Transform.GetChild(0).GameObject.Name);
        // The outer tree's own reference is still remapped correctly after the nested clone has
        // run.
        Assert.Same(clone.Transform.Find("inner"), clone.GetComponentInChildren<Pet>()!.mouth);

        var innerTransform = clone.Transform.Find("inner")!;
        // Cloning a Transform clones its whole object and returns the new Transform. The cloned
        // subtree becomes a root of its own, and the reference to it is remapped again.
        var transformCopy = EngineObject.Instantiate(innerTransform, _world);
        Assert.NotSame(innerTransform, transformCopy);
        Assert.Equal("inner(Clone)", transformCopy.GameObject.Name);
        Assert.Same(transformCopy, transformCopy.GameObject.GetComponent<Pet>()!.mouth);
    }

    [Fact]
    public void A_clone_keeps_the_data_fields_its_base_classes_hold_privately()
    {
        var template = new GameObject(world: null, "crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3f, 4f);
        box.IsTrigger = true;
        // Differs from the enabled state a component starts in, so the copy can only be disabled
        // if the value was carried over.
        box.Enabled = false;

        var copy = EngineObject.Instantiate(template, _world).GetComponent<BoxCollider>()!;

        Assert.Equal(new Vector3(2f, 3f, 4f), copy.Size);
        Assert.True(copy.IsTrigger);
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (_, pet, _) = Template(_world);
        // The whole object is cloned, as its new name shows, but the result is the Pet on the
        // clone, so callers need not look it up.
        var copy = EngineObject.Instantiate(pet);
        Assert.NotSame(pet, copy);
        Assert.Equal("pet(Clone)", copy.GameObject.Name);
    }
}
