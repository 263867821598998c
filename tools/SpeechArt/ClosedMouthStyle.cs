namespace PetRoom.Tools.SpeechArt;

/// <summary>How a model's mouth looks at rest.</summary>
internal enum ClosedMouthStyle
{
    /// <summary>One gentle smiling curve.</summary>
    Smile,

    /// <summary>Two small curves meeting under the nose, the way cats and tigers smile.</summary>
    Cat,

    /// <summary>A long, wide grin.</summary>
    Grin,
}
