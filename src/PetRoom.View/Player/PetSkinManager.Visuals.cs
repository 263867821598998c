using PetRoom.Engine;

namespace PetRoom.View;

// The pet's layout: built-in model in the direct children that hold an animator, mounted skins under "PetSkinRoot".
public sealed partial class PetSkinManager
{
    private Transform? ResolveSkinRoot()
    {
        if (IsAlive(skinRoot)) return skinRoot;
        skinRoot = Transform.Find(SkinRootName);
        if (skinRoot is not null) return skinRoot;
        try
        {
            var root = new GameObject(SkinRootName, World);
            root.Transform.SetParent(Transform, worldPositionStays: false);
            skinRoot = root.Transform;
            return skinRoot;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Error("[PetSkinManager] Cannot create " + SkinRootName + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>Shows the built-in model again and makes its animator current; fails, keeping the skin, when it has none.</summary>
    private bool RestoreMainPlayerSkin(Transform root, out FailureReason failureReason)
    {
        failureReason = FailureReason.None;
        var animator = FindBuiltInAnimator(root);
        if (!IsValidAnimator(animator))
        {
            failureReason = FailureReason.MissingAnimator;
            Log.Warning("[PetSkinManager] MainPlayer visual has no valid Animator. Keep current skin.");
            return false;
        }
        SetBuiltInVisualsActive(root, true);
        currentAnimator = animator;
        ResetAnimator(animator!);
        RemoveChildrenExcept(root, null);
        currentPetId = DefaultPetId;
        GetComponent<Player>()?.SetSkinPetId(DefaultPetId);
        RebindPetComponents();
        Log.Debug("[PetSkinManager] Restored main player skin: petId=" + DefaultPetId + ", animator=" + PathBelowPet(animator!.Transform)
            + ", controller=" + ControllerName(animator) + ", avatar=null");
        return true;
    }

    /// <summary>The first animator below a direct child other than the skin root; else one on the pet itself.</summary>
    private Animator? FindBuiltInAnimator(Transform root)
    {
        foreach (var child in Transform.Children)
        {
            if (child == root) continue;
            var animator = child.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator is not null) return animator;
        }
        return GetComponent<Animator>();
    }

    /// <summary>Every direct child other than the skin root that holds an animator on itself or below.</summary>
    private void SetBuiltInVisualsActive(Transform root, bool active)
    {
        foreach (var child in Transform.Children.ToArray())
        {
            if (child == root) continue;
            if (child.GameObject.GetComponentInChildren<Animator>(includeInactive: true) is not null) child.GameObject.SetActive(active);
        }
    }

    /// <summary>Removes the skin root's children except <paramref name="keep"/>, last first, each hidden at once.</summary>
    private static void RemoveChildrenExcept(Transform root, GameObject? keep)
    {
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).GameObject;
            if (child != keep) RemoveObject(child);
        }
    }

    // Destruction waits for the end of the frame; hiding first keeps two models from showing meanwhile.
    private static void RemoveObject(GameObject go)
    {
        go.SetActive(false);
        Destroy(go);
    }

    /// <summary>Names from below the pet down to <paramref name="target"/>, joined with "/"; the pet's own name for the pet itself.</summary>
    private string PathBelowPet(Transform target)
    {
        if (target == Transform) return Name;
        var names = new List<string>();
        for (var t = target; t is not null && t != Transform; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
