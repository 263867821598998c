namespace PetRoom.HostClient;

/// <summary>A position, scale or set of Euler angles (degrees), written as {"x","y","z"}.</summary>
public sealed record Vec3(float X, float Y, float Z);
