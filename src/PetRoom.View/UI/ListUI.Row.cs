using PetRoom.Engine;

namespace PetRoom.View;

public sealed partial class ListUI
{
    /// <summary>One row of the list and the pet it stands for.</summary>
    public sealed class Row(GameObject gameObject, Image background, Label label, Button button, PetData pet)
    {
        public readonly GameObject gameObject = gameObject;
        public readonly Image background = background;
        public readonly Label label = label;
        public readonly Button button = button;
        public readonly PetData pet = pet;
    }
}
