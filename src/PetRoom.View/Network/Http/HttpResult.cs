namespace PetRoom.View;

/// <summary>A typed request's result: success is an empty <see cref="Error"/>.</summary>
public sealed class HttpResult<T>
{
    public string Error { get; init; } = "";
    public T? Data { get; init; }
    public string RawText { get; init; } = "";
    public long StatusCode { get; init; }

    public bool IsSuccess => Error.Length == 0;
}
