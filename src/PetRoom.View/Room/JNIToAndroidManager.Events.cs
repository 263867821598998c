using PetRoom.Engine;

namespace PetRoom.View;

// Host events whose whole handling is a log line.
public sealed partial class JNIToAndroidManager
{
    /// <summary>"room.error", also callable by the host directly: the host's error is only logged.</summary>
    public void OnRoomError(string json) => Log.Info("[JNI] OnRoomError: " + json);
}
