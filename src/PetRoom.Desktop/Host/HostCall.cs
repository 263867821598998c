namespace PetRoom.Desktop;

/// <summary>One host-to-view call: a public method(string) of the scene object with that name.</summary>
internal readonly record struct HostCall(string ObjectName, string MethodName, string Argument);
