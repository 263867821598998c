/*
 * Tests the static rug calculations with plain numbers, no scene needed. WalkableRug decides
 * whether a name means a rug and whether a position lies on its bounds; RugSurfaceOffset.Target
 * turns the rug's height into an agent offset, and Step moves the current offset toward that
 * target.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The pure rules of rugs, without a world: what a rug is, when the pet stands on one and how high.
public sealed class RugRuleTests
{
    [Theory]
    [InlineData("Rug_Round", true)]
    [InlineData("prefabs/furniture/CARPET_01", true)]
    [InlineData("ditanBlue", true)]
    [InlineData("客厅地毯", true)]
    [InlineData("Sofa", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_rug_is_known_by_a_keyword_anywhere_in_a_name(string? name, bool rug)
    {
        Assert.Equal(rug, WalkableRug.IsRugText(name));
        // The name goes in as the last of five texts with the others null, so one match is enough
        // and nulls are tolerated.
        Assert.Equal(rug, WalkableRug.IsRug(null, null, null, null, name));
    }

    [Theory]
    // Bounds x in [0, 1]; agent radius 0.2: margin 0.03, probe spacing 0.1.
    [InlineData(1.03f, true)]
    [InlineData(1.13f, true)]
    [InlineData(1.14f, false)]
    public void A_position_is_on_a_rug_when_it_or_a_probe_point_around_it_lies_over_the_widened_bounds(float x, bool on)
    {
        var bounds = Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(1f, 0.02f, 1f));
        Assert.Equal(on, WalkableRug.ProbeLiesOn(bounds, new Vector3(x, 0f, 0.5f), agentRadius: 0.2f));
        // IsOverFlat tests the position alone, up to 1 + 0.03. ProbeLiesOn reaches 0.1 further, to
        // 1.13: from 1.14 the nearest probe is at 1.04, still outside.
        Assert.Equal(x <= 1.03f, WalkableRug.IsOverFlat(bounds, new Vector3(x, 0f, 0.5f), agentRadius: 0.2f));
    }

    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.005f, 0f)]
    [InlineData(-0.02f, 0f)]
    public void The_offset_follows_a_rug_top_up_to_a_quarter_metre_over_the_mesh(float rugAboveMesh, float lift)
    {
        const float mesh = 0.1f, baseOffset = 0.05f;
        // A top 0.25 above the mesh gives 0.25 + 0.05 = 0.3; one too high or below the mesh leaves
        // just the base 0.05.
        Assert.Equal(lift + baseOffset, RugSurfaceOffset.Target(mesh + rugAboveMesh, mesh, baseOffset), 5);
    }

    [Fact]
    public void Without_a_rug_or_a_mesh_point_the_offset_is_the_templates()
    {
        Assert.Equal(0.05f, RugSurfaceOffset.Target(null, 0f, 0.05f));
        Assert.Equal(0.05f, RugSurfaceOffset.Target(0.02f, null, 0.05f));
    }

    [Fact]
    public void The_offset_moves_toward_its_target_at_the_given_speed_without_overshooting()
    {
        const float dt = 1f / 60f;
        var offset = 0f;
        var steps = 0;
        while (offset < 0.2f)
        {
            var next = RugSurfaceOffset.Step(offset, 0.2f, 2f, dt);
            Assert.InRange(next - offset, 0f, (2f * dt) + 1e-6f);
            offset = next;
            steps++;
        }
        // Each step covers 2/60 m, so 0.2 m takes six; the last is clamped, which lets the exact
        // comparison below hold.
        Assert.Equal(6, steps);
        Assert.Equal(0.2f, offset);
        // Downward too: the step could cover 2 m, but stops at the target.
        Assert.Equal(0.1f, RugSurfaceOffset.Step(0.2f, 0.1f, 2f, 1f));
    }
}
