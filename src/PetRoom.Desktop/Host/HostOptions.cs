namespace PetRoom.Desktop;

internal enum HostKind
{
    Demo,
    Stdio,
    Tcp,
}

/// <summary>How the view reaches its host: transport, port, token, line cap, recording and replay.</summary>
internal sealed record HostOptions
{
    public const int DefaultPort = 47800;
    public const int DefaultMaxLineBytes = 64 * 1024 * 1024;
    public const string TokenVariable = "PETROOM_HOST_TOKEN";

    public HostKind Kind { get; init; } = HostKind.Demo;

    public int Port { get; init; } = DefaultPort;

    /// <summary>When set, the first line of every connection must be {"token": "…"} with this value.</summary>
    public string? Token { get; init; }

    public int MaxLineBytes { get; init; } = DefaultMaxLineBytes;

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }
}
