namespace PetRoom.HostClient;

/// <summary>An event of the view's channel this library has no record of: name and data text only.</summary>
public sealed record UnknownViewEvent : ViewEvent;
