/*
 * Sends catalogue requests the way the host does, as JSON messages posted to the bridge object,
 * and reads the replies from the recording host. Request posts and steps one frame; Answers then
 * gathers the catalogue replies in sending order, so index n belongs to the test's request n,
 * counted from zero. The catalogue comes from a file written before the first request. Its
 * placement and selection marks are sent as they stand outside decoration mode and are replaced by
 * the room's live state inside it.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View.Tests.Furniture;

namespace PetRoom.View.Tests.Room;

/// <summary>"room.furniture.catalog.request" in the packaged room, answered from a catalogue in the test's asset folder.</summary>
public sealed class HostCatalogRequestTests : IDisposable
{
    private readonly GenerationRoom _room = new();

    /// <summary>
    /// The file carries the hash "stale" on purpose, so a test can tell whether answers repeat the
    /// stored hash.
    /// </summary>
    public HostCatalogRequestTests() => _room.WriteTemplate(FurnitureCatalogRuntime.CatalogResourcePath, CatalogText.Of(hash: "stale"));

    public void Dispose() => _room.Dispose();

    private void Request(string data)
    {
        _room.Room.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", $$"""{"event":"room.furniture.catalog.request","data":{{data}}}""");
        _room.Room.Step();
    }

    /// <summary>The data of every catalogue answer sent so far.</summary>
    private List<JsonElement> Answers()
    {
        // The host also records other messages, such as "unity.ready", so each one is parsed and
        // filtered by its event name.
        var answers = new List<JsonElement>();
        foreach (var arg in _room.Host.Args)
        {
            // The document is disposed at the end of each pass, so the data is cloned; an element
            // kept without cloning could not be read afterwards.
            using var doc = JsonDocument.Parse(arg);
            if (doc.RootElement.GetProperty("event").GetString() == "room.furniture.catalog.result")
                answers.Add(doc.RootElement.GetProperty("data").Clone());
        }
        return answers;
    }

    /// <summary>
    /// Searches all categories, and Single throws if the id is missing or occurs twice, so a
    /// duplicated item fails the test too.
    /// </summary>
    private static JsonElement Item(JsonElement answer, string id)
        => answer.GetProperty("categories").EnumerateArray().SelectMany(c => c.GetProperty("items").EnumerateArray())
            .Single(i => i.GetProperty("furnitureId").GetString() == id);

    [Fact]
    public void Every_request_gets_the_whole_catalogue_with_its_user_and_a_hash_that_does_not_depend_on_the_user()
    {
        Request("""{"roomUserId":"u_1"}""");
        var hash = Answers()[0].GetProperty("catalogHash").GetString();
        // The second request already names the current hash, and the full catalogue is still
        // expected: a known hash does not shorten the answer.
        Request($$"""{"roomUserId":"u_2","knownCatalogHash":"{{hash}}"}""");

        var answers = Answers();
        Assert.Equal(["u_1", "u_2"], answers.Select(a => a.GetProperty("userId").GetString()));
        Assert.All(answers, a => Assert.Equal(hash, a.GetProperty("catalogHash").GetString()));
        Assert.All(answers, a => Assert.Equal(2, a.GetProperty("categories").GetArrayLength()));
        Assert.NotEqual("stale", hash);
        var sofa = Item(answers[1], "sofa_1");
        Assert.Equal("Furniture/Sofa", sofa.GetProperty("prefabPath").GetString());
        // Comparing the names as a sequence fixes their order as well as their presence, so adding
        // or moving a key breaks this check.
        Assert.Equal(
            ["furnitureId", "furnitureType", "categoryCode", "categoryName", "typeName", "thumbnailBase64", "thumbnailMime", "prefabPath",
             "primitiveType", "localScale", "position", "rotation", "defaultInScene", "isInScene", "isSelected", "sort"],
            sofa.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["userId", "catalogVersion", "catalogHash", "categories"], answers[0].EnumerateObject().Select(p => p.Name));
        // The item without a scale is answered with every key all the same.
        Assert.Equal(0f, Item(answers[1], "chair_1").GetProperty("localScale").GetProperty("x").GetSingle());
    }

    [Theory]
    [InlineData("""{"roomUserId":""}""")]
    [InlineData("""{}""")]
    public void A_request_without_a_user_is_answered_for_the_room_shown(string data)
    {
        // The context names an owner and a viewer; the fallback must pick the owner, whose room is
        // shown.
        _room.Room.World.GetSingleton<AndroidRoomBridge>()!.SetRoomContext("owner_7", "viewer_3");
        Request(data);
        Assert.Equal("owner_7", Answers().Single().GetProperty("userId").GetString());
    }

    [Fact]
    public void Unreadable_request_data_is_logged_and_answered_with_the_catalogue_for_no_user()
    {
        using var cap = Log.Capture();
        // The data is valid JSON but an array where an object is expected, so the message still
        // arrives and only reading its data fails.
        Request("""[1,2]""");
        var answer = Answers().Single();
        Assert.Equal(string.Empty, answer.GetProperty("userId").GetString());
        Assert.Equal(2, answer.GetProperty("categories").GetArrayLength());
        Assert.Contains(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI] OnFurnitureCatalogRequest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_asset_is_answered_with_the_empty_catalogue()
    {
        // Overwrites the constructor's catalogue with one that has a version but no categories.
        // The user id still has to come back, so the host can match the failed answer to its
        // request.
        _room.WriteTemplate(FurnitureCatalogRuntime.CatalogResourcePath, """{"catalogVersion":"1.0.0"}""");
        using (Log.Capture()) Request("""{"roomUserId":"u_1"}""");
        var answer = Answers().Single();
        Assert.Equal(FurnitureCatalogRuntime.EmptyCatalogHash, answer.GetProperty("catalogHash").GetString());
        Assert.Equal(0, answer.GetProperty("categories").GetArrayLength());
        Assert.Equal("u_1", answer.GetProperty("userId").GetString());
    }

    [Fact]
    public void Outside_decoration_mode_the_assets_marks_are_sent_even_for_a_placed_piece()
    {
        // Placing the chair makes the room disagree with the asset, which marks it as not in the
        // scene. The pair checked below, not placed but selected, is therefore the asset's own.
        _room.Rebuild(GenerationRoom.Record("chair_1", "椅子", new(1, 0, 1)));
        Assert.False(_room.Manager.IsDecorationEnabled);
        Request("""{"roomUserId":"u_1"}""");
        var answer = Answers().Single();
        Assert.Equal((false, true), (Item(answer, "chair_1").GetProperty("isInScene").GetBoolean(), Item(answer, "chair_1").GetProperty("isSelected").GetBoolean()));
        Assert.True(Item(answer, "sofa_1").GetProperty("isInScene").GetBoolean());
    }
    private void Send(string evt, string data)
    {
        _room.Room.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", $$"""{"event":"{{evt}}","data":{{data}}}""");
        _room.Room.Step();
    }

    /// <summary>
    /// Returns the pair in the order placed, selected, so (true, false) means placed but not
    /// selected.
    /// </summary>
    private static (bool InScene, bool Selected) Marks(JsonElement answer, string id)
        => (Item(answer, id).GetProperty("isInScene").GetBoolean(), Item(answer, id).GetProperty("isSelected").GetBoolean());

    [Fact]
    public void In_decoration_mode_the_placed_piece_is_in_the_scene_and_only_the_selected_one_is_selected_until_the_mode_ends()
    {
        // The asset marks the chair selected but not placed, and the sofa placed. The room holds
        // only the chair, so live marks differ from stored ones for both pieces.
        _room.Rebuild(GenerationRoom.Record("chair_1", "椅子", new(1, 0, 1)));
        Send("decorate.enter", """{"roomUserId":"u_1"}""");
        Assert.True(_room.Manager.IsDecorationEnabled);

        Request("""{"roomUserId":"u_1"}""");
        // The sofa is marked placed in the asset but is not in this room; nothing is selected yet.
        Assert.Equal((true, false), Marks(Answers()[0], "chair_1"));
        Assert.Equal((false, false), Marks(Answers()[0], "sofa_1"));

        _room.Manager.SetSelectedFurnitureId("chair_1");
        Request("""{"roomUserId":"u_1"}""");
        // Selecting changes only the second mark; the piece was already reported as placed.
        Assert.Equal((true, true), Marks(Answers()[1], "chair_1"));

        // A selected id of a piece not in the room selects nothing.
        _room.Manager.SetSelectedFurnitureId("sofa_1");
        Request("""{"roomUserId":"u_1"}""");
        Assert.Equal((false, false), Marks(Answers()[2], "sofa_1"));
        Assert.Equal((true, false), Marks(Answers()[2], "chair_1"));

        // After leaving the mode both pairs are the asset's again, although the chair is still
        // what the rebuild placed and "sofa_1" was the last id selected.
        Send("decorate.exit", """{"reason":"save"}""");
        Request("""{"roomUserId":"u_1"}""");
        Assert.Equal((false, true), Marks(Answers()[3], "chair_1"));
        Assert.Equal((true, false), Marks(Answers()[3], "sofa_1"));
    }
}
