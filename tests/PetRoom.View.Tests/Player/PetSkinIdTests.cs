/*
 * Checks two static mappings: a requested pet id to its canonical id and resource key, and a
 * failure number to the text sent to the host.
 */
namespace PetRoom.View.Tests.Player;

public sealed class PetSkinIdTests
{
    /// <summary>
    /// Known names are matched trimmed and without regard to case, with or without the dress_
    /// prefix, but only whole: dress_tigers is not taken for dress_tiger.
    /// </summary>
    [Theory]
    [InlineData("default_b", "default_b", null)]
    [InlineData("MainPlayer", "default_b", null)]
    [InlineData(" mainplayer ", "default_b", null)]
    [InlineData("tiger", "dress_tiger", "Tiger")]
    [InlineData("  TiGeR\t", "dress_tiger", "Tiger")]
    [InlineData("DRESS_TIGER", "dress_tiger", "Tiger")]
    [InlineData("pajamas", "dress_pajamas", "Pajamas")]
    [InlineData("Dress_Pig", "dress_pig", "Pig")]
    [InlineData("shark", "dress_shark", "Shark")]
    [InlineData("dinosaur", "dress_dinosaur", "Dinosaur")]
    [InlineData("capybara", "dress_capybara", "Capybara")]
    [InlineData("dress_panda", "dress_panda", "Panda")]
    // Unknown ids are only trimmed, letter case kept, and name their own packaged asset.
    [InlineData(" Unicorn ", "Unicorn", "Unicorn")]
    [InlineData("dress_tigers", "dress_tigers", "dress_tigers")]
    [InlineData("", "", "")]
    [InlineData("   ", "", "")]
    [InlineData(null, "", "")]
    public void Ids_normalise_to_their_canonical_form_and_resource_key(string? input, string canonical, string? resourceKey)
    {
        var id = PetSkinManager.NormalizePetId(input);

        Assert.Equal(canonical, id);
        // The key is looked up from the canonical id, not the raw input; for an empty id the
        // lookup is skipped.
        if (id.Length > 0) Assert.Equal(resourceKey, PetSkinManager.ResolveResourceKey(id));
    }

    /// <summary>
    /// Numbers outside 1 to 4, below or above, fall back to unknown.
    /// </summary>
    [Theory]
    [InlineData(0, "unknown")]
    [InlineData(1, "empty_pet_id")]
    [InlineData(2, "skin_not_found")]
    [InlineData(3, "missing_animator")]
    [InlineData(4, "instantiate_failed")]
    [InlineData(5, "unknown")]
    [InlineData(-1, "unknown")]
    public void Failure_reasons_map_to_the_host_texts(int reason, string text)
        => Assert.Equal(text, JNIToAndroidManager.ToPetSwitchFailureReason(reason));
}
