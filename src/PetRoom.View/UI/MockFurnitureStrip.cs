namespace PetRoom.View;

/// <summary>The developer strip's five pieces: two known catalogue ids and three new ids with random types.</summary>
public static class MockFurnitureStrip
{
    public static readonly IReadOnlyList<(string Id, string TypeName)> Known =
    [
        ("bed_001", "床"),
        ("table_001", "圆桌"),
        ("chair_001", "椅子"),
        ("cabinet_001", "床头柜"),
        ("bed_002", "大叶植物"),
        ("sofa_002", "沙发"),
        ("bookshelf_001", "大叶植物"),
    ];

    public static readonly IReadOnlyList<string> NewTypeNames = ["床", "圆桌", "椅子", "床头柜", "大叶植物", "沙发"];

    public const string NewIdFormat = "furniture_{0}";

    private static readonly System.Text.CompositeFormat NewId = System.Text.CompositeFormat.Parse(NewIdFormat);

    /// <summary>Two distinct known pieces, then "furniture_1" to "furniture_3"; <paramref name="random"/>(n) gives 0 to n − 1.</summary>
    public static List<(string Id, string TypeName)> Pick(Func<int, int> random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var first = random(Known.Count);
        var second = random(Known.Count - 1);
        if (second >= first) second++;
        var items = new List<(string, string)> { Known[first], Known[second] };
        for (var i = 1; i <= 3; i++) items.Add((string.Format(System.Globalization.CultureInfo.InvariantCulture, NewId, i), NewTypeNames[random(NewTypeNames.Count)]));
        return items;
    }
}
