using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The label the panels put on their buttons and boxes: a child "Text" filling its parent (less an inset), centred, not a click target.</summary>
internal static class CentredLabel
{
    public static Label AddTo(World world, GameObject parent, string text, Color color, int fontSize, Vector2 inset = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var textObject = new GameObject("Text", world);
        textObject.Transform.SetParent(parent.Transform, false);
        var rect = textObject.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = -inset;
        var label = textObject.AddComponent<Label>();
        label.text = text;
        label.color = color;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
