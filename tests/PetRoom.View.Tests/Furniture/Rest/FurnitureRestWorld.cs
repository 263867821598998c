using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Furniture.Rest;

/// <summary>A world with a furniture client pointed at a loopback backend; requests are run to their callbacks.</summary>
internal sealed class FurnitureRestWorld : IDisposable
{
    public const string Token = "dev123tok";
    public const string Mobile = "13800000000";

    public FurnitureRestWorld(CustomURL.EnvironmentType environment = CustomURL.EnvironmentType.Development, string? baseUrl = null)
    {
        World = TestWorld.Create();
        var url = baseUrl ?? Backend.BaseUrl;
        World.Settings.SetString(CustomURL.EnvironmentKey, environment.ToString());
        World.Settings.SetString(CustomURL.DevBaseUrlKey, url);
        World.Settings.SetString(CustomURL.ProdBaseUrlKey, url);
        World.Settings.SetString(CustomURL.DevTokenKey, Token);
        World.Settings.SetString(CustomURL.DevMobileKey, Mobile);
        Manager = new GameObject("FurnitureNetworkManager", World).AddComponent<FurnitureNetworkManager>();
    }

    public LoopbackBackend Backend { get; } = new();

    public World World { get; }

    public FurnitureNetworkManager Manager { get; }

    /// <summary>Runs a list request and returns every list it called back with.</summary>
    public List<List<FurnitureNetData>> Fetch(Action<FurnitureNetworkManager, Action<List<FurnitureNetData>>> start)
    {
        var calls = new List<List<FurnitureNetData>>();
        start(Manager, calls.Add);
        Settle();
        return calls;
    }

    /// <summary>Runs a save and returns every (success, message) it called back with.</summary>
    public List<(bool Success, string Message)> Save(IReadOnlyList<FurnitureNetData?> list)
    {
        var calls = new List<(bool, string)>();
        Manager.SaveFurnitureList(list, (ok, message) => calls.Add((ok, message)));
        Settle();
        return calls;
    }

    public void Dispose()
    {
        World.Dispose();
        Backend.Dispose();
    }

    // The answer arrives off the frame thread; the callback follows on the next frame, and no later frame repeats it.
    public void Settle()
    {
        Manager.WhenAnswered().GetAwaiter().GetResult();
        World.StepFrames(3);
    }
}
