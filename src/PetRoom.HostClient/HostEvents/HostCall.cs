using System.Text.Json.Serialization;

namespace PetRoom.HostClient;

/// <summary>
/// A direct call of a public one-string method on a named scene object, with this record's JSON as the argument;
/// for the few host commands the view takes only that way.
/// </summary>
public abstract record HostCall
{
    protected HostCall(string objectName, string methodName)
    {
        ObjectName = objectName;
        MethodName = methodName;
    }

    [JsonIgnore]
    public string ObjectName { get; }

    [JsonIgnore]
    public string MethodName { get; }
}
