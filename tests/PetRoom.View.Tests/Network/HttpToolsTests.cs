/*
 * Tests the HTTP component against a loopback server that records requests and answers with a
 * status and body the test chooses. Run starts a request, Settle waits for the answer and steps
 * the world, and the test then compares the callbacks, the recorded requests and the captured log.
 * The world, server and component belong to one test instance. Two further tests check the log
 * cutting and timeout rules as plain functions.
 */
using PetRoom.Engine;
using PetRoom.Testing;
using PetRoom.View.Tests.Furniture.Rest;

namespace PetRoom.View.Tests.Network;

public sealed class HttpToolsTests : IDisposable
{
    private readonly LoopbackBackend _backend = new() { Body = """{"name":"sofa","count":2}""" };
    private readonly World _world = TestWorld.Create();
    private readonly HttpTools _tools;

    public HttpToolsTests()
    {
        _tools = HttpTools.For(_world);
    }

    public void Dispose()
    {
        _world.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// The field names double as JSON keys, and their declaration order is the order expected on
    /// the wire: name, then count.
    /// </summary>
    [Serializable]
    public sealed class Probe
    {
        public string name = "";
        public int count;
    }

    /// <summary>
    /// Collects every callback rather than the last one, so comparing the returned list also proves
    /// that a request answered exactly once.
    /// </summary>
    private List<(string? Text, string? Error)> Run(Action<HttpTools, Action<string?, string?>> start)
    {
        var calls = new List<(string?, string?)>();
        start(_tools, (text, error) => calls.Add((text, error)));
        Settle();
        return calls;
    }

    private void Settle()
    {
        // Blocks in real time until the answers are in, then steps frames before the caller looks
        // at results. Call it before changing the server's body, or a pending request may get the
        // new text.
        _tools.WhenAnswered().GetAwaiter().GetResult();
        _world.StepFrames(3);
    }

    private string Url => _backend.BaseUrl + "/things";

    [Fact]
    public void Is_made_once_on_its_own_object_with_its_defaults()
    {
        Assert.Same(_tools, HttpTools.For(_world));
        Assert.Equal("HttpTools", _tools.GameObject.Name);
        Assert.Equal((10f, true), (_tools.defaultTimeout, _tools.enableLogging));
    }

    [Fact]
    public void A_set_token_goes_out_as_a_bearer_and_is_never_logged_and_a_cleared_one_not_at_all()
    {
        // The capture opens before the token is set, so the check for leaked token text covers the
        // setting as well as the request.
        using var log = Log.Capture();
        _tools.SetAuthToken("s3cret-token");
        Assert.Equal([(_backend.Body, (string?)null)], Run((t, cb) => t.GET(Url, cb)));
        _tools.ClearAuthToken();
        Run((t, cb) => t.GET(Url, cb));

        var (withToken, without) = (_backend.Seen[0], _backend.Seen[1]);
        Assert.Equal("Bearer s3cret-token", withToken.Headers["Authorization"]);
        Assert.False(without.Headers.ContainsKey("Authorization"));
        Assert.Equal(("GET", "", "application/json"), (withToken.Method, withToken.Body, withToken.Headers["Content-Type"]));
        // The exact list also shows that requests write nothing at Info level; their lines are
        // expected at Debug.
        Assert.Equal(["[HTTP] Auth Token 已设置", "[HTTP] Auth Token 已清除"], log.Of(LogLevel.Info));
        Assert.DoesNotContain(log.Messages, m => m.Contains("s3cret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("POST", """{"name":"lamp","count":3}""")]
    [InlineData("PUT", """{"name":"lamp","count":3}""")]
    [InlineData("DELETE", "")]
    public void Data_goes_out_as_compact_json_except_for_delete(string method, string body)
    {
        var data = new Probe { name = "lamp", count = 3 };
        using var log = Log.Capture();

        var calls = Run((t, cb) =>
        {
            if (method == "POST") t.POST(Url, data, cb);
            else if (method == "PUT") t.PUT(Url, data, cb);
            else t.DELETE(Url, cb);
        });

        Assert.Single(calls);
        var seen = Assert.Single(_backend.Seen);
        Assert.Equal((method, body), (seen.Method, seen.Body));
        // The body line is logged just when there is a body: POST gives two lines of text, DELETE
        // one.
        var expected = body.Length == 0 ? $"[HTTP] ➜ {method} {Url}" : $"[HTTP] ➜ {method} {Url}\n   Body: {body}";
        Assert.Equal(expected, log.Of(LogLevel.Debug).First());
    }

    [Fact]
    public void A_status_outside_2xx_is_a_protocol_error_with_the_code_and_the_response_text()
    {
        (_backend.Status, _backend.Body) = (404, "not here");
        using var log = Log.Capture();

        // The response text travels inside the error, and the text argument stays null: 404 with
        // "not here" becomes "[404] not here".
        Assert.Equal([((string?)null, (string?)"HTTP 错误: [404] not here")], Run((t, cb) => t.GET(Url, cb)));
        Assert.Equal(["[HTTP] HTTP 错误: [404] not here"], log.Of(LogLevel.Error));
    }

    /// <summary>
    /// The first address is well formed but expected to have no listener; the second cannot be
    /// requested at all and reports code 0. Just the starts are compared, since the rest of the
    /// message is not fixed here.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/x", "网络错误: ", "[HTTP] HTTP 网络错误: 网络错误: ")]
    [InlineData("not a url", "[0] ", "[HTTP] HTTP 请求失败: [0] ")]
    public void A_request_without_an_answer_ends_in_one_error_callback(string url, string errorStart, string logStart)
    {
        using var log = Log.Capture();

        var (text, error) = Assert.Single(Run((t, cb) => t.GET(url, cb)));

        Assert.Null(text);
        Assert.StartsWith(errorStart, error, StringComparison.Ordinal);
        Assert.StartsWith(logStart, Assert.Single(log.Of(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_typed_request_reads_the_record_or_reports_text_that_does_not_parse()
    {
        var results = new List<HttpResult<Probe>>();
        _tools.GET<Probe>(Url, results.Add);
        Settle();
        // The first request has settled by now, so the new body affects just the second one.
        _backend.Body = "<html>oops";
        using var log = Log.Capture();
        _tools.POST<Probe>(Url, new Probe(), results.Add);
        Settle();

        Assert.Equal(2, results.Count);
        Assert.True(results[0].IsSuccess);
        Assert.Equal(("sofa", 2, 200L), (results[0].Data!.name, results[0].Data!.count, results[0].StatusCode));
        Assert.StartsWith("JSON 解析失败: ", results[1].Error, StringComparison.Ordinal);
        Assert.EndsWith("\n原始数据: <html>oops", results[1].Error, StringComparison.Ordinal);
        // A body that does not parse is still an answered request, so the result keeps status 200
        // and the raw text beside the error.
        Assert.Equal(("<html>oops", 200L), (results[1].RawText, results[1].StatusCode));
        Assert.Contains("[HTTP] ✗ Response: <html>oops", log.Of(LogLevel.Debug));
    }

    /// <summary>
    /// The limit applies to the kept text, not the result: 501 characters become 500 plus the 14 of
    /// "...(truncated)", which makes 514.
    /// </summary>
    [Theory]
    [InlineData(500, 500)]
    [InlineData(501, 514)]
    public void Long_log_lines_are_cut_at_500_characters(int length, int expectedLength)
    {
        var cut = HttpLogLine.Cut(new string('a', length));

        Assert.Equal(expectedLength, cut.Length);
        Assert.Equal(length > 500, cut.EndsWith("...(truncated)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fractions are dropped, so 2.9 gives 2 seconds, while 0.5, 0 and NaN give no timeout. In the
    /// data, -1 stands for an infinite one.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.0)]
    [InlineData(2.9f, 2.0)]
    [InlineData(0.5f, -1.0)]
    [InlineData(0f, -1.0)]
    [InlineData(float.NaN, -1.0)]
    public void The_timeout_applies_in_whole_seconds_and_none_below_one(float setting, double seconds)
    {
        var expected = seconds < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(seconds);

        Assert.Equal(expected, JsonHttpSender.TimeoutOf(setting));
    }
}
