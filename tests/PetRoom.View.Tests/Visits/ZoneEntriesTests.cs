/*
 * Pins down that Update reports only what was absent from the previous call: a duplicate enters
 * once, and order does not matter.
 */
namespace PetRoom.View.Tests.Visits;

public sealed class ZoneEntriesTests
{
    [Fact]
    public void Only_arrivals_count_as_entries_and_leaving_then_coming_back_is_a_new_one()
    {
        var a = new object();
        var b = new object();
        var zone = new ZoneEntries<object>();

        Assert.Equal([a], zone.Update([a, a]));
        Assert.Equal([b], zone.Update([a, b]));
        Assert.Empty(zone.Update([b, a]));
        // Dropping a here is what makes its return below an entry.
        Assert.Empty(zone.Update([b]));
        Assert.Equal([a], zone.Update([a, b]));
    }
}
