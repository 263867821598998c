/*
 * Builds small trees of box colliders and checks which one is picked as the floor. Below searches
 * one object's tree, while Among takes the best of each candidate and compares those. Sizes differ
 * in X and Z alone, so the footprint decides.
 */
using System.Numerics;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Room;

// Picking the floor collider among the candidates, outside any world.
public sealed class BestFloorColliderTests
{
    [Fact]
    public void The_widest_enabled_active_collider_below_wins_and_the_first_wins_a_tie()
    {
        var floor = Node("diban");
        // A covers 4 × 4 = 16 and Tie 2 × 8 = 16, so order decides. The two 9 × 9 boxes would win
        // if disabled or inactive colliders counted.
        var first = Box("A", Vector3.Zero, new Vector3(4, 0.1f, 4), floor);
        Box("Tie", Vector3.Zero, new Vector3(2, 0.1f, 8), floor);
        Box("Off", Vector3.Zero, new Vector3(9, 0.1f, 9), floor).Enabled = false;
        Box("Hidden", Vector3.Zero, new Vector3(9, 0.1f, 9), floor).GameObject.SetActive(false);

        Assert.Same(first, BestFloorCollider.Below(floor));

        // 5 × 4 = 20 beats 16 although this box was added last.
        var wider = Box("Wider", Vector3.Zero, new Vector3(5, 0.1f, 4), floor);
        Assert.Same(wider, BestFloorCollider.Below(floor));
    }

    [Fact]
    public void Nothing_is_found_under_an_absent_or_inactive_object()
    {
        var floor = Box("diban", Vector3.Zero, new Vector3(4, 0.1f, 4)).GameObject;
        floor.SetActive(false);

        Assert.Null(BestFloorCollider.Below(floor));
        Assert.Null(BestFloorCollider.Below(null));
        Assert.Null(BestFloorCollider.Among([]));
    }

    [Fact]
    public void Among_candidates_the_widest_of_their_own_best_wins_in_candidate_order()
    {
        // The smallest comes first, so order alone cannot win; the 9 to 9 tie then goes to the
        // earlier candidate, and the empty node is passed over.
        var small = Box("Small", Vector3.Zero, new Vector3(2, 0.1f, 2)).GameObject;
        var big = Box("Big", Vector3.Zero, new Vector3(3, 0.1f, 3));
        var sameAsBig = Box("Same", Vector3.Zero, new Vector3(3, 0.1f, 3));
        var empty = Node("Empty");

        Assert.Same(big, BestFloorCollider.Among([small, empty, big.GameObject, sameAsBig.GameObject]));
    }
}
