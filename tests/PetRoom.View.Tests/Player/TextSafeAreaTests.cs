/*
 * Checks the two ways TextSafeArea places text in a bubble. Normalized takes an area in fractions
 * of the bubble and gives an anchor, an offset and a size in units, while Padded takes paddings in
 * units off an area anchored at the middle. Results are compared with a small tolerance because
 * the products are rounded floats.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The text area of a 520 × 355 bubble.
public sealed class TextSafeAreaTests
{
    private static readonly Vector2 Bubble = new(520f, 355f);

    /// <summary>
    /// The offset is (anchor − 0.5) × bubble size: an area from 0.339 with height 0.45 has its
    /// centre at 0.564, which gives 0.064 × 355 = 22.72.
    /// </summary>
    public static TheoryData<Rect, Vector2, Vector2, Vector2> NormalizedAreas => new()
    {
        // area → anchor, anchored position, size
        { new Rect(0.25f, 0.339f, 0.5f, 0.45f), new Vector2(0.5f, 0.564f), new Vector2(0f, 0.064f * 355f), new Vector2(260f, 0.45f * 355f) },
        { new Rect(-1f, 0f, 2f, 0.5f), new Vector2(0.5f, 0.25f), new Vector2(0f, -0.25f * 355f), new Vector2(520f, 177.5f) }, // parts clamped first
        { new Rect(0.8f, 0.9f, 0.6f, 0.4f), new Vector2(1f, 1f), new Vector2(260f, 177.5f), new Vector2(312f, 142f) }, // the centre stays on the bubble
    };

    [Theory]
    [MemberData(nameof(NormalizedAreas))]
    public void A_normalised_area_is_anchored_at_its_centre_on_the_bubble(Rect area, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var placement = TextSafeArea.Normalized(area, Bubble);

        AssertNear(anchor, placement.Anchor);
        AssertNear(position, placement.AnchoredPosition);
        AssertNear(size, placement.Size);
    }

    [Theory]
    [InlineData(135f, 105f, 18.375f, 250f, 171.25f)]
    [InlineData(300f, 300f, 52.5f, 0f, 0f)] // more padding than bubble: no area, never negative
    public void The_padded_area_keeps_more_padding_at_the_top_than_at_the_bottom(float px, float py, float y, float width, float height)
    {
        // The width loses 2 × px (520 − 270 = 250), the height 1.75 × py (355 − 183.75 = 171.25),
        // and the offset is 0.175 × py. The offset is still 52.5 when the size has dropped to 0.
        var placement = TextSafeArea.Padded(new Vector2(px, py), Bubble);

        Assert.Equal(new Vector2(0.5f, 0.5f), placement.Anchor);
        AssertNear(new Vector2(0f, y), placement.AnchoredPosition);
        AssertNear(new Vector2(width, height), placement.Size);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
