using PetRoom.Engine;

namespace PetRoom.View;

// Whole-room rebuilds asked for by host commands. While a frame delivers host calls they are held, so a burst of
// them costs one build: the last list is built once the delivery is over (or before any other command that
// looks at the room), and every request's completion runs after it, in order.
public sealed partial class JNIToAndroidManager
{
    private readonly RebuildCoalescer _rebuilds = new();
    private bool _rebuildHookAdded;
    private RoomManager? _rebuildRoom;

    /// <summary>Replaces all furniture with <paramref name="list"/>, then calls <paramref name="onComplete"/> once.</summary>
    private void StartRoomRebuild(RoomManager room, IReadOnlyList<FurnitureNetData?>? list, Action? onComplete, bool preserveLocalPlayer)
    {
        // Outside a delivery, or when the room cannot run its task (the fault then shows where it was asked for), at once.
        if (World.Phase != FramePhase.HostCalls || !room.GameObject.ActiveInHierarchy || room.IsDestroyed)
        {
            FlushRoomRebuild();
            room.StartCoroutine(room.GenerateFurnitureCoroutine(list, onComplete, preserveLocalPlayer));
            return;
        }
        if (!_rebuildHookAdded)
        {
            World.AddHook(FramePhase.HostCalls, FlushRoomRebuild);
            _rebuildHookAdded = true;
        }
        _rebuilds.Hold(list, onComplete, preserveLocalPlayer);
        _rebuildRoom = room;
    }

    /// <summary>Starts the held rebuild, if any: any command that reads or changes the room calls this first.</summary>
    internal void FlushRoomRebuild()
    {
        if (_rebuilds.TryTake(out var list, out var completions, out var preserve)) StartHeldRebuild(list, completions, preserve);
    }

    // Apart from the check above, which runs every frame: the completion closure's captures would otherwise be
    // allocated on every call, held rebuild or not.
    private void StartHeldRebuild(IReadOnlyList<FurnitureNetData?>? list, IReadOnlyList<Action?> completions, bool preserve)
    {
        if (completions.Count > 1)
            Log.Info($"[JNI] {completions.Count} room rebuilds arrived together: only the last list is built, and each request is answered in order once it is");
        var room = _rebuildRoom;
        _rebuildRoom = null;
        Action done = () => RunCompletions(completions);
        if (room is null || room.IsDestroyed || !room.GameObject.ActiveInHierarchy)
        {
            // Gone since it was asked for: every request is still answered, on the room as it stands.
            Log.Error("[JNI] Room rebuild: RoomManager 不存在或未激活，家具未重建");
            done();
            return;
        }
        room.StartCoroutine(room.GenerateFurnitureCoroutine(list, done, preserve));
    }

    private static void RunCompletions(IReadOnlyList<Action?> completions)
    {
        foreach (var completion in completions)
        {
#pragma warning disable CA1031 // one request's completion failing must not take the answers of the others with it
            try
            {
                completion?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Error("[JNI] Room rebuild completion failed: " + ex.Message);
            }
#pragma warning restore CA1031
        }
    }

    protected override void OnDestroy()
    {
        if (_rebuildHookAdded) World.RemoveHook(FramePhase.HostCalls, FlushRoomRebuild);
        _rebuildHookAdded = false;
        base.OnDestroy();
    }
}
