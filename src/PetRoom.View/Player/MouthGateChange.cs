namespace PetRoom.View;

/// <summary>What one frame of the level gate did to the mouth.</summary>
public enum MouthGateChange
{
    None,
    Opened,
    Closed,
}
