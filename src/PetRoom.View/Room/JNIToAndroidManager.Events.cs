using PetRoom.Engine;

namespace PetRoom.View;

// The host events the dispatcher routes here; each takes the event's data text. Those whose work lives in
// components not built yet only say so, so an early host event shows up in the log instead of vanishing.
public sealed partial class JNIToAndroidManager
{
    public void OnRoomLeave(string json) => NotBuiltYet(nameof(OnRoomLeave));

    /// <summary>"room.error", also callable by the host directly: the host's error is only logged.</summary>
    public void OnRoomError(string json) => Log.Info("[JNI] OnRoomError: " + json);

    private static void NotBuiltYet(string operation) => Log.Warning("[JNI] " + operation + " is not built yet");
}
