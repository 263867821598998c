namespace PetRoom.Engine;

/// <summary>JSON text that cannot be mapped onto a record: malformed, not an object, or a value of the wrong kind.</summary>
public sealed class JsonMappingException : Exception
{
    public JsonMappingException()
    {
    }

    public JsonMappingException(string message)
        : base(message)
    {
    }

    public JsonMappingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
