using PetRoom.Engine;

namespace PetRoom.View;

public sealed partial class JNIToAndroidManager
{
    // Reads a host event's data; unreadable data is reported through the handler's own log level and text.
    private static bool TryReadData<T>(string json, Action<string> logFailure, string failurePrefix, out T data)
    {
        try
        {
            data = Json.FromJson<T>(json);
            return true;
        }
        catch (JsonMappingException ex)
        {
            logFailure(failurePrefix + ex.Message);
            data = default!;
            return false;
        }
    }
}
