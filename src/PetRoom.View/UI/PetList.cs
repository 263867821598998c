using System.Globalization;
using System.Text;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The developer pet list's rules, apart from the scene: the mock pets, how a row reads, how the rows are painted
/// and what a click on one does.
/// </summary>
public static class PetList
{
    public const string LabelFormat = "{0}{1}  Lv.{2}";
    public const string MinePrefix = "[我的] ";
    public const string OnlinePrefix = "[在线] ";
    public const string OfflinePrefix = "[离线] ";

    private static readonly CompositeFormat Label = CompositeFormat.Parse(LabelFormat);

    private static readonly (string Name, int Level, bool Online)[] Mock =
    [
        ("小红果", 1, true),
        ("小绿果", 1, true),
        ("小蓝果", 2, true),
        ("小黄果", 2, false),
        ("小紫果", 3, true),
        ("小橙果", 3, false),
        ("小白果", 4, true),
        ("小黑果", 4, true),
        ("小金果", 5, false),
        ("小彩虹果", 5, true),
    ];

    /// <summary>A fresh list of the ten mock pets (fresh, so a panel may change its own).</summary>
    public static List<ListUI.PetData> MockPets()
        => [.. Mock.Select(p => new ListUI.PetData { petName = p.Name, level = p.Level, isOnline = p.Online })];

    /// <summary>The pet is the viewer's own one, by name.</summary>
    public static bool IsMine(ListUI.PetData? pet, string? myPetName)
        => pet is not null && !string.IsNullOrEmpty(myPetName) && string.Equals(pet.petName, myPetName, StringComparison.Ordinal);

    /// <summary>"[我的] ", "[在线] " or "[离线] ", the name and the level.</summary>
    public static string LabelFor(ListUI.PetData pet, string? myPetName)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var prefix = IsMine(pet, myPetName) ? MinePrefix : pet.isOnline ? OnlinePrefix : OfflinePrefix;
        return string.Format(CultureInfo.InvariantCulture, Label, prefix, pet.petName, pet.level);
    }

    /// <summary>
    /// A row's background: until a row is picked the own pet's row stands out; once one is
    /// (<paramref name="current"/> ≥ 0) only the picked row does and every other row is plain.
    /// </summary>
    public static Color RowColour(int row, int current, bool mine, Color normal, Color selected, Color myPet)
        => current >= 0 ? (row == current ? selected : normal) : mine ? myPet : normal;

    /// <summary>What a click on <paramref name="pet"/>'s row does, in the order the conditions are checked.</summary>
    public static PetRowAction ActionFor(ListUI.PetData pet, string? myPetName, bool decorating, bool hasRoomEntry)
        => IsMine(pet, myPetName) ? PetRowAction.ReturnHome
            : decorating ? PetRowAction.BlockedByDecoration
            : hasRoomEntry ? PetRowAction.Visit
            : PetRowAction.NoRoomEntry;
}
