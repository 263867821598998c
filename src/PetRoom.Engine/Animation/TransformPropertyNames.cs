/*
 * Maps transform properties to file names and back through one array indexed by enum value, so its
 * order must match the enum.
 */
namespace PetRoom.Engine;

/// <summary>The file names of <see cref="TransformProperty"/> values.</summary>
public static class TransformPropertyNames
{
    private static readonly string[] Names =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localScale.x", "localScale.y", "localScale.z",
    ];

    public static string ToName(TransformProperty property) => Names[(int)property];

    public static bool TryParse(string name, out TransformProperty property)
    {
        var i = Array.IndexOf(Names, name);
        // An unknown name gives -1, raised to 0 here, so a failed parse yields LocalPositionX.
        property = (TransformProperty)Math.Max(i, 0);
        return i >= 0;
    }
}
