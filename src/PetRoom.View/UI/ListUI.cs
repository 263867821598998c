using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The developer pet list: pick a pet to visit its room or come back to the own one.</summary>
public sealed partial class ListUI : Behaviour
{
}
