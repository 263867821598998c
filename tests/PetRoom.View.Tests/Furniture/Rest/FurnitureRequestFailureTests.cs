/*
 * Makes the backend fail in several ways and checks that the furniture client still answers its
 * caller. Backend(...) turns a Misbehaviour into a body, a status and a drop flag on a fresh
 * FurnitureRestWorld, and each test then runs a fetch or a save against it. A failed fetch ends in
 * an empty list and a logged error, and a failed save in false with a message.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture.Rest;

/// <summary>Whatever the backend does, every request ends in exactly one callback.</summary>
public sealed class FurnitureRequestFailureTests
{
    /// <summary>
    /// The first three answer normally but with a body that is no envelope, HttpError fails by
    /// status alone, and the last two give no answer at all.
    /// </summary>
    public enum Misbehaviour
    {
        Garbage,
        EmptyBody,
        JsonArray,
        HttpError,
        DroppedConnection,
        NobodyListening,
    }

    private static FurnitureRestWorld Backend(Misbehaviour how)
    {
        // Nothing listens on port 1 of the loopback: the connection is refused at once.
        var rest = how == Misbehaviour.NobodyListening ? new FurnitureRestWorld(baseUrl: "http://127.0.0.1:1") : new FurnitureRestWorld();
        // The HttpError body is a valid list with one item, so a client that ignored the status
        // would return that item and fail the test. Cases without a body of their own get an empty
        // one.
        rest.Backend.Body = how switch
        {
            Misbehaviour.Garbage => "<html>oops",
            Misbehaviour.JsonArray => "[1,2,3]",
            Misbehaviour.HttpError => """{"code":200,"data":{"categories":[{"items":[{"furnitureId":"x","typeName":"Sofa"}]}]}}""",
            _ => "",
        };
        rest.Backend.Status = how == Misbehaviour.HttpError ? 500 : 200;
        rest.Backend.Drop = how == Misbehaviour.DroppedConnection;
        return rest;
    }

    [Theory]
    [InlineData(Misbehaviour.Garbage)]
    [InlineData(Misbehaviour.EmptyBody)]
    [InlineData(Misbehaviour.JsonArray)]
    [InlineData(Misbehaviour.HttpError)]
    [InlineData(Misbehaviour.DroppedConnection)]
    [InlineData(Misbehaviour.NobodyListening)]
    public void A_fetch_ends_in_one_empty_list_and_an_error(Misbehaviour how)
    {
        using var rest = Backend(how);
        using var log = Log.Capture();

        var calls = rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        // Single checks that there was one callback, and Empty that the list it brought has no
        // records.
        Assert.Empty(Assert.Single(calls));
        Assert.NotEmpty(log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(Misbehaviour.Garbage)]
    [InlineData(Misbehaviour.EmptyBody)]
    [InlineData(Misbehaviour.HttpError)]
    [InlineData(Misbehaviour.DroppedConnection)]
    [InlineData(Misbehaviour.NobodyListening)]
    public void A_save_ends_in_one_failure_with_a_message(Misbehaviour how)
    {
        using var rest = Backend(how);

        // The record itself is valid, so the failure can come only from the backend's behaviour.
        var (success, message) = Assert.Single(rest.Save([new FurnitureNetData { id = "f1", typeName = "Sofa" }]));

        Assert.False(success);
        Assert.NotEmpty(message);
    }

    [Fact]
    public void An_http_error_reports_its_status_code()
    {
        using var rest = Backend(Misbehaviour.HttpError);
        using var log = Log.Capture();

        rest.Fetch((m, cb) => m.GetFurnitureList(cb));

        // Only the part up to the dash is fixed; the text after the status code is left open.
        Assert.StartsWith("[FurnitureNetwork] 请求失败: 500 - ", Assert.Single(log.Of(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void Requests_in_flight_together_each_call_back_once()
    {
        using var rest = Backend(Misbehaviour.Garbage);
        // Replaces the garbage body with a valid one, so all three requests succeed here and only
        // the number of callbacks is in question.
        rest.Backend.Body = """{"code":200,"data":{"categories":[{"items":[{"furnitureId":"x","typeName":"Sofa"}]}]}}""";
        var lists = new List<List<FurnitureNetData>>();
        var saves = new List<bool>();

        // All three are started before Settle, which waits for the answers and then steps several
        // frames, so a repeated callback would add an extra entry to the lists.
        rest.Manager.GetFurnitureList(lists.Add);
        rest.Manager.GetFurnitureListByUserId("u2", lists.Add);
        rest.Manager.SaveFurnitureList([], (ok, _) => saves.Add(ok));
        rest.Settle();

        Assert.Equal([1, 1], lists.Select(l => l.Count));
        // Saving an empty list is a valid request and reports success.
        Assert.Equal([true], saves);
    }
}
