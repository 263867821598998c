namespace PetRoom.Desktop;

/// <summary>Parsed options, or why the command line was refused.</summary>
internal sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool IsError => Error is not null;
}
