using PetRoom.Engine;

namespace PetRoom.View;

// Host events whose whole handling is a log line.
public sealed partial class JNIToAndroidManager
{
    /// <summary>Characters of a host error text its log line carries; a longer text is cut there, with its length said.</summary>
    public const int LoggedRoomErrorLength = 4096;

    /// <summary>"room.error", also callable by the host directly: the host's error is only logged.</summary>
    public void OnRoomError(string json) => ReadRoomError(json.AsMemory());

    /// <summary>"room.error" read where it lies in the envelope: a huge text is neither copied out nor logged whole.</summary>
    internal void ReadRoomError(ReadOnlyMemory<char> json)
    {
        var text = json.Span;
        if (text.Length <= LoggedRoomErrorLength) Log.Info(string.Concat("[JNI] OnRoomError: ", text));
        else Log.Info(string.Concat("[JNI] OnRoomError: ", text[..LoggedRoomErrorLength], $"… ({text.Length} characters)"));
    }
}
