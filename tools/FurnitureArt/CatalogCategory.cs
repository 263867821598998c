namespace PetRoom.Tools.FurnitureArt;

/// <summary>A catalogue category. Its code and name are furniture-record fields too, so they feed the name classifiers.</summary>
internal sealed record CatalogCategory(string Code, string Name, int Sort, IReadOnlyList<CatalogEntry> Entries);
