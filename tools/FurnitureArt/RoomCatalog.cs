using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// The furniture the view ships, and the starting room they make. The room's floor is 6 × 6 m (walls at
/// x = ±3 and z = ±3, floor top y = 0) and the camera looks from -z, so tall pieces stand along the back
/// and side walls and the middle stays free for pets.
/// </summary>
/// <remarks>
/// Names are chosen for the classifiers that read them. The rug, wall-art and curtain categories name their
/// kind ("rug", "WallArt"/"壁画", "Curtain"/"窗帘"), so everything in them is classified by category too;
/// the other categories and all ids avoid every classifier word ("rug", "carpet", "curtain", "hua" …) and
/// "圆", which only the round table's type name carries. The ids of the original starting room are kept
/// (the plant's id is bed_002), so the simple selection buttons find the pieces already in the room.
/// </remarks>
internal static class RoomCatalog
{
    public const string Version = "1.0.0";

    public static IReadOnlyList<CatalogCategory> Build()
    {
        var sofa = new CatalogEntry("sofa_002", "沙发", "Sofa", Pieces.Sofa(), "Cube", new(-1.3f, 0f, 2.52f), 180f, true);
        var table = new CatalogEntry("table_001", "圆桌", "Table", Pieces.RoundTable(), "Cylinder", new(-1.95f, 0f, -0.2f), 0f, true);
        var chair = new CatalogEntry("chair_001", "椅子", "Chair", Pieces.Chair(), "Cube", new(-2.62f, 0f, -0.2f), 0f, true);
        var tv = new CatalogEntry("tv_001", "电视柜", "TVStand", Pieces.TvStand(), "Cube", new(2.76f, 0f, -0.5f), 270f, false);
        var bed = new CatalogEntry("bed_001", "床", "Bed", Pieces.Bed(), "Cube", new(2.25f, 0f, 1.95f), 180f, true);
        var cabinet = new CatalogEntry("cabinet_001", "床头柜", "Cabinet", Pieces.BedsideCabinet(), "Cube", new(1.22f, 0f, 2.76f), 180f, true);
        var shelf = new CatalogEntry("bookshelf_001", "书架", "Bookshelf", Pieces.Bookshelf(), "Cube", new(-2.8f, 0f, 1.25f), 90f, false);
        var plant = new CatalogEntry("bed_002", "大叶植物", "Plant", Pieces.BigLeafPlant(), "Cube", new(0.3f, 0f, 2.6f), 0f, true);
        var lamp = new CatalogEntry("lamp_001", "落地灯", "Lamp", Pieces.FloorLamp(), "Cube", new(-2.68f, 0f, 2.68f), 0f, false);
        var rug = new CatalogEntry("rug_001", "地毯", "Rug", Pieces.Rug(), "Cube", new(-0.9f, 0f, 1.15f), 0f, true);
        var painting = new CatalogEntry("hua_001", "壁画", "Painting", Pieces.Painting(), "Cube", new(1.6f, 2.1f, 2.995f), 0f, true);
        var window = new CatalogEntry("chuanglian_001", "窗帘", "Curtain", Pieces.CurtainWindow(), "Cube", new(-1.3f, 1.55f, 2.995f), 0f, true);
        return
        [
            new CatalogCategory("living", "客厅", 1, [sofa, table, chair, tv]),
            new CatalogCategory("bedroom", "卧室", 2, [bed, cabinet, shelf]),
            new CatalogCategory("decor", "装饰", 3, [plant, lamp]),
            new CatalogCategory("rug", "地毯", 4, [rug]),
            new CatalogCategory("WallArt", "壁画", 5, [painting]),
            new CatalogCategory("Curtain", "窗帘", 6, [window]),
        ];
    }

    public static IEnumerable<CatalogEntry> Entries(IReadOnlyList<CatalogCategory> categories) => categories.SelectMany(c => c.Entries);

    /// <summary>Default rotation as the catalogue writes it: the turn sits in y for floor and wall pieces alike, as the save document keeps it.</summary>
    public static Vector3 Rotation(CatalogEntry e) => new(0f, e.RotationY, 0f);
}
