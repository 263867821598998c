namespace PetRoom.Desktop;

/// <summary>An asset the room needs to start is missing or unreadable; the message names it.</summary>
internal sealed class StartupAssetException : Exception
{
    public StartupAssetException()
    {
    }

    public StartupAssetException(string message)
        : base(message)
    {
    }

    public StartupAssetException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
