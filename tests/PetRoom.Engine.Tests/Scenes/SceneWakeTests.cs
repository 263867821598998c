using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Scenes;

// A scene is whole before it wakes: what a component looks for at creation is there, wherever it sits in the file.
public sealed class SceneWakeTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public SceneWakeTests()
    {
        ComponentRegistry.Register(typeof(SceneWakeTests).Assembly);
        _world.Layers.Define(8, "GroundLayer");
    }

    public void Dispose() => _world.Dispose();

    public sealed class SceneWakeLooker : Behaviour
    {
        public string lookFor = "";
        public bool FoundAtAwake;

        protected override void Awake() => FoundAtAwake = GameObject.World!.FindIncludingInactive(lookFor) is not null;
    }

    [Theory]
    [InlineData("Later")] // a root after the looker's
    [InlineData("Hidden")] // an inactive child of a later root
    [InlineData("Earlier")]
    public void A_component_finds_any_object_of_its_scene_when_it_wakes(string target)
    {
        var scene = $$$"""
            {"objects": [
              {"name": "Earlier"},
              {"name": "Looker", "components": [{"type": "SceneWakeLooker", "fields": {"lookFor": "{{{target}}}"}}]},
              {"name": "Later", "children": [{"name": "Hidden", "active": false}]}
            ]}
            """;

        Assert.True(SceneLoader.LoadFromJson(_world, scene, "test"));

        Assert.True(_world.FindObjectOfType<SceneWakeLooker>()!.FoundAtAwake);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_scene_surface_that_bakes_on_start_has_its_mesh_after_the_first_frame(bool bakeOnStart, bool hasData)
    {
        // The surface comes before the floor it bakes: it bakes once the whole scene is up.
        var scene = $$$"""
            {"objects": [
              {"name": "Surface", "components": [{"type": "NavMeshSurface", "fields": {"layerMask": 256, "bakeOnStart": {{{(bakeOnStart ? "true" : "false")}}}}}]},
              {"name": "Floor", "layer": "GroundLayer", "position": [0, -0.05, 0], "components": [{"type": "BoxCollider", "fields": {"Size": [4, 0.1, 4]}}]}
            ]}
            """;
        Assert.True(SceneLoader.LoadFromJson(_world, scene, "test"));
        var surface = _world.FindObjectOfType<NavMeshSurface>()!;
        Assert.False(surface.HasData);

        _world.Step();

        Assert.Equal(hasData, surface.HasData);
    }
}
