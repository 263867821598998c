namespace PetRoom.View;

/// <summary>A legacy "command:argument" text: the command is the text up to the first colon, lower-cased; the argument the piece after it.</summary>
public readonly record struct SayAndroidCommand(string Command, string Argument)
{
    /// <summary>The command of a non-empty text; a text without a colon has an empty argument, and pieces after a second colon are dropped.</summary>
    public static SayAndroidCommand Parse(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var pieces = message.Split(':');
        return new SayAndroidCommand(pieces[0].ToLowerInvariant(), pieces.Length > 1 ? pieces[1] : string.Empty);
    }

    /// <summary>"showui" and "hideui", which are only logged.</summary>
    public bool IsUiCommand => Command is "showui" or "hideui";

    public bool IsAlert => Command == "alert";
}
