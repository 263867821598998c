namespace PetRoom.View;

/// <summary>One session message: its type and its data as JSON text.</summary>
[Serializable]
public sealed class WSMessage
{
    public string type = string.Empty;
    public string data = string.Empty;
}
