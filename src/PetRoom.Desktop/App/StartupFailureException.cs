namespace PetRoom.Desktop;

/// <summary>
/// The run cannot start for a reason outside the program (a port taken, a file that cannot be read); the message
/// says which, for one line on stderr instead of a stack trace.
/// </summary>
internal sealed class StartupFailureException : Exception
{
    public StartupFailureException()
    {
    }

    public StartupFailureException(string message)
        : base(message)
    {
    }

    public StartupFailureException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
