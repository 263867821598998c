using PetRoom.Engine;

namespace PetRoom.View;

// The REST path for the furniture list: the alternative to the host supplying it.
public sealed partial class RoomManager
{
    /// <summary>The start-up fetch; the room is rebuilt from whatever list comes back (empty on any failure).</summary>
    public void LoadFurnitureData()
    {
        if (World.GetSingleton<FurnitureNetworkManager>() is not { } client)
        {
            Log.Warning("[RoomManager] FurnitureNetworkManager not found; furniture is not loaded over REST.");
            return;
        }
        client.StartCoroutine(client.GetFurnitureListCoroutine(OnFurnitureDataLoaded));
    }

    /// <summary>Fetches the list again and rebuilds the room from it.</summary>
    public void ReloadFurnitureFromServer()
    {
        if (World.GetSingleton<FurnitureNetworkManager>() is not { } client)
        {
            Log.Error("[RoomManager] FurnitureNetworkManager not found; cannot reload furniture from the server.");
            return;
        }
        Log.Info("[RoomManager] Reloading furniture from the server");
        client.StartCoroutine(client.GetFurnitureListCoroutine(OnFurnitureDataLoaded));
    }
}
