/*
 * Checks how a furniture piece shows its selection and overlap state through outline materials and
 * objects. Floor pieces get one more material slot on each renderer, while wall pieces get a mask
 * child and an outline child, or the extra slot where children cannot be made. Selection and
 * overlap both keep the outline alive: either one creates it, overlap decides the colour, and it
 * goes when neither holds. Most checks read the result straight after the call; only destruction
 * of the piece needs a world step.
 */
using PetRoom.Engine;
using Xunit;

namespace PetRoom.View.Tests.Room;

/// <summary>The selection outline: slots added and given back exactly, recoloured without a rebuild, wall pieces outlined by child objects.</summary>
public sealed class SelectionHighlightTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    private static Material Lit(string name) => new(Shader.Lit) { Name = name };

    /// <summary>
    /// The root has no renderer of its own, so the outline must be found through the children. No
    /// placement surface is set, which gets the piece the slot outline and not the wall one.
    /// </summary>
    private (EditRoomMoveObject Editor, MeshRenderer A, MeshRenderer B) FloorPiece(Material[] a, Material[] b)
    {
        var root = new GameObject("Furniture_sofa_1_Sofa", _world);
        var editor = root.AddComponent<EditRoomMoveObject>();
        var ra = Part("Seat", root, a);
        var rb = Part("Back", root, b);
        return (editor, ra, rb);
    }

    /// <summary>
    /// The mesh matters as well as the renderer: a wall piece whose mesh is missing cannot get
    /// child outlines.
    /// </summary>
    private MeshRenderer Part(string name, GameObject parent, Material[] materials)
    {
        var go = new GameObject(name, _world);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// The outline is appended after the piece's own materials, so it is the last slot. Without an
    /// outline this returns the piece's own last material, so call it only while one is shown.
    /// </summary>
    private static Material Added(Renderer r) => r.SharedMaterials[^1];

    [Fact]
    public void Selecting_adds_one_outline_slot_per_renderer_and_deselecting_gives_back_the_exact_lists()
    {
        Material m1 = Lit("wood"), m2 = Lit("cloth"), m3 = Lit("metal");
        var (editor, a, b) = FloorPiece([m1, m2], [m3]);

        editor.SetSelected(true);

        // Two own materials plus the outline give 3 slots, and one plus the outline gives 2.
        Assert.Equal(3, a.SharedMaterials.Length);
        Assert.Equal(2, b.SharedMaterials.Length);
        Assert.Same(m1, a.SharedMaterials[0]);
        Assert.Same(m3, b.SharedMaterials[0]);
        // The outline materials are collected now because the renderers no longer list them after
        // deselection, when their destruction is checked.
        var added = new[] { Added(a), Added(b) };
        foreach (var m in added)
        {
            Assert.Equal(Shader.HighlightOutlineName, m.Shader.Name);
            Assert.Equal(1f, m.GetFloat("_OnOff"));
            // The width is 0.001 × 9 = 0.009, compared to six decimals to allow for float
            // rounding.
            Assert.Equal(0.001f * 9f, m.GetFloat("_OutlineWidth"), 6);
            Assert.Equal(Shader.CompareLessEqual, m.GetInt("_OutlineZTest"));
            Assert.Equal(FurnitureHighlight.SelectedColor, m.GetColor("_OutlineColor"));
        }
        Assert.True(editor.Highlight.HasOriginalMaterials);

        editor.SetSelected(false);

        Assert.Equal([m1, m2], a.SharedMaterials);
        Assert.Equal([m3], b.SharedMaterials);
        Assert.All(added, m => Assert.True(m.IsDestroyed));
        Assert.False(editor.Highlight.HasOriginalMaterials);
        Assert.Empty(editor.Highlight.HighlightMaterials);
        Assert.Empty(editor.Highlight.OriginalMaterials);
    }

    [Fact]
    public void Overlap_turns_the_outline_red_and_back_green_without_rebuilding_it()
    {
        var (editor, a, _) = FloorPiece([Lit("wood")], [Lit("cloth")]);
        editor.SetSelected(true);
        var outline = Added(a);

        editor.SetOverlapWarning(true);
        // The same material object with a new colour proves a recolour in place. The slot count of
        // 2 shows that no second outline was stacked on top.
        Assert.Same(outline, Added(a));
        Assert.Equal(2, a.SharedMaterials.Length);
        Assert.Equal(FurnitureHighlight.OverlapColor, outline.GetColor("_OutlineColor"));

        editor.SetOverlapWarning(false);
        Assert.Same(outline, Added(a));
        Assert.Equal(FurnitureHighlight.SelectedColor, outline.GetColor("_OutlineColor"));
    }

    [Fact]
    public void An_unselected_overlapping_piece_is_outlined_red_until_the_overlap_ends()
    {
        var wood = Lit("wood");
        var (editor, a, _) = FloorPiece([wood], [Lit("cloth")]);

        editor.SetOverlapWarning(true);
        Assert.Equal(2, a.SharedMaterials.Length);
        Assert.Equal(FurnitureHighlight.OverlapColor, Added(a).GetColor("_OutlineColor"));

        // The piece was never selected, so nothing else holds the outline and ending the overlap
        // must restore the single wood slot.
        editor.SetOverlapWarning(false);
        Assert.Equal([wood], a.SharedMaterials);
    }

    [Fact]
    public void A_wall_picture_gets_a_mask_and_a_screen_space_outline_child_and_no_extra_slot()
    {
        var canvas = Lit("canvas");
        var root = new GameObject("Furniture_p1_Painting", _world);
        var editor = root.AddComponent<EditRoomMoveObject>();
        // The surface is set before selecting, since it decides which kind of outline is built.
        editor.SetPlacementSurface(FurniturePlacementSurface.Wall);
        root.Layer = 10;
        root.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = root.AddComponent<MeshRenderer>();
        r.SharedMaterials = [canvas];
        // A sorting order of 3 lets the test see the outline placed one above its source, at 4.
        r.SortingOrder = 3;

        editor.SetSelected(true);

        Assert.Equal([canvas], r.SharedMaterials);
        var children = editor.Highlight.WallOutlineObjects;
        Assert.Equal(["Furniture_p1_Painting_WallOutlineMask", "Furniture_p1_Painting_WallOutline"], children.Select(c => c.Name));
        Assert.All(children, c =>
        {
            Assert.Same(root.Transform, c.Transform.Parent);
            Assert.Equal(10, c.Layer);
            var cr = c.GetComponent<MeshRenderer>()!;
            Assert.Single(cr.SharedMaterials);
            Assert.Equal(ShadowCastingMode.Off, cr.ShadowCastingMode);
            Assert.False(cr.ReceiveShadows);
        });
        var mask = children[0].GetComponent<MeshRenderer>()!.SharedMaterials[0];
        var outline = children[1].GetComponent<MeshRenderer>()!;
        Assert.Equal(Shader.WallOutlineMaskName, mask.Shader.Name);
        // The mask's queue of 3999 puts it just before the outline at 4000. The outline's stencil
        // test passes only where the value is not 63, so it depends on the mask having been drawn
        // first.
        Assert.Equal(3999, mask.RenderQueue);
        Assert.Equal(4, outline.SortingOrder);
        var o = outline.SharedMaterials[0];
        Assert.Equal(4000, o.RenderQueue);
        Assert.Equal(Shader.CompareAlways, o.GetInt("_OutlineZTest"));
        Assert.Equal(1f, o.GetFloat("_ScreenSpaceOutline"));
        Assert.Equal(5f, o.GetFloat("_OutlinePixels"));
        Assert.Equal(0f, o.GetFloat("_CullMode"));
        Assert.Equal(63, o.GetInt("_StencilRef"));
        Assert.Equal(Shader.CompareNotEqual, o.GetInt("_StencilComp"));

        // The colour is read from the material fetched before the change, so wall outlines too
        // must be recoloured in place.
        editor.SetOverlapWarning(true);
        Assert.Equal(FurnitureHighlight.OverlapColor, o.GetColor("_OutlineColor"));

        editor.SetSelected(false);
        // Deselecting is not enough here: the overlap warning is still on and would keep a red
        // outline, so both states are cleared before the removal is checked.
        editor.SetOverlapWarning(false);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.True(mask.IsDestroyed);
        Assert.Equal([canvas], r.SharedMaterials);
        Assert.Empty(editor.Highlight.WallOutlineObjects);
    }

    [Fact]
    public void A_wall_piece_that_cannot_get_child_outlines_gets_the_extra_slot_that_draws_over_the_wall()
    {
        var root = new GameObject("Furniture_w1_Window", _world);
        var editor = root.AddComponent<EditRoomMoveObject>();
        editor.SetPlacementSurface(FurniturePlacementSurface.Wall);
        var r = Part("Frame", root, [Lit("frame")]);
        // Without a mesh there is nothing for a child outline to draw, which forces the slot
        // outline. Its depth test must then be CompareAlways, where a floor piece uses
        // CompareLessEqual.
        r.GetComponent<MeshFilter>()!.SharedMesh = null;

        editor.SetSelected(true);

        Assert.Empty(editor.Highlight.WallOutlineObjects);
        Assert.Equal(2, r.SharedMaterials.Length);
        Assert.Equal(Shader.CompareAlways, Added(r).GetInt("_OutlineZTest"));
    }

    [Fact]
    public void A_piece_without_renderers_warns_and_tries_again_at_the_next_refresh()
    {
        using var cap = Log.Capture();
        var root = new GameObject("Furniture_e_Empty", _world);
        var editor = root.AddComponent<EditRoomMoveObject>();

        editor.SetSelected(true);
        Assert.Contains("[材质] 物体 Furniture_e_Empty 没有找到渲染器", cap.Of(LogLevel.Warning));
        // The failed attempt must not count as stored originals, or the next refresh would take
        // the outline as already built.
        Assert.False(editor.Highlight.HasOriginalMaterials);

        var r = Part("Late", root, [Lit("late")]);
        // Changing the overlap state triggers the refresh. It finds the renderer added since,
        // giving 1 own slot + 1 outline = 2.
        editor.SetOverlapWarning(true);
        Assert.Equal(2, r.SharedMaterials.Length);
    }

    [Fact]
    public void A_preferred_shader_of_another_kind_is_used_with_a_plain_green_colour()
    {
        var (editor, a, _) = FloorPiece([Lit("wood")], [Lit("cloth")]);
        // The shader has to be set before selecting, because the outline material is made from it
        // at that point.
        editor.HighlightShader = Shader.Find(Shader.UnlitColorName);

        editor.SetSelected(true);

        Assert.Equal(Shader.UnlitColorName, Added(a).Shader.Name);
        Assert.Equal(FurnitureHighlight.FallbackColor, Added(a).Color);
        // The outline switch reads 0 and not 1: this shader gets only the plain colour, not the
        // outline settings.
        Assert.Equal(0f, Added(a).GetFloat("_OnOff"));
    }

    [Fact]
    public void Destroying_the_piece_releases_what_the_outline_made()
    {
        var (editor, a, _) = FloorPiece([Lit("wood")], [Lit("cloth")]);
        editor.SetSelected(true);
        var outline = Added(a);

        EngineObject.Destroy(editor.GameObject);
        // Destruction is carried out by the step, so the release is checked after one frame of
        // 1/60 second.
        _world.Step(1d / 60d);

        Assert.True(outline.IsDestroyed);
        Assert.False(editor.Highlight.HasOriginalMaterials);
    }

    [Fact]
    public void The_diagnostic_logs_the_lookups_and_materials_and_leaves_the_piece_selected_with_its_outline()
    {
        var (editor, a, _) = FloorPiece([Lit("wood")], [Lit("cloth")]);
        using var cap = Log.Capture();

        editor.TestHighlight();

        Assert.True(editor.IsSelected());
        Assert.Equal(2, a.SharedMaterials.Length);
        Assert.Contains(cap.Messages, m => m.Contains("Shaders/OutlineHighlight_URP: 找到", StringComparison.Ordinal));
        // Seat[1] names the renderer and the slot index: slot 0 is the wood material and slot 1
        // the outline.
        Assert.Contains(cap.Messages, m => m.Contains("Seat[1]", StringComparison.Ordinal) && m.Contains("_OnOff=1", StringComparison.Ordinal));
    }
}
