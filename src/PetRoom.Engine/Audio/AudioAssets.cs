namespace PetRoom.Engine;

/// <summary>Teaches an asset database to load <see cref="AudioClip"/>s from ".wav" files and <see cref="LipSyncProfile"/>s from ".json".</summary>
public static class AudioAssets
{
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader(full => WavDecoder.Decode(File.ReadAllBytes(full + ".wav"), Path.GetFileName(full)), ".wav");
        assets.RegisterLoader(full => LipSyncProfile.FromJson(File.ReadAllText(full + ".json")), ".json");
    }
}
