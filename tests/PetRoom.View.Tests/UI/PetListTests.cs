using PetRoom.Engine;

namespace PetRoom.View.Tests.UI;

/// <summary>The pet list's rules apart from the scene: how a row reads and is painted, and what a click does.</summary>
public sealed class PetListTests
{
    private static readonly Color Normal = Color.White;
    private static readonly Color Selected = Color.Red;
    private static readonly Color Mine = Color.Yellow;

    [Theory]
    [InlineData("小红果", 1, true, "小红果", "[我的] 小红果  Lv.1")]
    [InlineData("小红果", 1, false, "小红果", "[我的] 小红果  Lv.1")] // the own pet reads as own, online or not
    [InlineData("小蓝果", 2, true, "小红果", "[在线] 小蓝果  Lv.2")]
    [InlineData("小金果", 5, false, "小红果", "[离线] 小金果  Lv.5")]
    [InlineData("小红果", 12, true, "", "[在线] 小红果  Lv.12")] // no own name: nobody is mine
    public void A_row_reads_ownership_or_presence_then_name_and_level(string name, int level, bool online, string myPetName, string expected)
        => Assert.Equal(expected, PetList.LabelFor(new ListUI.PetData { petName = name, level = level, isOnline = online }, myPetName));

    [Theory]
    [InlineData(0, -1, true, "mine")]
    [InlineData(1, -1, false, "normal")]
    [InlineData(1, 1, false, "selected")]
    [InlineData(0, 1, true, "normal")] // once another row is picked the own row is plain too
    [InlineData(0, 0, true, "selected")]
    [InlineData(2, 1, false, "normal")]
    public void Until_a_row_is_picked_the_own_row_stands_out_and_then_only_the_picked_one(int row, int current, bool mine, string expected)
    {
        var want = expected switch { "mine" => Mine, "selected" => Selected, _ => Normal };
        Assert.Equal(want, PetList.RowColour(row, current, mine, Normal, Selected, Mine));
    }

    [Theory]
    [InlineData("小红果", true, false, PetRowAction.ReturnHome)] // the own pet always goes home, even while decorating
    [InlineData("小红果", false, false, PetRowAction.ReturnHome)]
    [InlineData("小绿果", true, false, PetRowAction.BlockedByDecoration)]
    [InlineData("小绿果", true, true, PetRowAction.BlockedByDecoration)]
    [InlineData("小绿果", false, false, PetRowAction.NoRoomEntry)]
    [InlineData("小绿果", false, true, PetRowAction.Visit)]
    public void A_click_goes_home_for_the_own_pet_and_otherwise_visits_unless_decorating_or_without_an_entry(
        string name, bool decorating, bool hasEntry, PetRowAction expected)
        => Assert.Equal(expected, PetList.ActionFor(new ListUI.PetData { petName = name }, "小红果", decorating, hasEntry));

    [Fact]
    public void Each_call_gives_a_fresh_list_of_the_ten_mock_pets_with_the_own_pet_first()
    {
        var first = PetList.MockPets();
        var second = PetList.MockPets();

        Assert.Equal(10, first.Count);
        Assert.Equal(("小红果", 1, true), (first[0].petName, first[0].level, first[0].isOnline));
        Assert.Equal(("小彩虹果", 5, true), (first[9].petName, first[9].level, first[9].isOnline));
        Assert.Equal(10, first.Select(p => p.petName).Distinct().Count());
        first[0].level = 99;
        Assert.Equal(1, second[0].level);
    }
}
