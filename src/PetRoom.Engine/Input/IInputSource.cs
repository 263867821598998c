namespace PetRoom.Engine;

/// <summary>
/// Where input comes from: the window backend, or a script in tests. Polled once at the start of every
/// frame; it reports only what is held now, and <see cref="InputState"/> works out presses, releases and
/// movement against the previous frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (cleared beforehand) with the current raw state.</summary>
    void Poll(InputFrame frame);
}
