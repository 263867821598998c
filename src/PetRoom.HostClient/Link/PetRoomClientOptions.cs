namespace PetRoom.HostClient;

/// <summary>How a <see cref="PetRoomClient"/> starts and talks to the view.</summary>
public sealed record PetRoomClientOptions
{
    /// <summary>How long a wait lasts when it names no time-out.</summary>
    public TimeSpan DefaultTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long disposing waits for a started view to end after its input closes, before killing it.</summary>
    public TimeSpan ExitTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The view's line cap (its --max-line-bytes): a longer line is refused here rather than dropped there.</summary>
    public int MaxLineBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>Called with each line the view logs (a started view's standard error), on a reader thread.</summary>
    public Action<string>? OnLog { get; init; }

    /// <summary>Extra environment for a started view; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?>? Environment { get; init; }

    /// <summary>
    /// For a started view: a token it must be shown first (passed in its environment, never on its command line).
    /// Unset, an inherited token variable is removed, so the private pipe needs none.
    /// </summary>
    public string? HostToken { get; init; }

    /// <summary>The working folder of a started view (default: the current one).</summary>
    public string? WorkingDirectory { get; init; }
}
