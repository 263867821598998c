/*
 * Holds the data that RoomAPITest turns into JSON and places in host envelopes. Field names become
 * the JSON keys, so renaming a field changes what the dispatcher receives. TestEventRecords,
 * TestCatalogList and the test operations fill the records, then DispatchEvent and
 * DispatchAudioChunk serialise them. Strings start empty and nested records start as instances, so
 * a field that nobody sets holds a default and not null.
 */
namespace PetRoom.View;

// The harness's own records: the host's formats as a host would write them.
public sealed partial class RoomAPITest
{
    /// <summary>A furniture item carrying both the vector and the flat forms of its scale, position and rotation.</summary>
    [Serializable]
    public sealed class TestFurnitureItem
    {
        public string id = string.Empty;
        public string typeName = string.Empty;
        public string categoryCode = string.Empty;
        public string categoryName = string.Empty;
        public string prefabPath = string.Empty;
        public string primitiveType = string.Empty;
        /// <summary>
        /// Starts at 1 per axis, as scaleX, scaleY and scaleZ do, because a zero would flatten the
        /// piece. Nothing here keeps the two forms in step: whoever fills the record must set both,
        /// as TestEventRecords.Chair does with 0.6, 1 and 0.6.
        /// </summary>
        public Vector3Wrapper localScale = new() { x = 1f, y = 1f, z = 1f };
        public Vector3Wrapper position = new();
        public Vector3Wrapper rotation = new();
        public float scaleX = 1f;
        public float scaleY = 1f;
        public float scaleZ = 1f;
        public float posX;
        public float posY;
        public float posZ;
        /// <summary>
        /// The same degrees as rotation.y; the flat form has no x or z turn.
        /// </summary>
        public float rotationY;
        public bool isInScene = true;
    }

    /// <summary>A pet of "room.init".</summary>
    [Serializable]
    public sealed class TestPlayerData
    {
        public string userId = string.Empty;
        public string petId = string.Empty;
        public string petName = string.Empty;
        public int level = 1;
        public Vector3Wrapper position = new();
        public Vector3Wrapper rotation = new();
    }

    [Serializable]
    public sealed class TestRoomInitData
    {
        public string roomUserId = string.Empty;
        /// <summary>
        /// The viewer's id: OwnerRoom repeats roomUserId here, while VisitRoom puts the visitor's
        /// id.
        /// </summary>
        public string currentUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public string mode = "owner";
        public int epoch;
        public bool canDecorate;
        public List<TestFurnitureItem> furnitureList = [];
        public TestPlayerData roomOwner = new();
        public TestPlayerData visitor = new();
    }

    /// <summary>A "room.init" that only opens the chat context: no furniture list, so the room stays as it is.</summary>
    [Serializable]
    public sealed class TestChatRoomInitData
    {
        public string roomUserId = string.Empty;
        public string currentUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public string mode = "owner";
        public int epoch;
        public bool canDecorate;
    }

    [Serializable]
    public sealed class TestFurnitureGenerateData
    {
        public string roomUserId = string.Empty;
        public List<TestFurnitureItem> furnitureList = [];
    }

    /// <summary>
    /// Serves both "furniture.place" and "room.furniture.place", which the harness sends with the
    /// same fields.
    /// </summary>
    [Serializable]
    public sealed class TestFurniturePlaceData
    {
        public string replaceId = string.Empty;
        public TestFurnitureItem furniture = new();
    }

    [Serializable]
    public sealed class TestRoomLeaveData
    {
        public string roomUserId = string.Empty;
        public string reason = string.Empty;
    }

    [Serializable]
    public sealed class TestRoomData
    {
        public string roomUserId = string.Empty;
    }

    [Serializable]
    public sealed class TestDecorateExitData
    {
        public string roomUserId = string.Empty;
        public string action = string.Empty;
    }

    /// <summary>"room.ai.chat.ai.text" and "room.ai.chat.audio.play.prepare" (a piece of the text, or all of it).</summary>
    [Serializable]
    public sealed class TestChatTextData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string speakerRole = string.Empty;
        public int playOrder;
        public string content = string.Empty;
    }

    /// <summary>
    /// One slice of the utterance's PCM. TestEnvelope.WithBase64 searches the JSON for the exact
    /// text "audioB64":"" and throws when it is missing, so that field must keep its name and its
    /// empty default.
    /// </summary>
    [Serializable]
    public sealed class TestAudioChunkData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string speakerRole = string.Empty;
        public int playOrder;
        public string audioText = string.Empty;
        public int sampleRate;
        /// <summary>Left empty in the record: the chunk's base64 is written straight into the envelope.</summary>
        public string audioB64 = string.Empty;
        /// <summary>
        /// True on the last slice only, the third of three in Test8Audio.
        /// </summary>
        public bool final;
    }
}
