using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The packaged pet and skins share one rig, so the one controller drives every model the pet can wear.
public sealed class PetAssetTests : IDisposable
{
    private static readonly string[] RigPaths = ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/Head/EyeL", "Body/Head/EyeR", "Body/Head/Mouth"];

    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> SkinIds() => ["pajamas", "pig", "shark", "dinosaur", "capybara", "tiger", "panda"];

    [Fact]
    public void The_pet_template_carries_its_identity_collider_bubble_anchor_and_animated_model()
    {
        var pet = Resources.Load<GameObject>("Pets/Pet")!;

        Assert.NotNull(pet.GetComponent<View.Player>());
        Assert.NotNull(pet.GetComponent<PetSkinManager>());
        Assert.True(pet.GetComponent<PlayerController>()!.Enabled);
        Assert.NotNull(pet.GetComponent<CapsuleCollider>());
        Assert.NotNull(pet.Transform.Find("Point"));
        var animator = pet.Transform.Find("Model")!.GetComponent<Animator>()!;
        Assert.Equal("PetController", animator.Controller?.Name);
        Assert.All(RigPaths, p => Assert.NotNull(animator.Transform.Find(p)));
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Every_skin_mounts_with_its_own_animated_rig_and_plays(string skinId)
    {
        using var cap = Log.Capture();

        Assert.True(_scene.Skins.SwitchSkin(skinId, out var reason), reason.ToString());

        var skin = _scene.WornSkin()!;
        var animator = skin.GetComponent<Animator>()!;
        Assert.Same(animator, _scene.Skins.CurrentAnimator);
        Assert.All(RigPaths, p => Assert.NotNull(skin.Transform.Find(p)));
        // Walking for a while moves the rig without a warning about missing paths.
        var arm = skin.Transform.Find("Body/ArmL")!;
        // Locomotion writes "IsMove" 0 for a pet with nowhere to go; the rig alone is under test here.
        _scene.Pet.GetComponent<PlayerMove>()!.Enabled = false;
        animator.SetInteger("IsMove", 1);
        _scene.Room.Step(9);
        Assert.NotEqual(0f, arm.LocalEulerAngles.X, 1);
        Assert.Empty(cap.Of(LogLevel.Warning));
    }
}
