/*
 * Checks the helper that dresses the owner pet in a random skin from petIds, through the pet's
 * PetSkinManager, without repeating the last pick, and that warns when ids or pet are missing.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

public sealed class PetSkinTestSwitcherTests : IDisposable
{
    private readonly PetScene _scene = new();
    private readonly PetSkinTestSwitcher _switcher = new GameObject("SkinTest").AddComponent<PetSkinTestSwitcher>();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Random_switches_dress_the_owner_pet_and_never_repeat_the_previous_pick()
    {
        // With two ids and no repeats, the six picks must alternate.
        _switcher.petIds.AddRange(["pig", "panda"]);
        using var cap = Log.Capture();
        var worn = new List<string?>();

        for (var i = 0; i < 6; i++)
        {
            _switcher.SwitchRandomLocalPlayerSkin();
            worn.Add(_scene.Skins.CurrentPetId);
        }

        Assert.All(worn.Zip(worn.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Contains(cap.Messages, m => m.StartsWith("[PetSkinTestSwitcher] Random skin switch petId=", StringComparison.Ordinal) && m.EndsWith(", success=True, reason=None", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_ids_or_without_a_pet_it_only_warns()
    {
        using var cap = Log.Capture();
        // The pet still exists here, so only the empty list can cause the first warning; the
        // second needs an id and no pet.
        _switcher.SwitchRandomLocalPlayerSkin();
        EngineObject.DestroyImmediate(_scene.Pet);
        _switcher.petIds.Add("pig");
        _switcher.SwitchRandomLocalPlayerSkin();

        Assert.Equal(["[PetSkinTestSwitcher] No test petIds configured.", "[PetSkinTestSwitcher] Local PetSkinManager not found."], cap.Of(LogLevel.Warning));
    }
}
