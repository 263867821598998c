using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Dresses a pet: mounts a skin model (with its own animator) under "PetSkinRoot", hides the built-in model and
/// points the pet's components at the new animator; or restores the built-in model. A failed switch keeps the
/// model worn before.
/// </summary>
public sealed partial class PetSkinManager : Behaviour
{
    public enum FailureReason
    {
        None = 0,
        EmptyPetId = 1,
        SkinNotFound = 2,
        MissingAnimator = 3,
        InstantiateFailed = 4,
    }

    /// <summary>A skin configured on the component; searched before the packaged skins.</summary>
    [Serializable]
    public sealed class SkinEntry
    {
        /// <summary>Any id or alias; compared in canonical form.</summary>
        public string? petId;

        public GameObject? prefab;
    }

    public const string SkinRootName = "PetSkinRoot";
    public const string ResourcesSkinRoot = "Skins";
    public const string DefaultPetId = "default_b";
    public const string MainPlayerPetId = "MainPlayer";

    private const string IsMoveParameter = "IsMove";
    private const string SkinObjectPrefix = "Skin_";

    public List<SkinEntry> skinEntries = [];

    /// <summary>Parent of mounted skins; found or made on first use.</summary>
    public Transform? skinRoot;

    /// <summary>Hide the built-in model while a skin is worn.</summary>
    public bool destroyExistingVisuals = true;

    [SerializeField] private string? currentPetId;
    [SerializeField] private Animator? currentAnimator;

    /// <summary>Canonical id of the model worn; null before the first switch.</summary>
    public string? CurrentPetId => currentPetId;

    /// <summary>The animator that drives the pet now; the pet's other components prefer it.</summary>
    public Animator? CurrentAnimator => IsAlive(currentAnimator) ? currentAnimator : null;

    public bool SwitchSkin(string? petId) => SwitchSkin(petId, out _);

    public bool SwitchSkin(string? petId, out FailureReason failureReason)
    {
        failureReason = FailureReason.None;
        if (string.IsNullOrWhiteSpace(petId))
        {
            failureReason = FailureReason.EmptyPetId;
            Log.Warning("[PetSkinManager] SwitchSkin skipped: petId is empty.");
            return false;
        }
        var id = NormalizePetId(petId);
        if (string.Equals(id, currentPetId, StringComparison.Ordinal) && IsValidAnimator(CurrentAnimator))
        {
            Log.Info("[PetSkinManager] Skin already active: petId=" + id);
            return true;
        }
        var root = ResolveSkinRoot();
        if (root is null)
        {
            failureReason = FailureReason.InstantiateFailed;
            Log.Warning("[PetSkinManager] Failed to create skin root for petId=" + petId + ".");
            return false;
        }
        if (id == DefaultPetId) return RestoreMainPlayerSkin(root, out failureReason);

        var template = FindSkinTemplate(id);
        if (template is null)
        {
            failureReason = FailureReason.SkinNotFound;
            Log.Warning("[PetSkinManager] Skin not found for petId=" + id + ". Keep current skin.");
            return false;
        }
        var fallbackController = GetComponentInChildren<Animator>(includeInactive: true)?.Controller;
        var skin = InstantiateSkin(template, root, id);
        if (skin is null)
        {
            failureReason = FailureReason.InstantiateFailed;
            Log.Warning("[PetSkinManager] Instantiate failed for petId=" + petId + ".");
            return false;
        }
        var skinAnimator = skin.GetComponentInChildren<Animator>(includeInactive: true);
        if (skinAnimator is not null && !skinAnimator.HasController) skinAnimator.Controller = fallbackController;
        if (!IsValidAnimator(skinAnimator))
        {
            RemoveObject(skin);
            failureReason = FailureReason.MissingAnimator;
            Log.Warning("[PetSkinManager] Skin prefab has no valid Animator: petId=" + id + ", prefab=" + template.Name + ". Keep current skin.");
            return false;
        }
        DisablePetComponents(skin);
        currentAnimator = skinAnimator;
        ResetAnimator(skinAnimator!);
        RemoveChildrenExcept(root, skin);
        if (destroyExistingVisuals) SetBuiltInVisualsActive(root, false);
        currentPetId = id;
        GetComponent<Player>()?.SetSkinPetId(id);
        RebindPetComponents();
        Log.Info($"[PetSkinManager] Switched skin: petId={id}, prefab={template.Name}, animator={PathBelowPet(skinAnimator!.Transform)}, "
            + $"controller={ControllerName(skinAnimator)}, avatar=null, scale={RoomManager.FormatVector(skin.Transform.LocalScale)}");
        return true;
    }

    /// <summary>The first configured entry whose id matches, else the packaged skin "Skins/" + resource key.</summary>
    private GameObject? FindSkinTemplate(string canonicalId)
    {
        foreach (var entry in skinEntries)
            if (entry?.prefab is not null && NormalizePetId(entry.petId) == canonicalId) return entry.prefab;
        var key = ResolveResourceKey(canonicalId);
        // Keys name files directly in the skin folder; a path in a host id must not reach other assets.
        if (string.IsNullOrEmpty(key) || key.AsSpan().IndexOfAny('/', '\\') >= 0 || key.Contains("..", StringComparison.Ordinal)) return null;
        return World.Assets.Load<GameObject>(ResourcesSkinRoot + "/" + key);
    }

    private static GameObject? InstantiateSkin(GameObject template, Transform root, string canonicalId)
    {
        try
        {
            var skin = Instantiate(template, root);
            skin.Name = SkinObjectPrefix + canonicalId;
            skin.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            return skin;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Error("[PetSkinManager] Instantiate failed: " + ex.Message);
            return null;
        }
    }

    /// <summary>A skin is only a model: its own copies of the pet's components must not run.</summary>
    private static void DisablePetComponents(GameObject skin)
    {
        foreach (var b in skin.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (b is Player or PetSkinManager or PetSkinTestSwitcher or PetSpeechBubble3D or MyPlayerManager or PlayerMove or PlayerController or PlayerAnimation or NavMeshAgent) b.Enabled = false;
        }
    }

    private void RebindPetComponents()
    {
        GetComponent<PlayerMove>()?.RebindAnimator();
        GetComponent<PlayerAnimation>()?.RebindAnimator();
        GetComponent<PlayerController>()?.RebindAnimator();
    }

    private static bool IsValidAnimator(Animator? animator) => IsAlive(animator) && animator!.HasController;

    private static void ResetAnimator(Animator animator)
    {
        animator.Enabled = true;
        animator.Speed = 1f;
        if (animator.HasParameter(IsMoveParameter)) animator.SetInteger(IsMoveParameter, 0);
    }

    private static string ControllerName(Animator animator) => animator.Controller?.Name ?? "null";
}
