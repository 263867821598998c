/*
 * Checks where vertical and horizontal layout groups put their children, by comparing screen
 * corners. Panel makes a 300 by 200 parent, and Child adds an element whose LayoutElement carries
 * the preferred size. A group lays out either when a frame is stepped or at once through
 * SetLayout, and the tests use both ways.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static UIRect Child(UIRect parent, string name, float width, float height)
    {
        // The real size is 1 by 1 and the anchor is central, so the expected corners can only come
        // from the group.
        var r = UiScene.Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), Vector2.Zero);
        var e = r.GameObject.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.preferredHeight = height;
        return r;
    }

    private UIRect Panel() => UiScene.Element(_scene.Canvas(), "Panel", Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f), new Vector2(100f, 100f));

    [Fact]
    public void A_column_stacks_its_children_from_the_top_inside_the_padding_with_spacing()
    {
        var panel = Panel();
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10f, 20f, 15f, 5f);
        group.spacing = 4f;
        group.childForceExpandWidth = true;
        var a = Child(panel, "A", 50f, 30f);
        var hidden = Child(panel, "Hidden", 50f, 99f);
        // An inactive child must take neither its 99 of height nor a second gap of spacing.
        hidden.GameObject.SetActive(false);
        var b = Child(panel, "B", 80f, 40f);

        // Left and right padding leave x 110 to 380. Going down from 300, less 15 of padding, A
        // takes 285 to 255, the gap 4, and B 251 to 211.
        _scene.Step(); // groups lay out in LateUpdate

        // The panel spans x 100..400 and y 100..300 on screen.
        Assert.Equal((new Vector2(110f, 255f), new Vector2(380f, 285f)), UiScene.Corners(a));
        Assert.Equal((new Vector2(110f, 211f), new Vector2(380f, 251f)), UiScene.Corners(b));
        Assert.Equal(15f + 30f + 4f + 40f + 5f, group.PreferredHeight);
        Assert.Equal(10f + 80f + 20f, group.PreferredWidth);
    }

    [Fact]
    public void A_row_places_its_run_by_the_child_alignment_and_sizes_across_to_preferred_heights()
    {
        var panel = Panel();
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10f;
        group.childAlignment = TextAnchor.MiddleCenter;
        var a = Child(panel, "A", 40f, 20f);
        var b = Child(panel, "B", 60f, 300f);

        group.SetLayout();

        // Run of 110 centred in 300: starts at 95; heights capped at the 200 inside.
        Assert.Equal((new Vector2(195f, 190f), new Vector2(235f, 210f)), UiScene.Corners(a));
        // B starts at 195 + 40 + 10 = 245, and its preferred height of 300 is cut to the panel's
        // 200.
        Assert.Equal((new Vector2(245f, 100f), new Vector2(305f, 300f)), UiScene.Corners(b));
    }

    [Fact]
    public void Nested_groups_lay_out_inside_the_size_their_parent_gives_them()
    {
        var panel = Panel();
        var outer = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        outer.childForceExpandWidth = true;
        // The row has no size of its own. The leaf can only end at x 400 if the outer group widens
        // the row to 300 before the inner group places its child, all within one SetLayout call.
        var row = UiScene.Element(panel, "Row", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var inner = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        inner.childAlignment = TextAnchor.UpperRight;
        var leaf = Child(row, "Leaf", 30f, 30f);

        outer.SetLayout();

        Assert.Equal((new Vector2(370f, 270f), new Vector2(400f, 300f)), UiScene.Corners(leaf));
    }
}
