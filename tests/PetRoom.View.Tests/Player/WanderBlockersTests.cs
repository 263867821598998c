/*
 * Tests the filter that decides whether a collider rules out a wander target. Blocks judges one
 * collider and ignores the floor, the pet's own hierarchy and colliders that are disabled or
 * destroyed. For the rest, the record of the furniture piece above the collider, or without a
 * piece the names and the tag, tells rugs and curtains apart from other things. Rugs let the pet
 * through, curtains block even as triggers, and anything else blocks when solid. AnyBlocks asks
 * the same of a whole list.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Player;

// Which colliders near a wander target keep the pet away, and what furniture they belong to, outside any world.
public sealed class WanderBlockersTests
{
    private static readonly FurnitureInstance?[] NoFurniture = [];

    private static BoxCollider Collider(string name, bool trigger = false, string? tag = null, GameObject? parent = null)
    {
        // The origin will do for every collider: Blocks takes no target point, so distance plays
        // no part in its answer.
        var box = Box(name, Vector3.Zero, parent: parent);
        box.IsTrigger = trigger;
        if (tag is not null) box.Tag = tag;
        return box;
    }

    /// <summary>
    /// Names match by a part of them and in any case: Curtain_left and WINDOW block as triggers
    /// where Wall does not. Being a rug outweighs being solid, so Carpet_round does not block.
    /// </summary>
    [Theory]
    [InlineData("Wall", false, true)]
    [InlineData("Wall", true, false)]
    [InlineData("Curtain_left", true, true)]
    [InlineData("WINDOW", true, true)]
    [InlineData("窗帘", true, true)]
    [InlineData("Carpet_round", false, false)]
    [InlineData("ditan", true, false)]
    public void Solid_colliders_and_curtain_triggers_block_and_rugs_never_do(string name, bool trigger, bool blocks)
    {
        var pet = Node("Pet").Transform;

        Assert.Equal(blocks, WanderBlockers.Blocks(Collider(name, trigger), pet, NoFurniture));
    }

    [Fact]
    public void The_floor_the_pet_itself_what_holds_it_and_switched_off_colliders_are_ignored()
    {
        var holder = Node("Holder");
        var pet = Node("Pet", holder);
        var body = Collider("Body", parent: pet);
        // A grandchild of the pet, so the hierarchy check has to reach deeper than direct
        // children.
        var model = Collider("Model", parent: body.GameObject);
        var holderBox = holder.AddComponent<BoxCollider>();
        var off = Collider("Off");
        off.Enabled = false;
        var gone = Collider("Gone");
        // Leaves a non-null reference to a destroyed component in the list, a different case from
        // the null entry next to it.
        EngineObject.DestroyImmediate(gone);
        Collider?[] ignored = [Collider("Floor", tag: RoomTags.Ground), pet.AddComponent<BoxCollider>(), body, model, holderBox, off, gone, null];

        Assert.False(WanderBlockers.AnyBlocks(ignored, pet.Transform, NoFurniture));
        // One plain solid box flips the result, so the ignored entries neither block nor end the
        // scan.
        Assert.True(WanderBlockers.AnyBlocks([.. ignored, Collider("Sofa")], pet.Transform, NoFurniture));
    }

    [Theory]
    [InlineData("Sofa", null, null, "Furniture/sofa_01.prefab", false, true)]
    [InlineData("Deco", "CARPET", null, null, false, false)]
    [InlineData("Deco", null, "地毯", null, false, false)]
    [InlineData("Deco", null, null, @"Furniture\Rugs\round_rug\", false, false)]
    [InlineData("Deco", null, null, "Rugs/round_01.prefab", false, true)] // only the file name counts
    [InlineData("Deco", null, null, "Furniture/chuanglian_01.prefab", true, true)]
    [InlineData("Deco", "Window", null, null, true, true)]
    [InlineData("Deco", null, null, "Furniture/lamp.prefab", true, false)]
    public void With_a_furniture_piece_its_record_decides(string typeName, string? categoryCode, string? categoryName, string? prefabPath, bool trigger, bool blocks)
    {
        var piece = Piece(typeName, Vector3.Zero);
        piece.categoryCode = categoryCode;
        piece.categoryName = categoryName;
        piece.prefabPath = prefabPath;
        // A neutral name, because the piece's object name can also make it a curtain and would
        // then hide what the record says.
        piece.gameObject!.Name = "Piece";
        // The collider's own name would say rug: with a record it is not asked.
        var collider = Collider("Rug", trigger, parent: piece.gameObject);

        // The null entry has to be skipped, and the piece is found through the collider's parent.
        Assert.Equal(blocks, WanderBlockers.Blocks(collider, Node("Pet").Transform, [null, piece]));
    }

    [Fact]
    public void A_pieces_object_name_makes_it_a_curtain_but_not_a_rug()
    {
        var curtain = Piece("Deco", Vector3.Zero);
        curtain.gameObject!.Name = "Curtain_01";
        var rugNamed = Piece("Deco", new Vector3(5f, 0f, 0f));
        rugNamed.gameObject!.Name = "Rug_01";
        FurnitureInstance[] furniture = [curtain, rugNamed];
        var pet = Node("Pet").Transform;

        // Deco says nothing about the kind, so the object names are on trial: Curtain_01 makes a
        // trigger block, while Rug_01 does not stop a solid collider from blocking.
        Assert.True(WanderBlockers.Blocks(Collider("Trigger", trigger: true, parent: curtain.gameObject), pet, furniture));
        Assert.True(WanderBlockers.Blocks(Collider("Solid", parent: rugNamed.gameObject), pet, furniture));
    }

    [Fact]
    public void Without_a_piece_the_topmost_object_or_the_tag_names_it()
    {
        var rugRoot = Node("Carpet_big");
        var curtainRoot = Node("Chuanglian");
        var pet = Node("Pet").Transform;

        // Part and Mid are neutral names, so only the root two levels up can give the answer.
        Assert.False(WanderBlockers.Blocks(Collider("Part", parent: Node("Mid", rugRoot)), pet, NoFurniture));
        Assert.True(WanderBlockers.Blocks(Collider("Part", trigger: true, parent: Node("Mid", curtainRoot)), pet, NoFurniture));
        Assert.True(WanderBlockers.Blocks(Collider("Part", trigger: true, tag: "Curtain"), pet, NoFurniture));
        Assert.False(WanderBlockers.Blocks(Collider("Part", trigger: true, tag: "Lamp"), pet, NoFurniture));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("sofa.prefab", "sofa.prefab")]
    [InlineData(@"a\b\ditan.prefab", "ditan.prefab")]
    [InlineData("a/b/rug//", "rug")]
    public void The_file_name_of_a_template_path(string? path, string name)
    {
        // Both kinds of separator count, and trailing ones are dropped first, so a/b/rug// gives
        // rug. The extension stays.
        Assert.Equal(name, WanderFurniture.PrefabFileName(path));
    }
}
