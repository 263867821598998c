namespace PetRoom.Desktop;

/// <summary>Process exit codes, so scripts can tell a bad command line from a missing display.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}
