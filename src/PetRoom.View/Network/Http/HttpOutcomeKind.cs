namespace PetRoom.View;

/// <summary>How a general HTTP request ended.</summary>
public enum HttpOutcomeKind
{
    Success,
    /// <summary>No answer: refused, reset, unreachable or timed out.</summary>
    ConnectionError,
    /// <summary>An answer with a status outside 2xx.</summary>
    ProtocolError,
    /// <summary>The request could not be made or its answer not read (a bad URL, undecodable text).</summary>
    TransportError,
}
