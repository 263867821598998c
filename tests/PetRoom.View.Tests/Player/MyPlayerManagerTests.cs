/*
 * Runs the player manager in the packaged room and in small worlds built by hand. Binding happens
 * while the world steps, not when the component is added, so a test sets up pets, tags and
 * handlers first, then steps and reads the result. Creating, locking and unlocking are direct
 * calls, and several tests check their effect without another step. Log texts are compared
 * literally, so changing a message in the manager breaks tests here.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

// Binding the scene's own pet, creating one, and taking user control away and back.
public sealed class MyPlayerManagerTests
{
    private static GameObject? PetTemplate() => Resources.Load<GameObject>("Pets/Pet");

    [Fact]
    public void The_room_scene_binds_its_pet_as_the_local_owner_pet()
    {
        using var scene = new PetScene();

        var pet = scene.Pet;
        var player = pet.GetComponent<View.Player>()!;
        Assert.Equal("Pet", pet.Name);
        Assert.Equal(RoomTags.Player, pet.Tag);
        // Only the start of the id is compared, so the part after the underscore is free to
        // differ.
        Assert.StartsWith("小红果_", player.PetId, StringComparison.Ordinal);
        Assert.Equal((View.Player.PlayerType.Owner, true, 1), (player.CurrentPlayerType, player.IsLocalControlled, player.Level));
        Assert.Same(player, scene.Manager.PlayerComponent);
        Assert.Same(pet, RoomManager.Instance!.playerObject);
        Assert.Equal(new Vector3(0f, 0f, -0.8f), scene.Manager.GetMyPlayerPosition());
        // Without a room context the bridge names the room after the local pet.
        Assert.Equal(player.PetId, AndroidRoomBridge.Instance!.ResolveCurrentRoomUserId());
    }

    [Fact]
    public void The_scene_pet_loads_without_warnings_and_stands_facing_the_camera()
    {
        // The capture must open before the room is built, or warnings raised during loading would
        // be missed.
        using var cap = Log.Capture();
        using var room = new Testing.RoomWorld();
        room.Step();

        var pet = GameObject.FindWithTag(RoomTags.Player)!;
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.StartsWith("[Scene]", StringComparison.Ordinal) || m.StartsWith("[Animator]", StringComparison.Ordinal));
        var toCamera = Camera.Main!.Transform.Position - pet.Transform.Position;
        // A positive dot product means that the camera is less than 90 degrees off the pet's
        // forward direction, so this checks the side it faces and not an exact angle.
        Assert.True(Vector3.Dot(pet.Transform.Forward, toCamera) > 0f);
    }

    [Fact]
    public void Binding_logs_and_raises_the_created_event_once()
    {
        using var world = TestWorld.Create();
        using var cap = Log.Capture();
        var manager = new GameObject("MyPlayerManager").AddComponent<MyPlayerManager>();
        new GameObject("Pet") { Tag = RoomTags.Player }.AddComponent<View.Player>();
        var created = 0;
        // The handler is added after the component but before the first step. It still hears the
        // event, because binding waits for a frame.
        manager.OnMyPlayerCreated += () => created++;

        // The second frame gives a repeated binding the chance to show up as a second event.
        world.StepFrames(2);

        Assert.Equal(1, created);
        Assert.Contains("[MyPlayerManager] Bound existing scene Player: 小红果", cap.Messages);
    }

    [Fact]
    public void A_manager_on_a_pet_binds_its_own_object_before_any_tagged_one()
    {
        using var world = TestWorld.Create();
        // The tagged pet exists first and the manager's own object has no tag yet, so neither
        // creation order nor the tag can explain why the own object wins. Binding then gives it
        // the tag.
        new GameObject("Tagged") { Tag = RoomTags.Player }.AddComponent<View.Player>();
        var own = new GameObject("Own", typeof(View.Player));
        var manager = own.AddComponent<MyPlayerManager>();

        world.Step(1d / 60d);

        Assert.Same(own, manager.MyPlayer);
        Assert.Equal(RoomTags.Player, own.Tag);
    }

    [Fact]
    public void A_second_manager_removes_only_itself()
    {
        using var world = TestWorld.Create();
        var first = new GameObject("A").AddComponent<MyPlayerManager>();
        var secondObject = new GameObject("B");
        secondObject.AddComponent<MyPlayerManager>();

        world.Step(1d / 60d);

        Assert.Same(first, MyPlayerManager.Instance);
        // Only the surplus component goes. Its object stays alive, since it may carry other
        // things.
        Assert.Null(secondObject.GetComponent<MyPlayerManager>());
        Assert.False(secondObject.IsDestroyed);
    }

    [Fact]
    public void Without_a_scene_pet_nothing_is_created_and_the_position_is_the_origin()
    {
        using var world = TestWorld.Create();
        using var cap = Log.Capture();
        var manager = new GameObject("MyPlayerManager").AddComponent<MyPlayerManager>();

        world.Step(1d / 60d);

        Assert.False(manager.HasPlayer);
        // The origin is the fallback for a missing pet, so callers that need to tell it from a
        // real position must ask HasPlayer.
        Assert.Equal(Vector3.Zero, manager.GetMyPlayerPosition());
        Assert.Contains("[MyPlayerManager] No scene Player found. Skip auto creation.", cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void CreateMyPlayer_after_binding_only_warns()
    {
        using var scene = new PetScene();
        using var cap = Log.Capture();
        var pets = GameObject.FindGameObjectsWithTag(RoomTags.Player).Length;

        scene.Manager.CreateMyPlayer();
        // The step gives a wrongly spawned pet time to appear before the tagged objects are
        // counted again.
        scene.Room.Step();

        Assert.Contains("[MyPlayerManager] 我的Player已存在", cap.Of(LogLevel.Warning));
        Assert.Equal(pets, GameObject.FindGameObjectsWithTag(RoomTags.Player).Length);
    }

    [Fact]
    public void CreateMyPlayer_spawns_the_template_at_the_spawn_point_without_its_own_manager()
    {
        using var world = TestWorld.Create();
        // The template carries a MyPlayerManager on purpose: the spawned copy must lose it, so
        // that the manager that did the spawning remains the instance.
        var template = SceneLoader.LoadTemplate("""
            {"name": "Pup", "components": [{"type": "Player"}, {"type": "MyPlayerManager"}], "children": [{"name": "Model"}]}
            """, "Pup")!;
        var manager = new GameObject("MyPlayerManager").AddComponent<MyPlayerManager>();
        var spawn = new GameObject("Spawn");
        spawn.Transform.Position = new Vector3(1f, 0f, -2f);
        spawn.Transform.Rotation = QuaternionX.Euler(0f, 45f, 0f);
        manager.myPlayerPrefab = template;
        manager.spawnPoint = spawn.Transform;
        // This step lets the search for a scene pet run and come back empty. Only then can
        // CreateMyPlayer spawn one, since with a pet already bound it merely warns.
        world.Step(1d / 60d);
        var created = 0;
        manager.OnMyPlayerCreated += () => created++;
        using var cap = Log.Capture();

        manager.CreateMyPlayer();
        world.Step(1d / 60d);

        var pet = manager.MyPlayer!;
        Assert.Equal(1, created);
        Assert.Equal(RoomTags.Player, pet.Tag);
        Assert.Equal(new Vector3(1f, 0f, -2f), pet.Transform.Position);
        // Only the position of the spawn point is used. Its 45 degree turn is ignored and the pet
        // starts unrotated.
        Assert.Equal(Quaternion.Identity, pet.Transform.Rotation);
        Assert.Null(pet.GetComponent<MyPlayerManager>());
        Assert.Same(manager, MyPlayerManager.Instance);
        Assert.True(manager.PlayerComponent!.IsLocalControlled);
        Assert.Contains("[MyPlayerManager] 创建了我的Player: 小红果（由我控制）", cap.Messages);
    }

    [Fact]
    public void The_packaged_template_makes_a_complete_owner_pet()
    {
        using var world = TestWorld.Create();
        var manager = new GameObject("MyPlayerManager").AddComponent<MyPlayerManager>();
        manager.myPlayerPrefab = PetTemplate();
        world.Step(1d / 60d);

        manager.CreateMyPlayer();

        // There is no step after the creation, so the components and the animator's controller
        // must be in place as soon as the call returns.
        Assert.NotNull(manager.PlayerComponent);
        Assert.NotNull(manager.MyPlayer!.GetComponent<PetSkinManager>());
        Assert.True(manager.MyPlayer.GetComponentInChildren<Animator>()!.HasController);
    }

    [Fact]
    public void Lock_and_unlock_switch_the_label_and_raise_their_events_with_the_room_entry()
    {
        using var scene = new PetScene();
        var manager = scene.Manager;
        var events = new List<string>();
        var entry = manager; // any behaviour stands in for the room entry that asks
        // The handlers record the argument they receive, which shows that the caller's entry, or
        // null, is passed on unchanged.
        manager.OnMyPlayerLocked += e => events.Add("locked " + (e is null ? "null" : e.Name));
        manager.OnMyPlayerUnlocked += e => events.Add("unlocked " + (e is null ? "null" : e.Name));
        Assert.Equal("[我的] 玩家控制", manager.GetOwnershipLabel());

        manager.LockMyPlayer(entry);
        Assert.True(manager.IsLocked);
        Assert.Equal("[锁定] AI控制中", manager.GetOwnershipLabel());

        manager.UnlockMyPlayer(null);
        Assert.False(manager.IsLocked);
        Assert.Equal("[我的] 玩家控制", manager.GetOwnershipLabel());
        Assert.Equal(["locked MyPlayerManager", "unlocked null"], events);
    }

    [Fact]
    public void Locking_takes_user_control_away_for_good_and_unlocking_gives_it_back()
    {
        using var scene = new PetScene();
        var controller = scene.Pet.GetComponent<PlayerController>()!;
        var move = scene.Pet.GetComponent<PlayerMove>()!;
        using var cap = Log.Capture();

        scene.Manager.LockMyPlayer(null);
        // Control is checked two frames after the lock, so an update that handed it back to the
        // user would be caught.
        scene.Room.Step(2);
        Assert.False(controller.CanBeControlled);
        Assert.False(move.CanBeControlled());
        Assert.False(controller.IsStarted); // the owner pet does not wander
        Assert.Contains("[MyPlayerManager] 我的Player已锁定（切换到AI控制）", cap.Messages);

        scene.Manager.UnlockMyPlayer(null);
        // Unlocking takes effect within the call, with no step needed.
        Assert.True(controller.CanBeControlled);
        Assert.True(move.CanBeControlled());
        Assert.Contains("[MyPlayerManager] 我的Player已解锁（切换回玩家控制）", cap.Messages);
    }

    [Fact]
    public void Binding_gives_the_user_control_of_the_pet()
    {
        using var world = TestWorld.Create();
        var pet = new GameObject("Pet", world) { Tag = RoomTags.Player };
        pet.AddComponent<View.Player>();
        var controller = pet.AddComponent<PlayerController>();
        // Control is switched off first. Without this, a controller that starts out controllable
        // would pass even if binding did nothing.
        controller.ApplyControlState(new PlayerController.ControlState(false, false));
        new GameObject("MyPlayerManager", world).AddComponent<MyPlayerManager>();

        world.StepFrames(2);

        Assert.True(controller.CanBeControlled);
    }

    [Fact]
    public void Without_a_pet_lock_logs_an_error_and_unlock_does_nothing()
    {
        using var world = TestWorld.Create();
        var manager = new GameObject("MyPlayerManager").AddComponent<MyPlayerManager>();
        world.Step(1d / 60d);
        var events = 0;
        manager.OnMyPlayerLocked += _ => events++;
        manager.OnMyPlayerUnlocked += _ => events++;
        using var cap = Log.Capture();

        manager.LockMyPlayer(null);
        manager.UnlockMyPlayer(null);

        // The whole error list is compared, so this also shows that unlocking without a pet logs
        // no error of its own.
        Assert.Equal(["[MyPlayerManager] 我的Player不存在，无法锁定"], cap.Of(LogLevel.Error));
        Assert.False(manager.IsLocked);
        Assert.Equal(0, events);
    }
}
