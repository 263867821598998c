/*
 * Checks the furniture list requests from the headers sent to the records handed back. Each test
 * sets the body the loopback backend will answer with, then runs the request through
 * FurnitureRestWorld.Fetch, which waits for the answer and returns every list the callback
 * received. Asserting a single entry therefore also proves that the callback ran once. The backend
 * keeps the requests it saw, and the tests read the method, path and headers from there.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture.Rest;

public sealed class FurnitureListFetchTests : IDisposable
{
    /// <summary>
    /// Holds three categories, the middle one without an items key. f1 gives every field, f2 has
    /// only furnitureType and no scale or rotation, and f3 has no position, so each default has an
    /// item that needs it.
    /// </summary>
    private const string TwoCategories = """
        {"request_id":"r1","current_time":1700000000000,"code":200,"msg":"ok","data":{"userId":"u7","categories":[
          {"categoryCode":"seat","categoryName":"座椅","sort":1,"items":[
            {"furnitureId":"f1","furnitureType":"Chair","typeName":"Sofa","categoryCode":"seat","categoryName":"座椅",
             "prefabPath":"Prefabs/Sofa","primitiveType":"Cube","localScale":{"x":2,"y":3,"z":4},
             "position":{"x":1.5,"y":0,"z":-2},"rotation":{"x":10,"y":90,"z":20},"isInScene":true,"isSelected":true,"sort":3},
            {"furnitureId":"f2","furnitureType":"Stool","position":{"x":-1,"y":0,"z":1},"isInScene":false}]},
          {"categoryCode":"empty","categoryName":"空","sort":2},
          {"categoryCode":"wall","categoryName":"墙饰","items":[{"furnitureId":"f3","typeName":"Painting","prefabPath":"Prefabs/Painting"}]}]}}
        """;

    private readonly FurnitureRestWorld _rest = new();

    public void Dispose() => _rest.Dispose();

    [Fact]
    public void Reads_every_item_in_order_with_defaults_for_absent_scale_and_rotation_and_skips_a_category_without_items()
    {
        _rest.Backend.Body = TwoCategories;
        using var log = Log.Capture();

        var calls = _rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        var list = Assert.Single(calls);
        Assert.Equal(["f1", "f2", "f3"], list.Select(r => r.id));
        var sofa = list[0];
        // f1 names both a furnitureType, "Chair", and a typeName, "Sofa"; the typeName wins.
        Assert.Equal(("Sofa", "seat", "座椅", "Prefabs/Sofa", "Cube"), (sofa.typeName, sofa.categoryCode, sofa.categoryName, sofa.prefabPath, sofa.primitiveType));
        // Only the turn about the y axis is kept: of the rotation 10, 90, 20 the record holds 90.
        Assert.Equal((2f, 3f, 4f, 1.5f, 0f, -2f, 90f, true), (sofa.scaleX, sofa.scaleY, sofa.scaleZ, sofa.posX, sofa.posY, sofa.posZ, sofa.rotationY, sofa.isInScene));
        var stool = list[1];
        Assert.Equal("Stool", stool.typeName); // only furnitureType given
        // An absent scale must read as one, since zero would shrink the piece to nothing.
        Assert.Equal((1f, 1f, 1f, 0f, false), (stool.scaleX, stool.scaleY, stool.scaleZ, stool.rotationY, stool.isInScene));
        Assert.Equal((0f, 0f, 0f), (list[2].posX, list[2].posY, list[2].posZ));
        // The category without items adds no record but is still logged, with a count of zero.
        Assert.Contains("[FurnitureNetwork] 分类: 空 (empty), 家具数: 0", log.Of(LogLevel.Info));
        Assert.Contains("[FurnitureNetwork] 总家具数量: 3", log.Of(LogLevel.Info));
    }

    [Fact]
    public void Sends_a_get_with_the_token_unchanged_the_mobile_and_the_json_type_and_never_logs_the_token()
    {
        _rest.Backend.Body = TwoCategories;
        using var log = Log.Capture();

        _rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        var seen = Assert.Single(_rest.Backend.Seen);
        Assert.Equal(("GET", "/v1/room/furniture"), (seen.Method, seen.PathAndQuery));
        // The header is the bare token, with no scheme such as "Bearer" in front of it.
        Assert.Equal(FurnitureRestWorld.Token, seen.Headers["Authorization"]);
        Assert.Equal(FurnitureRestWorld.Mobile, seen.Headers["X-Dev-Mobile"]);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        // The capture was opened before the request and searches messages of every level, so the
        // token may not appear even in debug output.
        Assert.DoesNotContain(log.Messages, m => m.Contains(FurnitureRestWorld.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_code_500_answer_gives_an_empty_list_with_a_warning()
    {
        // The failure is told by the code inside the JSON envelope, which the client has to check
        // separately from the HTTP status.
        _rest.Backend.Body = """{"request_id":"r","current_time":1,"code":500,"msg":"boom","data":{"userId":"u","categories":[]}}""";
        using var log = Log.Capture();

        var calls = _rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        // The caller still gets its one callback, with an empty list, and is not left waiting.
        Assert.Empty(Assert.Single(calls));
        Assert.Equal(["[FurnitureNetwork] 响应异常: code=500, msg=boom"], log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_fetch_by_user_puts_the_id_in_the_query_and_reads_the_list_but_stays_silent_about_a_bad_code()
    {
        _rest.Backend.Body = TwoCategories;
        var found = Assert.Single(_rest.Fetch((m, cb) => m.GetFurnitureListByUserId("u42", cb)));
        Assert.Equal(3, found.Count);
        // The backend's list grows with each request, so the last entry is the one just made.
        Assert.Equal("/v1/room/furniture?user_id=u42", _rest.Backend.Seen[^1].PathAndQuery);

        _rest.Backend.Body = """{"code":500,"msg":"boom"}""";
        // Opened only after the good fetch, so that it covers the refused one alone. Unlike
        // GetFurnitureList, this call gives its empty list without a warning.
        using var log = Log.Capture();
        Assert.Empty(Assert.Single(_rest.Fetch((m, cb) => m.GetFurnitureListByUserId("u42", cb))));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void In_production_the_authorization_header_is_sent_empty()
    {
        // The shared world is set to development, so this test needs a client of its own, made for
        // production.
        using var rest = new FurnitureRestWorld(CustomURL.EnvironmentType.Production);
        rest.Backend.Body = TwoCategories;

        rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        var seen = Assert.Single(rest.Backend.Seen);
        // TryGetValue tells a header that was never sent from one sent with an empty value; only
        // the second is accepted.
        Assert.True(seen.Headers.TryGetValue("Authorization", out var auth), "no Authorization header");
        Assert.Equal("", auth);
        Assert.Equal(FurnitureRestWorld.Mobile, seen.Headers["X-Dev-Mobile"]);
    }
}
