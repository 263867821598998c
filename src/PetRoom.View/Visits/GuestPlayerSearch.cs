using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The pets tagged "GuestPlayer" in a world: every active one by tag, or, where a world cannot look the tag up, a walk
/// over every object under the scene's roots. The local pet is not filtered out here; callers that must spare it do so.
/// </summary>
public static class GuestPlayerSearch
{
    /// <summary>Every active guest pet of <paramref name="world"/>, in creation order.</summary>
    public static List<GameObject> All(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            return [.. world.FindGameObjectsWithTag(RoomTags.GuestPlayer)];
        }
        catch (InvalidOperationException)
        {
            // A scene set-up that does not declare the tag refuses the lookup; the objects still carry it.
            return Walk(world.RootObjects);
        }
    }

    /// <summary>The same pets as <see cref="All(World)"/>, put into <paramref name="into"/> (cleared first): for a check that runs every frame.</summary>
    public static void All(World world, List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(into);
        try
        {
            world.FindGameObjectsWithTag(RoomTags.GuestPlayer, into);
        }
        catch (InvalidOperationException)
        {
            into.Clear();
            foreach (var root in world.RootObjects) Collect(root.Transform, into);
        }
    }

    /// <summary>The first guest whose <see cref="Player.PetId"/> (its owner's user id) is <paramref name="userId"/>; null for an empty id.</summary>
    public static GameObject? WithUserId(World world, string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return null;
        foreach (var guest in All(world))
            if (guest.GetComponent<Player>()?.PetId == userId) return guest;
        return null;
    }

    /// <summary>The walk: every object under <paramref name="roots"/> (active or not) whose tag is "GuestPlayer", depth first.</summary>
    public static List<GameObject> Walk(IEnumerable<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var found = new List<GameObject>();
        foreach (var root in roots) Collect(root.Transform, found);
        return found;
    }

    private static void Collect(Transform node, List<GameObject> found)
    {
        if (node.GameObject.CompareTag(RoomTags.GuestPlayer)) found.Add(node.GameObject);
        foreach (var child in node.Children) Collect(child, found);
    }
}
