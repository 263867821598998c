namespace PetRoom.View;

/// <summary>The data records of the harness's fixed host events.</summary>
public static class TestEventRecords
{
    public const string ChairPrefabPath = "Assets/Room/NewPrefab/椅子.prefab";
    public const string DefaultPetId = "default_b";

    /// <summary>The chair every placing test sends, at (x, 0, z) turned by <paramref name="rotationY"/> degrees.</summary>
    public static RoomAPITest.TestFurnitureItem Chair(string id, float x, float z, float rotationY) => new()
    {
        id = id,
        typeName = "Chair",
        categoryCode = "chair",
        categoryName = "Chair",
        prefabPath = ChairPrefabPath,
        primitiveType = "Cylinder",
        localScale = Vec(0.6f, 1f, 0.6f),
        scaleX = 0.6f,
        scaleY = 1f,
        scaleZ = 0.6f,
        position = Vec(x, 0f, z),
        rotation = Vec(0f, rotationY, 0f),
        posX = x,
        posZ = z,
        rotationY = rotationY,
    };

    public static RoomAPITest.TestFurniturePlaceData Place(string replaceId, RoomAPITest.TestFurnitureItem item)
        => new() { replaceId = replaceId, furniture = item };

    /// <summary>The owner opens their own room.</summary>
    public static RoomAPITest.TestRoomInitData OwnerRoom(string roomUserId, List<RoomAPITest.TestFurnitureItem> furniture) => new()
    {
        roomUserId = roomUserId,
        currentUserId = roomUserId,
        mode = "owner",
        canDecorate = true,
        furnitureList = furniture,
        roomOwner = Pet(roomUserId, "Owner", 3, new(), new()),
    };

    /// <summary>The visitor opens the owner's room; both pets are in it.</summary>
    public static RoomAPITest.TestRoomInitData VisitRoom(string roomUserId, string visitorUserId, List<RoomAPITest.TestFurnitureItem> furniture) => new()
    {
        roomUserId = roomUserId,
        currentUserId = visitorUserId,
        mode = "visit",
        canDecorate = false,
        furnitureList = furniture,
        roomOwner = Pet(roomUserId, "RedPom", 5, Vec(0f, 0f, 1f), Vec(0f, 180f, 0f)),
        visitor = Pet(visitorUserId, "BlueBerry", 2, Vec(-3f, 0f, -2f), new()),
    };

    /// <summary>Opens the chat context of the test pair at <paramref name="epoch"/>, leaving the room as it is.</summary>
    public static RoomAPITest.TestChatRoomInitData ChatRoom(string roomUserId, string visitorUserId, int epoch) => new()
    {
        roomUserId = roomUserId,
        currentUserId = roomUserId,
        visitorUserId = visitorUserId,
        mode = "owner",
        epoch = epoch,
        canDecorate = true,
    };

    private static RoomAPITest.TestPlayerData Pet(string userId, string name, int level, Vector3Wrapper position, Vector3Wrapper rotation) => new()
    {
        userId = userId,
        petId = DefaultPetId,
        petName = name,
        level = level,
        position = position,
        rotation = rotation,
    };

    private static Vector3Wrapper Vec(float x, float y, float z) => new() { x = x, y = y, z = z };
}
