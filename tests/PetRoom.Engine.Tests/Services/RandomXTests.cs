/*
 * Checks that RandomX repeats its draws after the same seed and keeps them within their bounds.
 */
namespace PetRoom.Engine.Tests.Services;

public class RandomXTests
{
    [Fact]
    public void A_seed_repeats_the_sequence_on_this_thread()
    {
        RandomX.Seed(42);
        // ToArray makes the draws now; a lazy query would run only after the second Seed.
        var first = Enumerable.Range(0, 8).Select(_ => RandomX.Range(0, 1000)).ToArray();
        RandomX.Seed(42);

        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => RandomX.Range(0, 1000)));
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        RandomX.Seed(7);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(RandomX.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(RandomX.Range(3f, -2f), -2f, 3f);
            // The integer upper bound is exclusive, and the float overload accepts its bounds in
            // either order.
            Assert.InRange(RandomX.Range(0, 3), 0, 2);
            Assert.InRange(RandomX.Value, 0f, 1f);
            Assert.InRange(RandomX.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(RandomX.OnUnitSphere.Length(), 0.9999f, 1.0001f);
        }
        Assert.Equal(5, RandomX.Range(5, 5));
        // An empty or reversed integer range returns its first argument.
        Assert.Equal(5, RandomX.Range(5, 2));
    }
}
