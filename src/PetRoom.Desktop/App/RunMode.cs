namespace PetRoom.Desktop;

internal enum RunMode
{
    /// <summary>The interactive window.</summary>
    Window,

    /// <summary>Draw some frames in the window, write a PNG, exit.</summary>
    Screenshot,

    /// <summary>The engine loop in real time with no window and no GPU.</summary>
    Headless,

    /// <summary>Print the usage and exit.</summary>
    Help,

    /// <summary>Print the version and exit.</summary>
    Version,
}
