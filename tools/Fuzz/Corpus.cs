namespace PetRoom.Fuzz;

/// <summary>Seed frames, one host frame per line, from every text file of a folder (read in name order).</summary>
public sealed class Corpus
{
    private Corpus(IReadOnlyList<string> entries) => Entries = entries;

    public IReadOnlyList<string> Entries { get; }

    /// <summary>The corpus shipped beside the tool.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "corpus");

    public static Corpus Load(string folder)
    {
        var entries = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.txt").Order(StringComparer.Ordinal))
            foreach (var line in File.ReadLines(file))
                if (line.Length > 0) entries.Add(line);
        if (entries.Count == 0) throw new InvalidOperationException("no seed frames in " + folder);
        return new Corpus(entries);
    }

    public static Corpus Of(params string[] entries) => new(entries);
}
