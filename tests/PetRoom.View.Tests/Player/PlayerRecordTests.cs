/*
 * Covers the identity and state a Player component holds: generated and given pet ids, skin id,
 * ownership and the snapshot from GetPlayerData. Most tests call setters on the shared _player and
 * read it back without running a frame; only the ownership test builds its own pet and steps the
 * world, because that switch happens at start. The class is written View.Player here since plain
 * Player means the enclosing namespace.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

public sealed partial class PlayerRecordTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    /// <summary>
    /// Field initialisers run in written order, so the world already exists when this object is
    /// created without naming one.
    /// </summary>
    private readonly View.Player _player = new GameObject("Pet").AddComponent<View.Player>();

    public void Dispose() => _world.Dispose();

    [GeneratedRegex("^小红果_[0-9a-f]{8}$")]
    private static partial Regex GeneratedId();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_locally_controlled_pet_switches_its_controller_on_at_start(bool localControlled, bool enabled)
    {
        var pet = new GameObject("Pup", _world);
        pet.AddComponent<View.Player>().SetOwnership(localControlled);
        var controller = pet.AddComponent<PlayerController>();
        // Starting from off makes the true case prove that the player switched the controller on,
        // and the false case that it left it alone.
        controller.Enabled = false;

        _world.StepFrames(2);

        Assert.Equal(enabled, controller.Enabled);
    }

    [Fact]
    public void Each_SetPetInfo_generates_a_new_id_of_the_name_and_eight_hex_digits()
    {
        _player.SetPetInfo("小红果", 3);
        var first = _player.PetId;
        // Identical arguments on purpose: the id must differ although name and level do not.
        _player.SetPetInfo("小红果", 3);

        Assert.Matches(GeneratedId(), first);
        Assert.Matches(GeneratedId(), _player.PetId);
        Assert.NotEqual(first, _player.PetId);
        Assert.Equal(("小红果", 3), (_player.PetName, _player.Level));
    }

    [Fact]
    public void A_guest_takes_its_owners_user_id_as_pet_id()
    {
        _player.SetPetInfoWithId("访客", 2, "user-42");

        Assert.Equal(("user-42", "访客", 2), (_player.PetId, _player.PetName, _player.Level));
    }

    [Fact]
    public void A_missing_skin_id_is_stored_as_the_empty_string()
    {
        Assert.Null(_player.SkinPetId);
        _player.SetSkinPetId(null);
        Assert.Equal(string.Empty, _player.SkinPetId);
    }

    [Fact]
    public void The_snapshot_copies_identity_and_the_world_pose()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1f, 0f, 2f);
        parent.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        _player.Transform.SetParent(parent.Transform, false);
        // The parent's 90 degree yaw turns local +z into world +x, so the pet stands at (1, 0, 2)
        // + (1, 0, 0) = (2, 0, 2). A snapshot of the local pose would give (0, 0, 1) and no
        // rotation.
        _player.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        _player.SetPetInfoWithId("Bo", 4, "u7");
        _player.SetOnlineStatus(false);
        _player.SetOwnership(true);
        _player.SetPlayerType(View.Player.PlayerType.Guest);

        var data = _player.GetPlayerData();

        Assert.Equal(("u7", "Bo", 4, false, true), (data.petId, data.petName, data.level, data.isOnline, data.isLocalControlled));
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), data.position) < 1e-5f, $"position {data.position}");
        Assert.True(MathF.Abs(data.rotation.Y - 90f) < 1e-3f, $"rotation {data.rotation}");
        Assert.Equal(View.Player.PlayerType.Guest, _player.CurrentPlayerType);
    }
}
