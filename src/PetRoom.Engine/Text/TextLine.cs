namespace PetRoom.Engine;

/// <summary>One laid-out line: a range of the text's chars and its width in pixels (trailing spaces excluded).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
