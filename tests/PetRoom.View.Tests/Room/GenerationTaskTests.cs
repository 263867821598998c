/*
 * Drives the room manager's start-up and its frame-spread rebuilds, and checks what is true at
 * once and what only later frames bring. Starting a rebuild coroutine runs it to its first wait,
 * so new furniture and a hidden pet can be checked before any step. The audit, the navigation
 * update and the completion callback follow as the room is stepped. Log lines are captured where a
 * step leaves no other visible trace, so those tests depend on the exact message text.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;
using static PetRoom.View.Tests.Room.GenerationRoom;

namespace PetRoom.View.Tests.Room;

// Start-up and the whole-room rebuilds: order of steps, waits, the local pet, the position audit.
public sealed class GenerationTaskTests : IDisposable
{
    private readonly GenerationRoom _room = new();

    public void Dispose() => _room.Dispose();

    private RoomManager Manager => _room.Manager;

    /// <summary>
    /// The pet must be assigned to playerObject before a rebuild starts, since the tests check its
    /// visibility straight after the start.
    /// </summary>
    private GameObject AddPet()
    {
        var pet = new GameObject("Pet") { Tag = RoomTags.Player };
        Manager.playerObject = pet;
        return pet;
    }

    private int UnityReadyCount() => _room.Host.Args.Count(a => a.Contains("\"event\":\"unity.ready\"", StringComparison.Ordinal));

    [Fact]
    public void Start_up_sends_unity_ready_once_even_when_the_scene_loads_again()
    {
        Assert.Equal(1, UnityReadyCount());

        // GenerationRoom has pointed the assets at its temporary folder, which holds no scene, so
        // the default root must be put back before loading.
        _room.Room.World.Assets = new AssetDatabase(AssetDatabase.DefaultRoot());
        Assert.True(SceneLoader.Load(_room.Room.World, "Scenes/Room"));
        _room.Room.Step(3);

        Assert.Equal(1, UnityReadyCount());
        // Loading the scene again must not leave a second manager beside the first.
        Assert.Single(EngineObject.FindObjectsOfType<RoomManager>());
    }

    [Fact]
    public void A_rebuild_replaces_the_furniture_and_completes_once_after_the_navigation_update()
    {
        Manager.CreateFurnitureFromNetData(Record("old", "Box", new Vector3(2, 0, 2)));
        var completed = 0;
        var frames = 0;

        Manager.StartCoroutine(Manager.GenerateFurnitureCoroutine([Record("1", "Sofa", Vector3.Zero), Record("2", "Chair", new Vector3(-2, 0, 0))], () => completed++, false));
        Assert.Equal(["1", "2"], Manager.GetAllFurniture().Select(f => f.id));
        // The limit of 120 frames ends the loop if the completion never runs, and the range check
        // on the elapsed time then fails.
        while (completed == 0 && frames < 120)
        {
            _room.Room.Step();
            frames++;
        }
        // Running on after the completion gives a wrongly repeated callback time to show up in the
        // count.
        _room.Settle();

        Assert.Equal(1, completed);
        // The audit's frame, then navMeshUpdateDelay (0.5 s) and the build step's frame.
        Assert.InRange(frames * RoomWorld.FrameSeconds, 0.5, 0.6);
        Assert.Null(GameObject.Find("Furniture_old_Box"));
    }

    [Fact]
    public void The_local_pet_is_hidden_during_a_rebuild_and_shown_after_it()
    {
        var pet = AddPet();
        var completed = false;

        // The callback stores the pet's state, so "completed" turns true only if the pet was
        // already visible when the callback ran. A callback that came too early would leave it
        // false.
        Manager.StartCoroutine(Manager.GenerateFurnitureCoroutine([Record("1", "Sofa", Vector3.Zero)], () => completed = pet.ActiveSelf, false));
        Assert.False(pet.ActiveSelf);
        _room.Room.StepUntil(() => completed);

        Assert.True(pet.ActiveSelf);
        Assert.False(Manager.preserveLocalPlayerDuringFurnitureRefresh);
    }

    [Fact]
    public void A_rebuild_that_preserves_the_local_pet_leaves_it_alone_and_restores_the_flag()
    {
        var pet = AddPet();
        using var cap = Log.Capture();

        // A null completion is accepted. The flag is true while the rebuild runs and has to return
        // to false at its end, or later rebuilds would keep skipping the pet.
        Manager.StartCoroutine(Manager.GenerateFurnitureCoroutine([Record("1", "Sofa", Vector3.Zero)], null, true));
        Assert.True(pet.ActiveSelf);
        Assert.True(Manager.preserveLocalPlayerDuringFurnitureRefresh);
        // A host rebuild meanwhile sees the flag and leaves the pet alone too.
        Assert.False(Manager.ShouldHandleLocalPlayerForFurnitureRefresh(false));
        _room.Settle();

        Assert.True(pet.ActiveSelf);
        Assert.False(Manager.preserveLocalPlayerDuringFurnitureRefresh);
        Assert.Contains("[RoomManager] Furniture generated while visiting. Local Player remains unchanged.", cap.Messages);
    }

    [Fact]
    public void The_audit_reports_each_piece_against_its_input_position_one_frame_after_the_build()
    {
        using var cap = Log.Capture();

        // The second box is pushed off the first, so it ends elsewhere; the absent entry is skipped.
        _room.Rebuild(Record("a", "Box", Vector3.Zero), null, Record("b", "Crate", Vector3.Zero));

        var audit = cap.Messages.Where(m => m.StartsWith("[RoomManager][FurniturePositionAudit]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, audit.Count);
        // The input height was 0 and the final one is 0.5, half the box's height, yet the status
        // is OK: only x and z are compared.
        Assert.StartsWith("[RoomManager][FurniturePositionAudit] source=furniture.generate, status=OK, id=a, type=Box, expectedXZ=(0.000, 0.000), final=(0.000, 0.500, 0.000), xzDelta=0.000", audit[0]);
        Assert.Contains("status=XZ_CHANGED, id=b", audit[1]);
    }

    [Fact]
    public void An_empty_rebuild_clears_the_room_and_audits_nothing()
    {
        Manager.CreateFurnitureFromNetData(Record("old", "Box", Vector3.Zero));
        using var cap = Log.Capture();

        // Calling without arguments passes an empty array; the completion must still run, exactly
        // once.
        Assert.Equal(1, _room.Rebuild());

        Assert.Empty(Manager.GetAllFurniture());
        Assert.Contains("[RoomManager][FurniturePositionAudit] source=furniture.generate, no expected positions to audit.", cap.Messages);
    }

    [Fact]
    public void The_rest_rebuild_builds_audits_as_room_init_and_gives_the_pet_back()
    {
        var pet = AddPet();
        using var cap = Log.Capture();

        // This entry point starts its own frame-spread work: the pet is hidden and the piece
        // listed by the time it returns, and settling brings the rest.
        Manager.OnFurnitureDataLoaded([Record("1", "Sofa", new Vector3(1, 0, 1))]);
        Assert.False(pet.ActiveSelf);
        Assert.Single(Manager.GetAllFurniture());
        _room.Settle();

        Assert.True(pet.ActiveSelf);
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomManager][FurniturePositionAudit] source=room.init, status=OK, id=1", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_one_piece_finishes_after_the_navigation_update()
    {
        var pet = AddPet();
        // Hiding the pet by hand shows that adding a piece ends by making it visible, whatever its
        // state before.
        pet.SetActive(false);
        using var cap = Log.Capture();

        Assert.NotNull(Manager.AddFurniture("9", "Lamp"));
        Assert.DoesNotContain("[RoomManager] NavMesh build finished", cap.Messages);
        _room.Settle();

        Assert.Contains("[RoomManager] NavMesh build finished", cap.Messages);
        Assert.True(pet.ActiveSelf);
    }
}
