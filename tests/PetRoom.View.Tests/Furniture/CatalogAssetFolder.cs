/*
 * Gives a catalogue test its own folder with an AssetDatabase over it, which exists from
 * construction to Dispose and holds no catalogue until Write is called.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture;

/// <summary>A temporary asset folder for catalogue files.</summary>
internal sealed class CatalogAssetFolder : IDisposable
{
    /// <summary>
    /// The random GUID keeps tests that run in parallel out of each other's folder.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "petroom-cat-" + Guid.NewGuid().ToString("N"));

    public CatalogAssetFolder()
    {
        Directory.CreateDirectory(Root);
        Assets = new AssetDatabase(Root);
    }

    public AssetDatabase Assets { get; }

    public string CatalogFile => Path.Combine(Root, FurnitureCatalogRuntime.CatalogResourcePath + ".json");

    public void Write(string text) => File.WriteAllText(CatalogFile, text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
