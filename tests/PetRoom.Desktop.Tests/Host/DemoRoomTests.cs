using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

// The demo host against the real room scene: the room it opens and the skin key.
public sealed class DemoRoomTests : IDisposable
{
    private readonly DemoRoom _room = new();

    public void Dispose() => _room.Dispose();

    private static List<string> InSceneCatalogueIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppProcess.AssetsFolder, DemoHost.CatalogPath + ".json")));
        return [.. doc.RootElement.GetProperty("categories").EnumerateArray()
            .SelectMany(c => c.GetProperty("items").EnumerateArray())
            .Where(i => i.GetProperty("isInScene").GetBoolean())
            .Select(i => i.GetProperty("furnitureId").GetString()!)];
    }

    [Fact]
    public void The_demo_room_init_succeeds_with_the_catalogue_pieces_built_and_the_pet_in_its_own_model()
    {
        _room.StepUntilOpen();

        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("room.init.failed", StringComparison.Ordinal));
        Assert.Equal(InSceneCatalogueIds(), RoomManager.Instance!.GetAllFurniture().Select(f => f.id));
        Assert.Equal(PetSkinManager.DefaultPetId, _room.Pet.GetComponent<PetSkinManager>()!.CurrentPetId);
        Assert.True(_room.Pet.ActiveSelf);
        Assert.Equal((DemoHost.DemoRoomUserId, DemoHost.DemoRoomUserId), (AndroidRoomBridge.Instance!.CurrentRoomUserId, AndroidRoomBridge.Instance.CurrentUserId));
    }

    [Fact]
    public void Each_p_press_dresses_the_pet_in_the_next_skin_and_the_cycle_comes_back_to_its_own_model()
    {
        _room.StepUntilOpen();
        var skins = _room.Pet.GetComponent<PetSkinManager>()!;

        // One full round: every skin once, then the pet's own model again.
        foreach (var petId in DemoHost.PetCycle.Skip(1).Append(DemoHost.PetCycle[0]))
        {
            _room.Press(DemoHost.SwitchKey);
            _room.StepUntilLogged($$"""[DemoHost] room.pet.switch.success: {"roomUserId":"demo-owner","targetUserId":"demo-owner","petId":"{{petId}}"}""", maxSeconds: 1);
            Assert.Equal(petId, skins.CurrentPetId);
        }
        Assert.Equal(DemoHost.PetCycle.Length, _room.Log.Messages.Count(m => m.StartsWith("[DemoHost] room.pet.switch.success", StringComparison.Ordinal)));
        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("room.pet.switch.failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Holding_p_switches_once_and_other_keys_switch_nothing()
    {
        _room.StepUntilOpen();

        _room.Keys.KeyDown(KeyCode.O).KeyDown(KeyCode.Space);
        _room.World.StepFrames(10, 1d / 60d);
        _room.Keys.KeyDown(DemoHost.SwitchKey);
        _room.World.StepFrames(30, 1d / 60d);

        Assert.Single(_room.Log.Messages, m => m.StartsWith("[DemoHost] Switching the demo pet to", StringComparison.Ordinal));
        Assert.Equal("dress_pajamas", _room.Pet.GetComponent<PetSkinManager>()!.CurrentPetId);
    }
}
