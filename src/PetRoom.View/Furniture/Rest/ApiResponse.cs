namespace PetRoom.View;

/// <summary>The furniture backend's envelope; <c>code</c> 200 means success.</summary>
[Serializable]
public class ApiResponse
{
    public string? request_id;
    public long current_time;
    public int code;
    /// <summary>Null when the backend left it out, so the caller can tell "absent" from "empty".</summary>
    public string? msg;
}
