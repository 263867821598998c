namespace PetRoom.Desktop;

/// <summary>
/// One host-to-view call read from a pooled line: a public method of the scene object with that name, its text in
/// <paramref name="Argument"/>, which is the line itself for an envelope line and a buffer of its own otherwise.
/// </summary>
internal readonly record struct HostLineCall(string ObjectName, string MethodName, PooledText Argument);
