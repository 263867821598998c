using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Which loaded templates a furniture record may build. Furniture templates are inert geometry: colliders,
/// meshes and renderers, untagged or tagged "Furniture". Anything with a life of its own (a pet tagged "Player", a skin with its
/// animator, mouth and eyes) would come alive as a second actor in the room, so it is refused and the piece
/// becomes a placeholder.
/// </summary>
public static class FurnitureTemplateRule
{
    /// <summary>
    /// True when no object of the template's tree carries another tag, or a behaviour other than the furniture's own
    /// (its editor component, a navigation obstacle, a light); else false, with what was found.
    /// </summary>
    public static bool IsFurnitureTemplate(GameObject template, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(template);
        refusal = string.Empty;
        return IsInert(template, ref refusal);
    }

    private static bool IsInert(GameObject obj, ref string refusal)
    {
        if (obj.Tag is not (Tags.Untagged or RoomTags.Furniture))
        {
            refusal = $"{obj.Name} is tagged {obj.Tag}";
            return false;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || IsFurnitureBehaviour(behaviour)) continue;
            refusal = $"{obj.Name} carries {behaviour.GetType().Name}";
            return false;
        }
        foreach (var child in obj.Transform.Children)
            if (!IsInert(child.GameObject, ref refusal)) return false;
        return true;
    }

    private static bool IsFurnitureBehaviour(Behaviour behaviour)
        => behaviour is EditRoomMoveObject or NavMeshObstacle or Light;
}
