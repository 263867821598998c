namespace PetRoom.View;

/// <summary>Outcome of appending one PCM chunk to a stream's queue.</summary>
public enum RoomAiPcmAppendResult
{
    /// <summary>The samples were queued.</summary>
    Appended = 0,

    /// <summary>No bytes, or an odd number of bytes.</summary>
    InvalidData = 1,

    /// <summary>The stream was cancelled, or its final chunk was already received.</summary>
    Closed = 2,

    /// <summary>The chunk would take the stream past its byte limit; nothing of it was queued.</summary>
    TooLarge = 3,
}
