/*
 * Drives floor clicks and touches through a TapScene and checks what PlayerMove does with them. A
 * click either sets the agent's destination in the same call or is kept as a pending click, which
 * a later frame takes or drops; the tests step the room and watch HasPendingClickMove to see
 * which. The later tests check the ground marker a click leaves: its height, layers, materials and
 * fade. Targets come from Pet.Ahead, which measures from the pet's position and facing at the
 * moment of the call, so it must be called after any walking or turning it should account for.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Clicking and tapping the floor: which taps move the pet at once, which are held back, which are ignored.
public sealed class PlayerMoveTapTests : IDisposable
{
    private const float FrameSeconds = (float)Testing.RoomWorld.FrameSeconds;

    private readonly TapScene _tap = new();

    public void Dispose() => _tap.Dispose();

    private PlayerMoveScene Pet => _tap.Pet;

    private PlayerMove Move => _tap.Move;

    private NavMeshAgent Agent => _tap.Agent;

    /// <summary>
    /// Heights are dropped before comparing, because a marker floats above the floor point that was
    /// clicked; 5 cm of flat distance is tolerated.
    /// </summary>
    private static void AssertFlatNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
        => Assert.True(Vector3.Distance(expected.Flat(), actual.Flat()) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void A_second_click_a_tenth_of_a_second_later_elsewhere_is_held_back_until_the_cooldown_is_over()
    {
        var first = Pet.Ahead(0f, 1.5f);
        var second = Pet.Ahead(-90f, 1.2f);
        _tap.Click(first);
        var firstTime = Move.LastClickInputTime;
        AssertFlatNear(first, _tap.Destination);

        _tap.Step(4);
        _tap.Click(second);
        Assert.True(Move.HasPendingClickMove);
        AssertFlatNear(first, _tap.Destination);

        Pet.Room.StepUntil(() => !Move.HasPendingClickMove, maxSeconds: 0.2);
        // The held click cannot be taken before the 0.15 s cooldown ends, and since it is taken on
        // a frame, it may come up to one frame later.
        Assert.InRange(Pet.Now - firstTime, 0.15f - 1e-4f, 0.15f + FrameSeconds + 1e-4f);
        AssertFlatNear(second, _tap.Destination);
        // Taking the held click stamps the input time anew, just as a direct click does.
        Assert.Equal(Pet.Now, Move.LastClickInputTime);
    }

    [Fact]
    public void A_held_back_click_is_dropped_once_three_quarters_of_a_second_pass_first()
    {
        var first = Pet.Ahead(0f, 1.5f);
        _tap.Click(first);
        _tap.Step(4);
        _tap.Click(Pet.Ahead(-90f, 1.2f));
        var heldAt = Pet.Now;
        Assert.True(Move.HasPendingClickMove);

        // The behaviour director keeps taking taps, so the cooldown never runs out.
        while (Move.HasPendingClickMove)
        {
            Move.NotifyLocalClickInputAccepted();
            _tap.Step();
            // This bound also ends the loop: if the click were never dropped, the test would fail
            // here instead of spinning forever.
            Assert.True(Pet.Now - heldAt < 0.75f + (2 * FrameSeconds), "the held tap outlived its timeout");
        }
        Assert.True(Pet.Now - heldAt > 0.75f);
        // The destination is still the first one, which tells a dropped click from one that was
        // finally carried out.
        AssertFlatNear(first, _tap.Destination);
    }

    [Fact]
    public void A_click_20_degrees_off_the_heading_redirects_the_walk_at_once_without_stopping()
    {
        _tap.Click(Pet.Ahead(0f, 2.5f));
        // The redirect rule concerns a pet under way, so the click waits until the walk has
        // gathered real speed.
        Pet.Room.StepUntil(() => Agent.Velocity.Length() > 0.5f, maxSeconds: 1);
        var speed = Agent.Velocity.Length();

        var redirect = Pet.Ahead(20f, 1.5f);
        _tap.Click(redirect);
        Assert.False(Move.HasPendingClickMove);
        AssertFlatNear(redirect, _tap.Destination);
        Assert.False(Agent.IsStopped);
        Assert.False(Move.IsTurnBeforeMoveActive);
        // A restart would drop the speed to about zero; the 0.8 factor leaves room for the small
        // loss of changing direction.
        Assert.True(Agent.Velocity.Length() > speed * 0.8f, "the redirect restarted the walk from rest");
    }

    [Fact]
    public void A_click_50_degrees_off_while_walking_restarts_the_walk_with_a_turn_in_place()
    {
        _tap.Click(Pet.Ahead(0f, 2.5f));
        Pet.Room.StepUntil(() => Agent.Velocity.Length() > 0.5f, maxSeconds: 1);
        _tap.Step(10);

        var turn = Pet.Ahead(60f, 1.5f);
        _tap.Click(turn);
        AssertFlatNear(turn, _tap.Destination);
        // At 60 degrees off the facing the agent is halted while the pet turns, yet the new
        // destination is already set; compare the 20 degree click, which keeps the agent moving.
        Assert.True(Move.IsTurnBeforeMoveActive);
        Assert.True(Agent.IsStopped);
    }

    [Fact]
    public void A_click_during_the_turn_in_place_is_held_until_the_turn_is_over()
    {
        // Nearly a half turn, long enough that the pet is still turning when the second click
        // arrives ten frames later.
        var behind = Pet.Ahead(170f, 1.5f);
        _tap.Click(behind);
        Assert.True(Move.IsTurnBeforeMoveActive);
        _tap.Step(10);

        var next = Pet.Ahead(20f, 1.2f);
        _tap.Click(next);
        var frames = 0;
        while (Move.HasPendingClickMove)
        {
            // Checked before each step, so a click still pending after the turn has ended fails at
            // once. The old destination must also hold for as long as the click waits.
            Assert.True(Move.IsTurnBeforeMoveActive, "a held tap outlived the turn");
            AssertFlatNear(behind, _tap.Destination);
            _tap.Step();
            frames++;
        }
        // Taken in the frame the turn ended (it may start a turn of its own).
        Assert.InRange(frames, 3, 20);
        AssertFlatNear(next, _tap.Destination);
    }

    [Fact]
    public void A_click_at_the_pets_feet_moves_it_but_leaves_no_marker_and_a_farther_one_does()
    {
        _tap.Click(Pet.Position + new Vector3(0.06f, 0f, 0f));
        // A path may still be being computed right after the click, so either state counts as the
        // pet having been sent off.
        Assert.True(Agent.HasPath || Agent.PathPending);
        Assert.Empty(_tap.Markers());

        _tap.Step(20);
        var far = Pet.Ahead(10f, 1.2f);
        _tap.Click(far);
        // Exactly one marker also confirms that the click 6 cm from the pet added none in the
        // meantime.
        var marker = Assert.Single(_tap.Markers());
        Assert.Equal("GroundDecal_Sprite", marker.Name);
        AssertFlatNear(far, marker.Transform.Position);
        Assert.Equal(0.015f, marker.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_click_on_a_rug_puts_the_marker_on_its_top()
    {
        var spot = Pet.Ahead(0f, 1.2f);
        var rug = new GameObject("Rug_Test", _tap.World);
        rug.Transform.Position = spot.WithY(0f);
        var box = rug.AddComponent<BoxCollider>();
        // Half of the 0.04 m thickness, which puts the rug's underside at y 0 and its top at 0.04;
        // the marker then belongs at 0.04 + 0.015 = 0.055.
        box.Center = new Vector3(0f, 0.02f, 0f);
        box.Size = new Vector3(1f, 0.04f, 1f);
        _tap.Step();

        _tap.Click(spot);
        var marker = Assert.Single(_tap.Markers());
        Assert.Equal(0.04f + 0.015f, marker.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_run_time_marker_is_the_sprite_over_an_inner_and_an_outer_glow_lying_flat()
    {
        _tap.Click(Pet.Ahead(0f, 1.5f));
        var marker = Assert.Single(_tap.Markers());
        Assert.Equal(0.3f, marker.Transform.LocalScale.X, 4);
        // The marker's forward axis points straight up, which is what lays the flat sprites on the
        // floor.
        Assert.Equal(1f, Vector3.Dot(marker.Transform.Forward, Vector3.UnitY), 3);
        // Sorted from front to back, so index 0 is the sprite, 1 the inner glow and 2 the outer
        // glow in the checks below.
        var layers = marker.GetComponentsInChildren<SpriteRenderer>().OrderByDescending(l => l.SortingOrder).ToArray();
        Assert.Equal([32767, 32766, 32765], layers.Select(l => l.SortingOrder));
        Assert.Equal([1f, 1.5f, 2.1f], layers.Select(l => MathF.Round(l.Transform.LocalScale.X, 3)));
        Assert.All(layers, l => Assert.Equal("DecalLayer", l.GameObject.Name));
        Assert.Equal(new Color(1f, 0.9f, 0.65f, 1f), layers[0].Color);
        Assert.Equal(0.7f, layers[1].Color.a, 4);
        Assert.Equal(0.35f, layers[2].Color.a, 4);

        var main = layers[0].SharedMaterial!;
        var glow = layers[1].SharedMaterial!;
        Assert.Same(glow, layers[2].SharedMaterial);
        Assert.All(new[] { main, glow }, m => Assert.Equal("Custom/SpriteAdditiveGlow_URP", m.Shader.Name));
        // Of the three values compared, the two materials differ only in _DstBlend: 10 for the
        // sprite, 1 for the glows.
        Assert.Equal((5, 10, 3f), (main.GetInt("_SrcBlend"), main.GetInt("_DstBlend"), main.GetFloat("_Intensity")));
        Assert.Equal((5, 1, 3f), (glow.GetInt("_SrcBlend"), glow.GetInt("_DstBlend"), glow.GetFloat("_Intensity")));

        // Every pet's markers share one sprite and the two materials.
        _tap.Step(20);
        _tap.Click(Pet.Ahead(-30f, 1.2f));
        // The first marker may still be fading, so it is excluded by identity instead of expecting
        // a single marker.
        var second = _tap.Markers().Single(m => m != marker).GetComponentsInChildren<SpriteRenderer>();
        Assert.All(second, l => Assert.Same(layers[0].Sprite, l.Sprite));
        Assert.Contains(second, l => ReferenceEquals(l.SharedMaterial, main));
    }

    [Fact]
    public void A_marker_stays_fully_visible_for_its_duration_then_fades_out_and_is_removed()
    {
        _tap.Click(Pet.Ahead(0f, 1.5f));
        var marker = Assert.Single(_tap.Markers());
        var shownAt = _tap.World.Time.GameTime;
        var layers = marker.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(3, layers.Count);
        var initial = layers.Select(l => l.Color.a).ToArray();

        Pet.Room.StepUntil(() => _tap.World.Time.GameTime - shownAt >= 0.58f, maxSeconds: 1);
        for (var i = 0; i < layers.Count; i++) Assert.Equal(initial[i], layers[i].Color.a, 4);

        Pet.Room.StepUntil(() => _tap.World.Time.GameTime - shownAt >= 0.9f, maxSeconds: 1);
        // The fade runs from 0.6 s to 1.2 s, so at 0.9 s half of each layer's own starting alpha
        // is left: the inner glow goes from 0.7 to about 0.35. The 45 to 55 % band absorbs the
        // frame on which the wait ends.
        for (var i = 0; i < layers.Count; i++) Assert.InRange(layers[i].Color.a, initial[i] * 0.45f, initial[i] * 0.55f);

        Pet.Room.StepUntil(() => marker.IsDestroyed, maxSeconds: 0.4);
        Assert.InRange(_tap.World.Time.GameTime - shownAt, 1.2f - FrameSeconds, 1.2f + (2 * FrameSeconds));
    }

    [Theory]
    [InlineData(7f, true)]
    [InlineData(8f, false)]
    public void A_single_finger_tap_moves_the_pet_unless_the_touch_wandered_8_pixels(float wander, bool moves)
    {
        var target = Pet.Ahead(0f, 1.5f);
        var screen = _tap.ScreenOf(target);
        // The finger returns to where it went down before lifting, so its net movement is zero in
        // both cases. What decides is the farthest excursion: 7 pixels still count as a tap, 8 do
        // not.
        _tap.Input.TouchDown(0, screen).Next().TouchMove(0, screen + new Vector2(wander, 0f)).Next()
            .TouchMove(0, screen).Next().TouchUp(0).Next();
        _tap.Step(4);
        Assert.Equal(moves, Agent.HasPath || Agent.PathPending);
    }

    [Fact]
    public void A_click_over_the_interface_is_ignored()
    {
        // Showing this canvas element puts interface under the pointer; the same click without it
        // would move the pet.
        _tap.World.Find("Canvas")!.Transform.Find("loading")!.GameObject.SetActive(true);
        _tap.Click(Pet.Ahead(0f, 1.5f));
        Assert.False(Agent.HasPath || Agent.PathPending);
        Assert.Empty(_tap.Markers());
    }
}
