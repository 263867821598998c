namespace PetRoom.View;

/// <summary>What a click on a row of the developer pet list does.</summary>
public enum PetRowAction
{
    /// <summary>The own pet: back to the own room (a visit in progress ends).</summary>
    ReturnHome,

    /// <summary>Another pet while decorating: refused with a notice.</summary>
    BlockedByDecoration,

    /// <summary>Another pet, but the scene has no room entry to visit through.</summary>
    NoRoomEntry,

    /// <summary>Another pet: its room is visited.</summary>
    Visit,
}
