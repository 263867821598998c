namespace PetRoom.View;

/// <summary>How one request ended: a 2xx answer, or a failure with the status code (0 without an answer) and its error text.</summary>
public readonly record struct FurnitureHttpReply(bool Succeeded, long Code, string Error, string Text)
{
    public static FurnitureHttpReply TransportFailure(string error) => new(false, 0, error, "");
}
