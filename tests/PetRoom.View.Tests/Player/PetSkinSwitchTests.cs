/*
 * Checks PetSkinManager.SwitchSkin on the owner pet of a fresh PetScene per test. A switch
 * normalises the id, finds a configured or packaged prefab, mounts the skin under the skin root
 * and makes its Animator current, while the built-in Model child is hidden rather than removed.
 * Tests compare WornSkin, CurrentAnimator and CurrentPetId with what was there before; a failed
 * switch must leave them alone. Removal of an old skin is checked only after a Step. Captured log
 * lines tell apart paths that end in the same state.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Switching skins on the room scene's owner pet: what is mounted, hidden, current and kept on failure.
public sealed class PetSkinSwitchTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PetSkinManager Skins => _scene.Skins;

    /// <summary>
    /// Looked up by name at each use, which works only because a switch deactivates this child and
    /// does not destroy it.
    /// </summary>
    private GameObject BuiltIn => _scene.Pet.Transform.Find("Model")!.GameObject;

    private Animator BuiltInAnimator => BuiltIn.GetComponent<Animator>()!;

    /// <summary>
    /// Builds a prefab from JSON, so a test can choose just which components a skin has.
    /// </summary>
    private static GameObject Template(string json) => SceneLoader.LoadTemplate(json, "test skin")!;

    [Theory]
    [InlineData("tiger")]
    [InlineData("  TIGER ")]
    [InlineData("DRESS_TIGER")]
    public void Any_spelling_of_tiger_mounts_the_packaged_tiger(string requested)
    {
        Assert.True(Skins.SwitchSkin(requested, out var reason));

        var skin = _scene.WornSkin()!;
        Assert.Equal(PetSkinManager.FailureReason.None, reason);
        Assert.Equal("Skin_dress_tiger", skin.Name);
        // A part of the tiger's own model, so the right asset is mounted and not just the right
        // name given.
        Assert.NotNull(skin.Transform.Find("Body/Head/Mouth"));
        Assert.Same(skin.Transform.Parent, _scene.Pet.Transform.Find(PetSkinManager.SkinRootName));
        Assert.Same(skin.GetComponent<Animator>(), Skins.CurrentAnimator);
        // The controller must follow the switch, or it would go on driving the hidden model's
        // animator.
        Assert.Same(Skins.CurrentAnimator, _scene.Pet.GetComponent<PlayerController>()!.CurrentAnimator);
        Assert.False(BuiltIn.ActiveSelf);
        Assert.Equal("dress_tiger", Skins.CurrentPetId);
        Assert.Equal("dress_tiger", _scene.Pet.GetComponent<View.Player>()!.SkinPetId);
    }

    [Fact]
    public void A_new_skin_replaces_the_old_one_and_MainPlayer_restores_the_built_in_model()
    {
        Skins.SwitchSkin("pig");
        var pig = _scene.WornSkin()!;
        Skins.SwitchSkin("panda");
        // Runs a frame before the old skin is checked as destroyed, so that a deferred removal is
        // done.
        _scene.Room.Step();

        Assert.True(pig.IsDestroyed);
        Assert.Equal("Skin_dress_panda", _scene.WornSkin()!.Name);

        // MainPlayer is normalised to default_b, so that is the id found in CurrentPetId below.
        Assert.True(Skins.SwitchSkin(PetSkinManager.MainPlayerPetId, out _));
        _scene.Room.Step();
        Assert.Equal(0, _scene.Pet.Transform.Find(PetSkinManager.SkinRootName)!.ChildCount);
        Assert.True(BuiltIn.ActiveSelf);
        Assert.Same(BuiltInAnimator, Skins.CurrentAnimator);
        Assert.Equal(PetSkinManager.DefaultPetId, Skins.CurrentPetId);
    }

    [Fact]
    public void The_skin_already_worn_succeeds_without_rebuilding()
    {
        Skins.SwitchSkin("shark");
        var shark = _scene.WornSkin();
        using var cap = Log.Capture();

        // Differs from the first request in case only; both become dress_shark, and the canonical
        // ids are what is compared.
        Assert.True(Skins.SwitchSkin("Shark", out _));
        _scene.Room.Step();

        Assert.Same(shark, _scene.WornSkin());
        Assert.False(shark!.IsDestroyed);
        Assert.Contains("[PetSkinManager] Skin already active: petId=dress_shark", cap.Messages);
    }

    [Fact]
    public void The_first_switch_always_runs_even_to_the_built_in_model()
    {
        using var cap = Log.Capture();

        // The pet already shows this model, but no switch has run yet, so the log must say
        // restored and not already active.
        Assert.True(Skins.SwitchSkin("default_b"));

        Assert.Contains(cap.Messages, m => m.StartsWith("[PetSkinManager] Restored main player skin: petId=default_b, animator=Model, controller=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_new_animator_starts_reset_and_the_log_names_it()
    {
        using var cap = Log.Capture();

        Skins.SwitchSkin("capybara");

        var animator = Skins.CurrentAnimator!;
        Assert.True(animator.Enabled);
        Assert.Equal((1f, 0), (animator.Speed, animator.GetInteger("IsMove")));
        Assert.Contains(cap.Messages, m => m.StartsWith(
            "[PetSkinManager] Switched skin: petId=dress_capybara, prefab=Capybara, animator=PetSkinRoot/Skin_dress_capybara, controller=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skin_animator_without_controller_takes_the_pets_first_controller()
    {
        Skins.skinEntries.Add(new PetSkinManager.SkinEntry { petId = "ghost", prefab = Template("""{"name": "Ghost", "components": [{"type": "Animator"}]}""") });

        Assert.True(Skins.SwitchSkin(" ghost ", out _));

        // The JSON gives the Animator no controller, so the one found here can only be the
        // built-in model's.
        Assert.Same(BuiltInAnimator.Controller, Skins.CurrentAnimator!.Controller);
        Assert.Equal("Skin_ghost", _scene.WornSkin()!.Name);
    }

    [Fact]
    public void Without_any_controller_to_fall_back_on_the_switch_fails_and_the_old_skin_stays()
    {
        Skins.SwitchSkin("tiger");
        var tiger = _scene.WornSkin();
        var tigerAnimator = Skins.CurrentAnimator;
        // Neither the skin nor the first animator of the pet has a controller.
        BuiltInAnimator.Controller = null;
        Skins.skinEntries.Add(new PetSkinManager.SkinEntry { petId = "ghost", prefab = Template("""{"name": "Ghost", "components": [{"type": "Animator"}]}""") });
        using var cap = Log.Capture();

        // The worn tiger has an animator too, but the fallback does not draw on it.
        Assert.False(Skins.SwitchSkin("ghost", out var reason));
        _scene.Room.Step();

        Assert.Equal(PetSkinManager.FailureReason.MissingAnimator, reason);
        Assert.Same(tiger, _scene.WornSkin());
        Assert.Same(tigerAnimator, Skins.CurrentAnimator);
        Assert.Equal("dress_tiger", Skins.CurrentPetId);
        // The refused skin must leave no object behind beside the tiger.
        Assert.Single(_scene.Pet.Transform.Find(PetSkinManager.SkinRootName)!.Children);
        Assert.Contains("[PetSkinManager] Skin prefab has no valid Animator: petId=ghost, prefab=Ghost. Keep current skin.", cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_configured_entry_wins_over_the_packaged_skin_of_the_same_id()
    {
        Skins.skinEntries.Add(new PetSkinManager.SkinEntry { petId = "Dress_Tiger", prefab = Template("""{"name": "PaperTiger", "components": [{"type": "Animator"}]}""") });

        Skins.SwitchSkin("tiger");

        // The packaged tiger has a Body child and PaperTiger has none, so null shows which was
        // used; Dress_Tiger and tiger meet in the same canonical id.
        Assert.Null(_scene.WornSkin()!.Transform.Find("Body"));
    }

    [Fact]
    public void The_skins_own_pet_components_are_switched_off()
    {
        // The prefab carries the components of a whole pet; left on, they would act beside those
        // of the real one.
        Skins.skinEntries.Add(new PetSkinManager.SkinEntry
        {
            petId = "twin",
            prefab = Template("""{"name": "Twin", "components": [{"type": "Animator"}, {"type": "Player"}, {"type": "PetSkinManager"}, {"type": "PetSkinTestSwitcher"}, {"type": "PetSpeechBubble3D"}, {"type": "PlayerController"}, {"type": "NavMeshAgent"}]}"""),
        });

        Skins.SwitchSkin("twin");

        var skin = _scene.WornSkin()!;
        Assert.All(skin.GetComponents<Behaviour>().Where(b => b is not Animator), b => Assert.False(b.Enabled));
        Assert.True(skin.GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData(" Unicorn ", "Unicorn", PetSkinManager.FailureReason.SkinNotFound)]
    [InlineData("../Pets/Pet", "../Pets/Pet", PetSkinManager.FailureReason.SkinNotFound)]
    [InlineData("Animation\\Idle", "Animation\\Idle", PetSkinManager.FailureReason.SkinNotFound)]
    [InlineData("  ", "", PetSkinManager.FailureReason.EmptyPetId)]
    [InlineData(null, "", PetSkinManager.FailureReason.EmptyPetId)]
    public void Unknown_and_empty_ids_fail_and_change_nothing(string? requested, string canonical, PetSkinManager.FailureReason expected)
    {
        // A skin other than the built-in one is worn first, so a fallback to the default would be
        // noticed.
        Skins.SwitchSkin("panda");
        var panda = _scene.WornSkin();
        using var cap = Log.Capture();

        Assert.False(Skins.SwitchSkin(requested, out var reason));

        Assert.Equal(expected, reason);
        Assert.Same(panda, _scene.WornSkin());
        Assert.Equal("dress_panda", Skins.CurrentPetId);
        var warning = expected == PetSkinManager.FailureReason.EmptyPetId
            ? "[PetSkinManager] SwitchSkin skipped: petId is empty."
            : "[PetSkinManager] Skin not found for petId=" + canonical + ". Keep current skin.";
        // The whole list is compared, so a failure must warn exactly once. The text holds the
        // trimmed id, without the blanks around Unicorn.
        Assert.Equal([warning], cap.Of(LogLevel.Warning));
    }
}
