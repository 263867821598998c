/*
 * Runs one shared check over each singleton component in the room scene. The scene is started
 * first so that a live instance exists; a duplicate is then added, which must vanish without
 * effect, and finally the live one is destroyed, which must clear the static Instance. Types are
 * passed as values, so Instance is read by reflection.
 */
using System.Reflection;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests;

/// <summary>The view's one-per-world components: a second copy never runs, the first stays, and a destroyed one frees its slot.</summary>
public sealed class SingletonComponentTests : IDisposable
{
    private readonly RoomWorld _room = new();

    public SingletonComponentTests() => _room.Step(3);

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// FlattenHierarchy is needed to find a static Instance that a base class declares. A type
    /// without such a public property fails here with a null reference.
    /// </summary>
    private static Component? Instance(Type type)
        => (Component?)type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null);

    /// <summary>
    /// The flag tells whether a rejected duplicate destroys its whole GameObject (true) or only its
    /// component (false). A type listed here must already be live after the three start-up steps.
    /// </summary>
    [Theory]
    [InlineData(typeof(RoomManager), true)]
    [InlineData(typeof(JNIToAndroidManager), true)]
    [InlineData(typeof(ProtocolDispatcher), true)]
    [InlineData(typeof(AndroidRoomBridge), true)]
    [InlineData(typeof(ChatSessionManager), true)]
    [InlineData(typeof(PlaybackQueue), true)]
    [InlineData(typeof(AudioChunkBuffer), true)]
    [InlineData(typeof(PlayerPositionSync), true)]
    [InlineData(typeof(MyPlayerManager), false)]
    public void A_second_instance_runs_nothing_and_goes_and_a_destroyed_one_leaves_no_instance(Type type, bool takesItsObject)
    {
        var live = Instance(type);
        Assert.NotNull(live);
        var sent = _room.World.Host.Endpoint;

        // Opened before the duplicate is added, so anything its creation logs is caught.
        using var log = Log.Capture();
        var duplicateObject = new GameObject("duplicate", _room.World);
        var duplicate = duplicateObject.AddComponent(type);
        _room.Step(2);

        Assert.Same(live, Instance(type));
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(takesItsObject, duplicateObject.IsDestroyed);
        // Its Awake and Start did nothing: no registrations, no "ready" lines, no second "unity.ready".
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Info);
        Assert.Same(sent, _room.World.Host.Endpoint);

        EngineObject.Destroy(live);
        // Destruction needs this step before Instance is read as null.
        _room.Step();
        Assert.Null(Instance(type));
    }
}
