namespace PetRoom.View;

/// <summary>Session player ids: a prefix and the first 8 hexadecimal digits of a new random identifier.</summary>
public static class SessionIds
{
    public const string LocalPrefix = "Player_";
    public const string RemotePrefix = "Remote_";

    public static string NewLocal() => New(LocalPrefix);

    public static string NewRemote() => New(RemotePrefix);

    private static string New(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];
}
