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

    /// <summary>How long a TCP connection may take to send its first complete line (token or frame) before it is closed.</summary>
    public TimeSpan FirstLineTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a TCP host may leave its output queue full (not reading) before it is disconnected.</summary>
    public TimeSpan StalledOutputTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock of the two time-outs above.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
