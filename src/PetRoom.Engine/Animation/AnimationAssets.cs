namespace PetRoom.Engine;

/// <summary>Teaches an asset database to load <see cref="AnimationClip"/>s and <see cref="AnimatorController"/>s from ".json" files.</summary>
public static class AnimationAssets
{
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader(full => AnimationClip.FromJson(File.ReadAllText(full + ".json"), Path.GetFileName(full)), ".json");
        assets.RegisterLoader(
            full => AnimatorController.FromJson(File.ReadAllText(full + ".json"), Path.GetFileName(full), assets.Load<AnimationClip>),
            ".json");
    }
}
