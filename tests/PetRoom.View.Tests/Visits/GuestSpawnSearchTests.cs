/*
 * Checks the search for a guest's spawn point in two halves. Find is run with a scripted offset
 * source and a scripted occupied test, so its order and limit can be followed without a scene.
 * Occupies is run on real colliders in a bare world, first by tag and name alone, then with a
 * furniture record that takes precedence over the object's name.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Visits;

// Where a guest may spawn: the first free random try, else the base; what counts as occupying a try.
public sealed class GuestSpawnSearchTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_free_try_is_the_answer_and_after_ten_occupied_tries_it_is_the_base()
    {
        var basePosition = new Vector3(1f, 0f, 1f);
        var tries = 0;
        // Each call counts one try and shifts x by a further 0.1; the second component becomes the
        // z offset.
        Vector2 Offset() => new(++tries * 0.1f, -0.5f);

        // The offset is drawn before the check, so tries 1 and 2 are occupied and try 3 is free:
        // (1 + 0.3, 0, 1 - 0.5) = (1.3, 0, 0.5).
        var third = GuestSpawnSearch.Find(basePosition, Offset, c => tries < 3);
        Assert.Equal(new Vector3(1.3f, 0f, 0.5f), third);

        // Offset shares this counter, so it must restart at zero for the final count to equal
        // MaxTries.
        tries = 0;
        Assert.Equal(basePosition, GuestSpawnSearch.Find(basePosition, Offset, _ => true));
        Assert.Equal(GuestSpawnSearch.MaxTries, tries);
    }

    [Fact]
    public void Random_offsets_stay_within_two_metres_in_x_and_z()
    {
        // A fixed seed makes the 200 draws the same on every run.
        RandomX.Seed(3);
        for (var i = 0; i < 200; i++)
        {
            var o = GuestSpawnSearch.RandomOffset();
            Assert.InRange(o.X, -2f, 2f);
            Assert.InRange(o.Y, -2f, 2f);
        }
    }

    [Theory]
    [InlineData("Wardrobe", RoomTags.Furniture, false, true)]
    [InlineData("Pet", RoomTags.Player, false, true)]
    [InlineData("Guest", RoomTags.GuestPlayer, false, true)]
    [InlineData("Wardrobe", RoomTags.Furniture, true, false)]
    [InlineData("diban", RoomTags.Ground, false, false)]
    [InlineData("Lamp", Tags.Untagged, false, false)]
    [InlineData("ditan_round", RoomTags.Furniture, false, false)]
    [InlineData("地毯", RoomTags.Furniture, false, false)]
    public void A_solid_furniture_or_pet_collider_occupies_a_try_and_floors_rugs_and_triggers_do_not(string name, string tag, bool trigger, bool occupies)
    {
        var collider = Piece(name, tag);
        collider.IsTrigger = trigger;

        // With no furniture records passed in, the verdict rests on the collider's tag, trigger
        // flag and object name.
        Assert.Equal(occupies, GuestSpawnSearch.Occupies(collider, []));
    }

    [Theory]
    [InlineData("Rug", null, null, false)]
    [InlineData(null, null, "Furniture/Soft/CARPET_01", false)]
    [InlineData("Sofa", "Seat", "Furniture/Sofa", true)]
    public void A_listed_piece_is_judged_by_its_record_not_by_its_object_name(string? typeName, string? categoryCode, string? prefabPath, bool occupies)
    {
        // The object is named like a rug; the record decides.
        var collider = Piece("Rug_like_name", RoomTags.Furniture);
        // A rug word in the type name or in the prefab path is enough to leave the spot free, and
        // the upper-case CARPET path shows that case does not matter.
        var piece = new FurnitureInstance { typeName = typeName, categoryCode = categoryCode, prefabPath = prefabPath, gameObject = collider.GameObject };

        Assert.Equal(occupies, GuestSpawnSearch.Occupies(collider, [piece]));
    }

    private BoxCollider Piece(string name, string tag)
    {
        var go = new GameObject(name, _world) { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }
}
