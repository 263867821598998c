namespace PetRoom.View;

/// <summary>
/// One registered plain handler: its text form, which is also its identity for unregistering, and optionally a
/// reader that takes the data where it lies in the envelope, so a large value is never copied out as a string.
/// </summary>
internal readonly record struct DispatchEntry(Action<string>? Handler, Action<ReadOnlyMemory<char>>? Reader);
