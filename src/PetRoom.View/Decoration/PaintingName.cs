namespace PetRoom.View;

/// <summary>The painting test on one text: a painting is the only wall piece that may be dragged along its wall.</summary>
public static class PaintingName
{
    private static readonly string[] Words = ["画", "Hua", "Painting", "WallArt"];

    public static bool Matches(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var word in Words)
            if (text.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The last segment of a template path, backslashes read as slashes and trailing slashes dropped.</summary>
    public static string LastPathSegment(string? path)
    {
        if (string.IsNullOrEmpty(path)) return string.Empty;
        var p = path.Replace('\\', '/').TrimEnd('/');
        var slash = p.LastIndexOf('/');
        return slash >= 0 ? p[(slash + 1)..] : p;
    }
}
